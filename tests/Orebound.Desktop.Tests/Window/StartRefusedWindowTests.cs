/*
 * One theory runs the game against a content or data folder prepared to make the start fail, then
 * checks the exit code, the message and that no display connection was made. The game is given the
 * name of a relay in front of a real X server, and the relay counts connections. Folders live
 * under a scratch directory that Dispose deletes after each case.
 */
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// A start that cannot go on, for a reason known before the window (no content folder, a scene list that cannot be
/// read, another game on the data folder), says so and exits without ever connecting to the display: no window
/// flashes up and goes.
/// </summary>
public sealed class StartRefusedWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance for each theory row, so no row sees another's folders.
    /// </summary>
    private readonly string _scratch = Fixtures.TempDir();

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    /// <summary>
    /// The columns are a label for failure messages, the scene list, the exit code and a fragment
    /// of the expected output. "gone" and "missing" are keywords, an empty string keeps the copied
    /// list, and other text replaces scenes.json.
    /// </summary>
    public static TheoryData<string, string, int, string> Refusals() => new()
    {
        { "no content folder", "gone", 1, "there is no content folder here" },
        { "no scene list", "missing", 1, "the scene list is missing" },
        { "a scene list that is not JSON", "{ \"scenes\": [ \"Yard\"", 1, "scenes.json:" },
        { "a scene list naming no scene file", "{ \"scenes\": [ \"Yrad\" ] }", 1, "no scene file named 'Yrad.scene.json'; did you mean 'Yard'?" },
        { "another game on the data folder", "", 6, "the game is already running with the data folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_start_refused_before_the_window_never_connects_to_the_display(string what, string sceneList, int exit, string message)
    {
        var content = Path.Combine(_scratch, "content");
        if (sceneList != "gone")
        {
            CopyYard(content);
            if (sceneList == "missing")
            {
                File.Delete(Path.Combine(content, "scenes.json"));
            }
            else if (sceneList.Length > 0)
            {
                File.WriteAllText(Path.Combine(content, "scenes.json"), sceneList);
            }
        }
        var data = Path.Combine(_scratch, "data");
        // For exit code 6 the test itself holds the data folder's lock while the game starts; the
        // other rows take none.
        using var held = exit == 6 ? DataDirectoryLock.Take(data) : null;
        using var server = VirtualDisplay.Start();
        using var relay = RelayDisplay.InFrontOf(server, passes: _ => true);

        // The frame limit lets a game that was not refused end by itself, so the test fails on the
        // exit code.
        using var game = GameProcess.Start(relay.Name, "--content", content, "--data-dir", data, "--frames", "2");
        var code = game.WaitForExit(Patience);

        Assert.True(code == exit, $"{what}: exit {code}\n{game.Output}");
        Assert.Contains(game.Lines, l => l.Contains(message, StringComparison.Ordinal));
        // .NET stack trace lines start this way, so the refusal must be a plain message.
        Assert.DoesNotContain(game.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
        Assert.True(relay.Connections == 0, $"{what}: {relay.Connections} connection(s) to the display\n{game.Output}");
    }

    /// <summary>
    /// Subfolders are recreated as needed; File.Copy throws on an existing file, so the target must
    /// be new.
    /// </summary>
    private static void CopyYard(string target)
    {
        foreach (var file in Directory.EnumerateFiles(Fixtures.YardContent, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(Fixtures.YardContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}

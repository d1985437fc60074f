/*
 * Runs the game against a private copy of the yard's content and rewrites one scene file three
 * times: block added, colour broken, colour mended. The constructor makes the copy before the test
 * and Dispose removes it afterwards, so the shared fixtures stay as they were. After each write,
 * Until polls the state file the game keeps rewriting and returns the time taken, which the test
 * holds against TwoSeconds. Screenshots then confirm that the banner's red letters come and go.
 * The steps depend on each other: each starts from the file and game state the last one left.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// "--watch" in a real window: a level designer edits the quarry's file while the game runs. A block added shows in
/// the state file within two seconds; a broken edit shows the banner with its file and line while the game runs on;
/// the fix takes the banner away.
/// </summary>
public sealed class LiveReloadWindowTests : IDisposable
{
    /// <summary>
    /// Far longer than TwoSeconds on purpose: a slow reload is still seen and fails with its
    /// measured time, instead of ending in a bare timeout.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan TwoSeconds = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Anchor for the insertion, matched character for character, indent included. If the scene
    /// file's text differs, Replace changes nothing and the wait for 29 blocks runs out.
    /// </summary>
    private const string FirstBlock = "    { \"template\": \"StoneBlock\", \"name\": \"Stone -3,0,3\"";
    private const string NewBlock = "    { \"template\": \"StoneBlock\", \"name\": \"Stone 0,0,8\", \"transform\": { \"position\": [0, 0, 8] } },\n";
    private const string FirstTile = "\"Color\": \"#6e5c48\"";

    private readonly string _dir = Fixtures.TempDir();
    private readonly string _content;

    public LiveReloadWindowTests()
    {
        _content = Path.Combine(_dir, "content");
        foreach (var file in Directory.EnumerateFiles(Fixtures.YardContent, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source root keeps the subfolders, so
            // scenes/Quarry.scene.json lands where Quarry looks for it. File.Copy needs the
            // target's folder to exist already.
            var target = Path.Combine(_content, Path.GetRelativePath(Fixtures.YardContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Quarry => Path.Combine(_content, "scenes", "Quarry.scene.json");

    private static JsonElement? TryState(string path)
    {
        try
        {
            // A missing or locked file gives an IOException and a half-written one a
            // JsonException; both mean "ask again", so the caller sees null.
            return Fixtures.ReadState(path);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null; // not written yet
        }
    }

    /// <summary>How long until the state file says what <paramref name="holds"/> wants; fails past <paramref name="patience"/>.</summary>
    private static TimeSpan Until(string state, Func<JsonElement, bool> holds, TimeSpan patience)
    {
        // The clock starts at the call, so call this straight after the write being timed. The
        // result can run late by about one 20 ms pause plus the reading time.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            if (TryState(state) is { } root && holds(root))
            {
                return clock.Elapsed;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"the state file did not say so within {patience.TotalSeconds} s: {(TryState(state) is { } last ? last.ToString() : "none")}");
    }

    private static JsonElement Live(JsonElement state) => state.GetProperty("liveReload");

    [Fact]
    public void An_edit_shows_within_two_seconds_a_broken_one_shows_the_banner_and_its_fix_takes_it_away()
    {
        var original = File.ReadAllText(Quarry);
        var added = original.Replace(FirstBlock, NewBlock + FirstBlock, StringComparison.Ordinal);
        var tile = added.IndexOf(FirstTile, StringComparison.Ordinal);
        // "zz" is not hexadecimal, so the colour can't be read while the JSON itself stays well
        // formed. The fault is therefore in a field's value, not in the syntax.
        var broken = added[..tile] + "\"Color\": \"#6e5czz\"" + added[(tile + FirstTile.Length)..];
        var brokenLine = broken[..tile].Count(c => c == '\n') + 1;
        var data = Path.Combine(_dir, "data");
        var state = Path.Combine(_dir, "state.json");
        using var display = VirtualDisplay.Start();
        using var game = GameProcess.Start(display, "--content", _content, "--scene", Fixtures.Quarry.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data, "--state-file", state, "--watch");
        var window = Fixtures.WaitForNewGame(display, game, Patience);
        game.WaitForLine(l => l.StartsWith("Live reload: watching ", StringComparison.Ordinal), Patience);
        Thread.Sleep(1000); // the watch has learnt the files

        File.WriteAllText(Quarry, added);
        // Both must hold in the same snapshot: the block is there, and exactly one reload brought
        // it.
        var shown = Until(state, s => s.GetProperty("blocks").GetInt32() == 29 && Live(s).GetProperty("reloads").GetInt32() == 1, Patience);
        Assert.True(shown < TwoSeconds, $"the added block showed {shown.TotalSeconds:F2} s after the save");
        Assert.True(Live(Fixtures.ReadState(state)).GetProperty("edited").GetBoolean());

        File.WriteAllText(Quarry, broken);
        shown = Until(state, s => Live(s).GetProperty("faults").GetArrayLength() > 0, Patience);
        Assert.True(shown < TwoSeconds, $"the fault showed {shown.TotalSeconds:F2} s after the save");
        var fault = Live(Fixtures.ReadState(state)).GetProperty("faults")[0].GetString();
        // Only the place is checked, down to the field; the wording after the last colon is left
        // free.
        Assert.StartsWith($"scenes/Quarry.scene.json:{brokenLine}: object 'Floor Tiles/Tile 0,0' > MeshRenderer > field 'Color': ", fault, StringComparison.Ordinal);
        var picture = PauseMenuOnScreen.TakePicture(display, game, window, Patience);
        // The banner across the top: its red letters on the dark strip.
        var red = ScreenshotCheck.CountPixelsIn(picture, 0, 0, VirtualDisplay.Width, 64, c => c.R > 200 && c.G is > 70 and < 150 && c.B < 130);
        Assert.True(red > 300, $"the banner's red letters: {red} pixels in {picture}");
        // Taken while the fault stands, to compare with the count after the fix.
        var framesAtFault = Fixtures.ReadState(state).GetProperty("frames").GetInt64();

        // Goes back to the text with the added block, not to the original, which is why 29 blocks
        // are expected again below.
        File.WriteAllText(Quarry, added);
        shown = Until(state, s => Live(s).GetProperty("faults").GetArrayLength() == 0, Patience);
        Assert.True(shown < TwoSeconds, $"the banner went {shown.TotalSeconds:F2} s after the fix");
        var fixedState = Fixtures.ReadState(state);
        Assert.True(fixedState.GetProperty("frames").GetInt64() > framesAtFault, "the game ran on under the banner");
        Assert.Equal(29, fixedState.GetProperty("blocks").GetInt32());
        var clean = PauseMenuOnScreen.TakePicture(display, game, window, Patience);
        var redAfter = ScreenshotCheck.CountPixelsIn(clean, 0, 0, VirtualDisplay.Width, 64, c => c.R > 200 && c.G is > 70 and < 150 && c.B < 130);
        // A tenth leaves room for stray reddish pixels of the level: with 450 before, at most 44
        // may remain.
        Assert.True(redAfter < red / 10, $"red letters left at the top: {redAfter} pixels in {clean}");

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
    }
}

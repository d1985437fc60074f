/*
 * Runs the generate-mine command on scene files at the edge of what the game accepts, and checks
 * the exit code, the message and what is left on disk. A test writes a scene through MineFolder,
 * damages, replaces or enlarges it where needed, notes the file's state, runs the command and
 * compares. The pipe test starts the tool as a separate process, because a hang could not be ended
 * from inside the test process; the others call it in-process. xUnit creates a new instance for
 * each case, so no two cases share a folder, and Dispose deletes it.
 */
using System.Diagnostics;
using System.Text;
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>
/// The generator takes and leaves only what the game would load: a scene file is read as the game reads it (within
/// its size bound, as UTF-8, a pipe as empty), and a mine whose blocks would make a file the game refuses is refused
/// before anything is written.
/// </summary>
public sealed class GameBoundsTests : IDisposable
{
    private const string Rock = "\"MainLayerPrefab\": { \"template\": \"Rock\" }";

    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The before bytes must be read after the test's last change to the scene and ahead of the
    /// run, otherwise the comparison proves nothing. The message is matched as a part of the error
    /// text, so callers may pass only its stable beginning.
    /// </summary>
    private void AssertRefusedAndUntouched(byte[] before, int exit, string output, string error, string message)
    {
        Assert.Equal(1, exit);
        Assert.True(error.Contains(message, StringComparison.Ordinal), error);
        // Three spaces and "at" begin a .NET stack trace line, so this fails if an exception was
        // printed whole.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // U+FFFD is what a lenient UTF-8 decoder puts in place of a bad byte; finding it would
        // mean damaged text had leaked into the message.
        Assert.DoesNotContain("\uFFFD", error, StringComparison.Ordinal);
        Assert.Equal("", output);
        Assert.Equal(before, File.ReadAllBytes(_folder.ScenePath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_folder.ScenePath)!, "*.tmp"));
    }

    [Theory]
    [InlineData("// The cave", "in a comment")]
    [InlineData("\"name\": \"Mine\"", "in a name")]
    [InlineData("  ]\n}", "at the end")]
    public void A_byte_that_is_not_UTF8_is_the_games_fault_at_its_offset(string before, string where)
    {
        _folder.WithMine($"{Rock}, \"Size\": [2, 1, 2]");
        var text = Encoding.UTF8.GetBytes(_folder.Text);
        // The scene is plain ASCII, so a character index is also a byte offset. Adding 3 lands
        // inside the matched text: for "// The cave" that is just before the T. A failed search
        // gives -1 + 3 = 2, which the next assertion catches.
        var at = Encoding.UTF8.GetString(text).IndexOf(before, StringComparison.Ordinal) + 3;
        Assert.True(at >= 3, where);
        // The byte is inserted, not written over another, so all the original text remains around
        // it. 0xFF cannot occur anywhere in valid UTF-8.
        byte[] damaged = [.. text.AsSpan(0, at), 0xFF, .. text.AsSpan(at)];
        File.WriteAllBytes(_folder.ScenePath, damaged);

        var (exit, output, error) = _folder.Run("generate-mine", _folder.ScenePath);

        AssertRefusedAndUntouched(damaged, exit, output, error, $"scenes/Cave.scene.json: the file is not UTF-8 text (a bad byte at offset {at})");
    }

    [Fact]
    public void A_pipe_in_place_of_the_scene_file_reads_as_empty_instead_of_waiting_for_a_writer()
    {
        _folder.WithMine($"{Rock}, \"Size\": [2, 1, 2]");
        // mkfifo fails if the path already exists, so the ordinary file has to go first.
        File.Delete(_folder.ScenePath);
        using (var mkfifo = Process.Start("mkfifo", _folder.ScenePath))
        {
            mkfifo.WaitForExit();
        }

        var (exit, output, error) = RunProcess("generate-mine", _folder.ScenePath);

        // The shared assertion helper is not used here: it reads the scene file back, and reading
        // a pipe without a writer would block the test itself.
        Assert.Equal(1, exit);
        Assert.StartsWith("scenes/Cave.scene.json:", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_mine_inside_the_cell_limit_whose_file_the_game_would_refuse_as_too_big_is_refused_before_writing()
    {
        // 980,000 blocks: about 100 bytes each, six times what the game reads of one file.
        _folder.WithMine($"{Rock}, \"Size\": [100, 98, 100]");
        var before = File.ReadAllBytes(_folder.ScenePath);

        var (exit, output, error) = _folder.Run("generate-mine", _folder.ScenePath);

        AssertRefusedAndUntouched(before, exit, output, error, "scenes/Cave.scene.json:5: object 'Mine': its 980,000 blocks would make the scene file at least ");
        Assert.Contains("more than the 16,777,216 bytes the game reads of one file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mine_whose_blocks_would_pass_the_games_bound_on_a_scenes_objects_is_refused_before_writing()
    {
        // A block of 21 objects: 60,000 of them fit the file's bound but not the scene's 1,000,000 objects.
        var parts = string.Join(", ", Enumerable.Range(0, 20).Select(i => $"{{ \"name\": \"Chip {i}\" }}"));
        _folder.WithFile("templates/Cluster.template.json", $$"""
            { "layer": "Blocks", "components": [ { "type": "BoxCollider", "fields": { "_Center": [0, 0.5, 0], "_Size": [1, 1, 1] } } ],
              "children": [ {{parts}} ] }
            """);
        // 300 x 1 x 200 gives 60,000 blocks. Each is a root with 20 children, so 60,000 x 21 =
        // 1,260,000 objects; the mine and the container of its blocks bring that to the 1,260,002
        // in the message.
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Cluster\" }, \"Size\": [300, 1, 200]");
        var before = File.ReadAllBytes(_folder.ScenePath);

        var (exit, output, error) = _folder.Run("generate-mine", _folder.ScenePath);

        AssertRefusedAndUntouched(before, exit, output, error, "the scene would hold 1,260,002 objects with the templates it places; a scene may hold at most 1,000,000");
    }

    [Fact]
    public void A_scene_file_past_the_games_bound_is_refused_unread()
    {
        _folder.WithMine($"{Rock}, \"Size\": [2, 1, 2]");
        using (var file = new FileStream(_folder.ScenePath, FileMode.Append))
        {
            // 17 x 1,048,576 = 17,825,792 bytes, one mebibyte over the bound of 16,777,216. Only
            // the length matters here, so no content is written.
            file.SetLength(17L * 1024 * 1024);
        }
        var before = new FileInfo(_folder.ScenePath).Length;

        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath);

        Assert.Equal(1, exit);
        Assert.Contains("scenes/Cave.scene.json: the file cannot be read: the file has 17,825,792 bytes, more than the 16,777,216 a file of the game may have", error, StringComparison.Ordinal);
        Assert.Equal(before, new FileInfo(_folder.ScenePath).Length);
    }

    // The real program in a process of its own, ended if it takes more than a minute (a hang).
    private static (int Exit, string Output, string Error) RunProcess(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "orebound-tools.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both streams are drained before the wait begins. If the child filled one pipe's buffer
        // while nobody read it, it would block on writing and look like a hang.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"orebound-tools {string.Join(' ', args)} did not end within a minute");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}

/*
 * Kills the real program at each WriteStep of a save and checks that the next start finds either
 * the old state or the new one. The constructor prepares edited content in which stones get
 * collected without input, and all runs share it. The test first plays an undisturbed run and a
 * continuation of it to learn the two acceptable saves, then repeats the continuation from a copy
 * of the old folder once per step, with a kill. Results are compared both as save bytes and as the
 * stone count reported after a restart.
 */
using System.Text.Json;
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// The real program killed at each step of a save: the next start restores the old state or the new one, whole,
/// never a mix and never nothing.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly ProgramRun _scratch = new();
    private readonly string _content;

    public SaveKillTests()
    {
        // The miner starts within reach of the blocks, so a run mines and collects by itself.
        _content = _scratch.CopyOfContent();
        var level = Path.Combine(_content, "scenes", "Level1.scene.json");
        var text = File.ReadAllText(level);
        var start = "{ \"template\": \"Miner\", \"id\": \"miner\", \"transform\": { \"position\": [0, 0, 0] } }";
        // Replace returns the text unchanged when nothing matches, so this stops the test if the
        // scene's miner line has been reworded.
        Assert.Contains(start, text, StringComparison.Ordinal);
        File.WriteAllText(level, text.Replace(start, start.Replace("[0, 0, 0]", "[0, 0, 3]", StringComparison.Ordinal), StringComparison.Ordinal));
    }

    public void Dispose() => _scratch.Dispose();

    private string Folder(string name) => Path.Combine(_scratch.Root, name);

    private ProgramProcess.Result Play(string data, int frames, string? killAt = null, string? stateFile = null)
    {
        // Fixed time step and seed make runs repeatable, which the byte comparisons depend on; 300
        // frames of 0.0166666 s are about 5 s of game time.
        var args = new List<string> { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166666", "--seed", "3", "--content", _content, "--data-dir", data };
        if (stateFile != null)
        {
            args.AddRange(new[] { "--state-file", stateFile });
        }
        var environment = killAt == null ? null : new Dictionary<string, string> { ["OREBOUND_KILL_AT_SAVE_STEP"] = killAt };
        return ProgramProcess.Run(args.ToArray(), environment: environment);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private long StonesAfterRestart(string data)
    {
        // The state file goes beside the data folder, not in it: for "old" it is old.state.json in
        // the scratch root.
        var state = Path.Combine(data, "..", Path.GetFileName(data) + ".state.json");
        var run = Play(data, 1, stateFile: state);
        Assert.True(run.Code == 0, run.Output);
        Assert.DoesNotContain("cannot be read", run.Output, StringComparison.Ordinal);
        Assert.Contains("LOAD SAVE FILE", run.Output, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        return json.RootElement.GetProperty("storages").GetProperty("Stones").GetInt64();
    }

    [Fact]
    public void A_kill_at_any_step_of_a_save_leaves_the_old_save_or_the_new_one_whole()
    {
        var old = Folder("old");
        Assert.Equal(0, Play(old, 300).Code);
        var oldSave = File.ReadAllBytes(Path.Combine(old, "save.data"));
        var reference = Folder("reference");
        CopyFolder(old, reference);
        Assert.Equal(0, Play(reference, 300).Code);
        var newSave = File.ReadAllBytes(Path.Combine(reference, "save.data"));
        var oldStones = StonesAfterRestart(old);
        var newStones = StonesAfterRestart(reference);
        // Equal or zero counts could not tell an old save from a new one.
        Assert.True(oldStones > 0 && newStones > oldStones, $"the runs collected {oldStones}, then {newStones}");

        foreach (var step in Enum.GetValues<WriteStep>())
        {
            var data = Folder(step.ToString());
            CopyFolder(old, data);

            // The second save of the run is its last: the first is the one at its start, of the restored game.
            var killed = Play(data, 300, killAt: $"{step}:2");

            // 137 is 128 + 9, the Unix exit code of a process ended by SIGKILL; any other code
            // means the kill did not happen at this step.
            Assert.True(killed.Code == 137, $"{step}: exit {killed.Code}\n{killed.Output}");
            var swapped = step == WriteStep.Swapped;
            // Bytes are read before the restart below, because that restart runs the game on this
            // same folder.
            Assert.Equal(swapped ? newSave : oldSave, File.ReadAllBytes(Path.Combine(data, "save.data")));
            Assert.Equal(swapped ? newStones : oldStones, StonesAfterRestart(data));
            Assert.False(File.Exists(Path.Combine(data, "save.data.bad")), step.ToString());
            // Looked at after the restart, so a temporary file left by the kill must be gone by
            // the time that run has ended.
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        }
    }
}

using System.Text.Json;
using Game.SaveLoadSystem;
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// The real program killed at each step of a save: the next start restores the old state or the new one, whole,
/// never a mix and never nothing. And killed in play, from outside, a second after a level change or a finished
/// building: the next start has it, as the game saved it by itself.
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

    private const string StonesId = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b01";
    private const string WorkshopId = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01";
    private const string MinerStart = "{ \"template\": \"Miner\", \"id\": \"miner\", \"transform\": { \"position\": [0, 0, 0] } }";

    /// <summary>A copy of the first level's content with <paramref name="change"/> made to its scene text.</summary>
    private string ContentWith(string name, Func<string, string> change)
    {
        var copy = Path.Combine(_scratch.Root, name);
        foreach (var file in Directory.EnumerateFiles(_content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(_content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var level = Path.Combine(copy, "scenes", "Level1.scene.json");
        var text = File.ReadAllText(level).Replace(MinerStart.Replace("[0, 0, 0]", "[0, 0, 3]", StringComparison.Ordinal), MinerStart, StringComparison.Ordinal);
        var changed = change(text);
        Assert.NotEqual(text, changed);
        File.WriteAllText(level, changed);
        return copy;
    }

    private static string[] Endless(string content, string data)
        => new[] { "--headless", "--frames", "100000000", "--fixed-dt", "0.0166666", "--seed", "3", "--content", content, "--data-dir", data };

    [Fact]
    public void A_kill_a_second_after_a_level_change_restarts_in_the_new_level()
    {
        // The exit gate stands open and the miner starts in it: the first frames take it into the second level.
        var content = ContentWith("gate", text => text
            .Replace(MinerStart, MinerStart.Replace("[0, 0, 0]", "[0, 0, -14.5]", StringComparison.Ordinal), StringComparison.Ordinal)
            .Replace("\"type\": \"ManagerStagesBuilding\", \"fields\": { \"ID\": \"6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d08\" }",
                "\"type\": \"ManagerStagesBuilding\", \"fields\": { \"ID\": \"6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d08\", \"StartStage\": 2 }", StringComparison.Ordinal));
        var data = Folder("gate-data");

        var killed = ProgramProcess.RunAndKill(Endless(content, data), line => line.StartsWith("Scene 'Level2' (#1) is active", StringComparison.Ordinal), TimeSpan.FromSeconds(1));

        Assert.True(killed.Code == 137, $"exit {killed.Code}\n{killed.Output}");
        // The next start begins in the second level and restores there.
        var restart = ProgramProcess.RunAndKill(Endless(content, data), line => line is "LOAD SAVE FILE" or "NEW GAME", TimeSpan.Zero);
        var lines = restart.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.True(lines.IndexOf("Starting in the saved level 'Level2' (scene 1)") is >= 0 and var started
            && started < lines.IndexOf("LOAD SAVE FILE"), restart.Output);
        Assert.DoesNotContain("JUMP TO LAST SCENE", lines);
    }

    [Fact]
    public void A_kill_after_a_finished_building_keeps_it()
    {
        // The miner starts in the workshop's site with 200 stone saved: the first stage is built within two seconds.
        var content = ContentWith("site", text => text.Replace(MinerStart, MinerStart.Replace("[0, 0, 0]", "[-6, 0, -8]", StringComparison.Ordinal), StringComparison.Ordinal));
        var data = Folder("site-data");
        Directory.CreateDirectory(data);
        const string stones = "{\"MembersIndexesList\":[{\"x\":0,\"y\":200}]}";
        File.WriteAllBytes(Path.Combine(data, "save.data"), SaveFileFormat.Encode(new[] { new SaveManager.Header(Guid.Parse(StonesId), 0, stones.Length) }, stones));
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"Scene\": 0 }");

        var killed = ProgramProcess.RunAndKill(Endless(content, data), line => line == "LOAD SAVE FILE", TimeSpan.FromSeconds(1));

        Assert.True(killed.Code == 137, $"exit {killed.Code}\n{killed.Output}");
        var (headers, records) = SaveFileFormat.Decode(File.ReadAllBytes(Path.Combine(data, "save.data")));
        var workshop = headers.Single(h => h.ID == Guid.Parse(WorkshopId));
        Assert.Contains(records.Substring(workshop.position, workshop.length), new[] { "{\"currentStageBuilding\":1}", "{\"currentStageBuilding\":2}" });
    }

    private string Folder(string name) => Path.Combine(_scratch.Root, name);

    private ProgramProcess.Result Play(string data, int frames, string? killAt = null, string? stateFile = null, string? content = null)
    {
        var args = new List<string> { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166666", "--seed", "3", "--content", content ?? _content, "--data-dir", data };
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
        Assert.True(oldStones > 0 && newStones > oldStones, $"the runs collected {oldStones}, then {newStones}");

        foreach (var step in Enum.GetValues<WriteStep>())
        {
            var data = Folder(step.ToString());
            CopyFolder(old, data);

            // The first write of the run is its last save: the one at its start, of the restored game, holds the
            // file's bytes already and writes nothing.
            var killed = Play(data, 300, killAt: $"{step}:1");

            Assert.True(killed.Code == 137, $"{step}: exit {killed.Code}\n{killed.Output}");
            var swapped = step == WriteStep.Swapped;
            Assert.Equal(swapped ? newSave : oldSave, File.ReadAllBytes(Path.Combine(data, "save.data")));
            Assert.Equal(swapped ? newStones : oldStones, StonesAfterRestart(data));
            Assert.False(File.Exists(Path.Combine(data, "save.data.bad")), step.ToString());
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        }
    }
}

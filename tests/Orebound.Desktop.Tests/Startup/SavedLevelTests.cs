using Game.SaveLoadSystem;
using Orebound.Engine.Content;
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// A game saved in a later level keeps that level: a fault in its scene is refused before the start as a fault
/// in the first scene is, and damaged settings fall back on their last good copy instead of the first level.
/// </summary>
public sealed class SavedLevelTests : IDisposable
{
    private readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    private string PrefsPath => Path.Combine(_run.DataDir, "prefs.json");

    /// <summary>A save made in scene <paramref name="scene"/> of the repository's content.</summary>
    private void SaveIn(int scene)
    {
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "5", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _run.DataDir);
        Assert.True(code == 0, err);
        Assert.Contains($"\"Scene\": {scene}", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    // Each: the level named on the command line (none: the saved one is the start), and whether the run begins in
    // the saved third level or begins elsewhere and loads it ("JUMP TO LAST SCENE").
    public static TheoryData<string?, bool> StartsOfASavedGame() => new()
    {
        { null, true },
        { "0", false },
        { "1", false },
    };

    [Theory]
    [MemberData(nameof(StartsOfASavedGame))]
    public void A_saved_game_starts_in_its_level_unless_another_is_named_and_its_save_is_restored_the_same(string? named, bool straightIn)
    {
        SaveIn(2);
        var save = File.ReadAllBytes(Path.Combine(_run.DataDir, "save.data"));
        var args = new List<string> { "--headless", "--frames", "30", "--data-dir", _run.DataDir };
        if (named != null)
        {
            args.AddRange(["--scene", named]);
        }
        File.Delete(Path.Combine(_run.DataDir, "orebound.log"));

        var (code, _, err) = ProgramRun.Run([.. args]);

        Assert.True(code == 0, err);
        var log = File.ReadAllLines(Path.Combine(_run.DataDir, "orebound.log"));
        var gameStart = Array.IndexOf(log, "GAME START");
        Assert.Equal(straightIn, log.Contains("Starting in the saved level 'Level3' (scene 2)"));
        // Straight in, the restore is in place; a jump restores once the load is in, however long that takes.
        var next = straightIn ? "LOAD SAVE FILE" : "JUMP TO LAST SCENE";
        Assert.True(gameStart >= 0 && log[gameStart + 1] == next, string.Join('\n', log));
        Assert.Equal(!straightIn, log.Contains("JUMP TO LAST SCENE"));
        Assert.Equal(1, log.Count(l => l == "GAME START"));
        // The analytics tell the level played first, and the game is saved in the third level as it was.
        var started = File.ReadAllLines(Path.Combine(_run.DataDir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "game_started")
            .Select(e => e.GetProperty("level").GetInt32())
            .ToList();
        Assert.Equal(straightIn ? 3 : int.Parse(named!, System.Globalization.CultureInfo.InvariantCulture) + 1, started[^1]);
        Assert.Equal(2, SavedScene.Of(PrefsReading.Of(new DataDirectory(_run.DataDir)), 3).Index);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(_run.DataDir, "save.data")));
    }

    // Each: what is wrong, the level the save is in, and the text replaced in its scene file (none: the whole file;
    // no new text: a file past the size a content file may have).
    public static TheoryData<string, int, string?, string?> DamagedLevels() => new()
    {
        { "cut short", 1, null, "{" },
        { "an unknown template", 1, "\"StoneItem\"", "\"NoSuchItem\"" },
        { "a value of the wrong type", 1, "\"stoneNeed\": 80", "\"stoneNeed\": \"eighty\"" },
        { "empty", 1, null, "" },
        { "too big", 1, null, null },
        { "the third level cut short", 2, null, "{\"objects\": [" },
    };

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void A_fault_in_the_saved_level_is_refused_before_the_start_and_the_save_and_settings_stay(string what, int scene, string? from, string? to)
    {
        SaveIn(scene);
        var content = _run.CopyOfContent();
        Spoil(Path.Combine(content, "scenes", $"Level{scene + 1}.scene.json"), from, to);
        var before = _run.DataFiles();

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "5", "--content", content, "--data-dir", _run.DataDir);

        Assert.True(code == 1, $"{what}: exit {code}\n{err}");
        Assert.Contains($"the saved game is in the scene 'Level{scene + 1}' (scene {scene}), which cannot be loaded", err, StringComparison.Ordinal);
        Assert.Contains($"scenes/Level{scene + 1}.scene.json:", err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        Assert.Equal(before, _run.DataFiles());
    }

    [Fact]
    public void A_saved_level_left_out_of_the_scene_list_is_a_content_fault_and_the_save_stays()
    {
        SaveIn(2);
        var content = _run.CopyOfContent();
        var list = Path.Combine(content, ContentLibrary.SceneListFile);
        File.WriteAllText(list, File.ReadAllText(list).Replace(",\n    \"Level3\"", "", StringComparison.Ordinal));
        var before = _run.DataFiles();

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "5", "--content", content, "--data-dir", _run.DataDir);

        Assert.True(code == 1, err);
        Assert.Contains("the saved game is in scene 2", err, StringComparison.Ordinal);
        Assert.Contains("has 2 scene(s)", err, StringComparison.Ordinal);
        Assert.Equal(before, _run.DataFiles());
    }

    // Each: what is wrong, the text of prefs.json (none: the file is gone), and whether it is damage kept aside.
    public static TheoryData<string, string?, bool> DamagedSettings() => new()
    {
        { "cut short", "{\n  \"KelvaneABBucket\": 3,\n  \"Scene\":", true },
        { "the scene as a string", "{\"Scene\": \"1\"}", true },
        { "a digit of the scene changed", "{\"Scene\": 7}", false },
        { "a scene below 0", "{\"Scene\": -1}", false },
        { "empty", "", true },
        { "not text", "\u00ff\u00fe\u0000{", true },
        { "gone", null, false },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void Damaged_settings_do_not_send_the_player_back_to_the_first_level(string what, string? settings, bool keptAside)
    {
        SaveIn(1);
        var save = File.ReadAllBytes(Path.Combine(_run.DataDir, "save.data"));
        if (settings == null)
        {
            File.Delete(PrefsPath);
        }
        else
        {
            File.WriteAllText(PrefsPath, settings);
        }

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "30", "--data-dir", _run.DataDir);

        Assert.True(code == 0, $"{what}: exit {code}\n{err}");
        var log = File.ReadAllText(Path.Combine(_run.DataDir, "orebound.log"));
        Assert.Contains("Starting in the saved level 'Level2' (scene 1)", log, StringComparison.Ordinal);
        Assert.Contains("LOAD SAVE FILE", log, StringComparison.Ordinal);
        Assert.DoesNotContain("JUMP TO LAST SCENE", log, StringComparison.Ordinal);
        Assert.DoesNotContain("CURRENT SCENE INDEX: 0", log, StringComparison.Ordinal);
        // Whether or not the run got to save in the second level, the next start goes there again.
        var next = SavedScene.Of(PrefsReading.Of(new DataDirectory(_run.DataDir)), 3);
        Assert.Equal(1, next.Index);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(_run.DataDir, "save.data")));
        Assert.Equal(keptAside, File.Exists(PrefsPath + ".bad"));
        if (keptAside)
        {
            Assert.Equal(settings, File.ReadAllText(PrefsPath + ".bad"));
        }
    }

    private static void Spoil(string file, string? from, string? to)
    {
        if (to == null)
        {
            using var stream = File.Create(file);
            stream.SetLength(ContentLimits.MostFileBytes + 1); // sparse: takes no room
            return;
        }
        if (from == null)
        {
            File.WriteAllText(file, to);
            return;
        }
        var text = File.ReadAllText(file);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
    }
}

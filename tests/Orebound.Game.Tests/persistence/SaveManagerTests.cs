/*
 * Drives a test world through start, play, pause and restart, and checks what the save manager
 * writes to save.data and what it gives back to the saveables. A typical test starts a list of
 * levels, changes saveables by GUID, pauses the app so that the manager saves, then restarts and
 * starts the same levels again over the files left on disk. Restart returns a new world, so
 * objects, assets and the scene list must be supplied or looked up afresh after it. Results are
 * read from the log, the live saveables and the file as decoded by SaveFileReader.
 */
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Game.Tests.Support;
using Xunit;
using static Orebound.Game.Tests.persistence.SaveScenes;

namespace Orebound.Game.Tests.persistence;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's world;
    /// only within one test do the data files outlive a restart.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Reads the disk at each call, so bytes kept from before a restart can be compared with those
    /// after it. Throws when nothing has been saved yet.
    /// </summary>
    private byte[] SaveBytes() => File.ReadAllBytes(_t.DataFile("save.data"));

    [Fact]
    public void First_start_is_a_new_game_and_its_first_pause_saves_nothing()
    {
        _t.Start(0, Level("L0", GuidA));
        var w = _t.World;
        // The log already holds a pause entry although the test has not paused: the start delivers
        // that notification itself. It comes before the game counts as started, so no file may
        // appear.
        Assert.Equal(new[] { "Starting Game", "AWAKE", "GAME START", "NEW GAME", "############# SAVE SYSTEM: APP PAUSED. GAME NOT STARTED" }, _t.Log);
        Assert.False(File.Exists(_t.DataFile("save.data")));

        Saveable(w, GuidA).Change(3);
        w.RunFrame(0.016f);
        w.App.Pause();

        // Skips the five lines checked above, leaving just what the explicit pause logged.
        Assert.Equal(new[]
        {
            "############# SAVE SYSTEM: APP PAUSED. GAME RUNNING",
            "CURRENT SCENE INDEX: 0",
            "############# SAVE SYSTEM: PROCESSING SAVING",
            "############# SAVE SYSTEM: Registered objects: 1",
        }, _t.Log.Skip(5));
        var file = SaveFileReader.Read(SaveBytes());
        Assert.Equal(GuidA, Assert.Single(file.Entries).Id);
        Assert.Equal("{\"count\":3,\"note\":\"\"}", file.Entries[0].Record);
        // The default of -1 keeps a missing key from passing as scene 0.
        Assert.Equal(0, w.Prefs.GetInt(SaveManager.SceneKey, -1));
    }

    [Fact]
    public void Continued_start_in_the_same_scene_restores_after_creation_and_saves_at_the_first_notification()
    {
        // A and B are both in the level, but only A is changed, so the save holds a record for A
        // alone.
        _t.Start(0, Level("L0", GuidA, GuidB));
        Saveable(_t.World, GuidA).Change(7, "seven");
        _t.World.App.Pause();

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));

        // Unlike in a new game, the notification at the start finds the game running and saves at
        // once. One object is registered, not two: B was neither changed nor restored.
        Assert.Equal(new[]
        {
            "Starting Game", "AWAKE", "GAME START", "LOAD SAVE FILE",
            "############# SAVE SYSTEM: APP PAUSED. GAME RUNNING", "CURRENT SCENE INDEX: 0",
            "############# SAVE SYSTEM: PROCESSING SAVING", "############# SAVE SYSTEM: Registered objects: 1",
        }, _t.Log);
        var a = Saveable(w, GuidA);
        Assert.Equal(7, a._Data.count);
        Assert.Equal("seven", a._Data.note);
        // The record must be applied after Awake, or initialisation there could overwrite the
        // restored values.
        Assert.True(a.AwakeRanBeforeLoad);
        Assert.Equal(0, Saveable(w, GuidB).LoadedRecords); // no record: keeps its scene-data state
    }

    [Fact]
    public void A_different_saved_scene_is_loaded_first_and_its_objects_get_records_only_once_active()
    {
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        var w = _t.World;
        w.Scenes.LoadScene(1);
        Saveable(w, GuidB).Change(11);
        w.App.Pause();
        // The pause stores the index of the active scene beside the save; the next start reads it
        // to decide whether to jump.
        Assert.Equal(1, w.Prefs.GetInt(SaveManager.SceneKey));

        w = _t.Restart();
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        Assert.Contains("JUMP TO LAST SCENE", _t.Log);
        Assert.DoesNotContain("LOAD SAVE FILE", _t.Log);
        // No frame has run yet, so the first level is still active and the restore has to wait: B
        // does not exist until level 1 is active.
        Assert.Equal(0, w.Scenes.ActiveScene.BuildIndex);

        // The jump completes over frames. The limit of ten makes a jump that never arrives fail at
        // the assertion below instead of looping forever.
        for (var i = 0; i < 10 && w.Scenes.ActiveScene.BuildIndex != 1; i++)
        {
            w.RunFrame(0.016f);
        }

        Assert.Equal(1, w.Scenes.ActiveScene.BuildIndex);
        Assert.Contains("LOAD SAVE FILE", _t.Log);
        var b = Saveable(w, GuidB);
        Assert.Equal(11, b._Data.count);
        Assert.True(b.AwakeRanBeforeLoad);
        Assert.False(SaveManager.isGameStart);
        Assert.True(SaveManager.isGameRunning);
        // One manager for the run: the new scene's own manager removed itself.
        var managers = new List<SceneObject>();
        // A manager can sit in the active scene or in the one kept across loads, so both are
        // searched.
        w.Scenes.ActiveScene.GetAllObjects(managers);
        w.Scenes.KeptScene.GetAllObjects(managers);
        Assert.Single(managers, o => o.GetComponent<SaveManager>() != null && !o.IsDestroyed);
    }

    [Fact]
    public void Pausing_while_the_jump_still_loads_does_not_replace_the_save()
    {
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        _t.World.Scenes.LoadScene(1);
        Saveable(_t.World, GuidB).Change(11);
        _t.World.App.Pause();
        var before = SaveBytes();

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        // Pauses before any frame has run: scene 0 is active while the saved progress belongs to
        // scene 1. Saving now would put index 0 and a state without B's 11 over good progress, so
        // both the file and the stored index must stay as they were.
        w.App.Pause();

        Assert.Equal(before, SaveBytes());
        Assert.Equal(1, w.Prefs.GetInt(SaveManager.SceneKey));
    }

    [Fact]
    public void Records_of_17_and_23_characters_lie_back_to_back_after_the_header()
    {
        _t.Start(0, Level("L0", GuidA, GuidB));
        var w = _t.World;
        Saveable(w, GuidA).Change(1, "");        // {"count":1,"note":""}          21 chars
        Saveable(w, GuidB).Change(1, "abcdefgh"); // {"count":1,"note":"abcdefgh"} 29 chars
        var manager = SaveManager.Instanse!;
        manager.SerializeData();

        // Positions count from the start of the record text, not of the file, and each is the sum
        // of the lengths before it: A lies at 0 with 21 characters, B at 21 with 29, which makes
        // 50.
        var file = SaveFileReader.Read(SaveBytes());
        Assert.Equal(
            $"[{{\"ID\":\"{GuidA}\",\"position\":0,\"length\":21}},{{\"ID\":\"{GuidB}\",\"position\":21,\"length\":29}}]",
            file.HeaderText);
        // Character and byte counts agree because this header is plain ASCII; the length prefix
        // itself counts bytes.
        Assert.Equal(file.HeaderText.Length, file.HeaderLength);
        Assert.Equal(50, file.Records.Length);
        // The whole file is the 4-byte length prefix, the header, then the records with nothing
        // between or after them.
        Assert.Equal(SaveBytes().Length, 4 + file.HeaderLength + 50);

        // The example of two records of 17 and 23 characters, through the encoder directly.
        var headers = new[] { new SaveManager.Header(Guid.Parse(GuidA), 0, 17), new SaveManager.Header(Guid.Parse(GuidB), 17, 23) };
        // The letters are not JSON, which shows that encoding and splitting go by position and
        // length and leave the record text unparsed.
        var bytes = SaveFileFormat.Encode(headers, new string('a', 17) + new string('b', 23));
        var decoded = SaveFileReader.Read(bytes);
        Assert.Equal(new[] { (0, 17), (17, 23) }, decoded.Entries.Select(e => (e.Position, e.Length)));
        // 17 + 23 = 40 bytes remain once the prefix and the header are taken off.
        Assert.Equal(40, bytes.Length - 4 - decoded.HeaderLength);
    }

    [Fact]
    public void A_file_with_no_registered_saveables_holds_an_empty_header()
    {
        _t.Start(0, Level("L0"));
        SaveManager.Instanse!.SerializeData();
        // The prefix is a little-endian 32-bit 2, the length of "[]", and no record bytes follow:
        // six bytes in all.
        Assert.Equal(new byte[] { 2, 0, 0, 0, (byte)'[', (byte)']' }, SaveBytes());
    }

    [Fact]
    public void A_saveable_without_a_GUID_is_never_registered_or_saved()
    {
        _t.Start(0, Level("L0", "", "not-a-guid", GuidA));
        var all = new List<SceneObject>();
        _t.World.Scenes.ActiveScene.GetAllObjects(all);
        // The level also has objects without a counter, such as the manager's own, so nulls are
        // filtered out.
        foreach (var s in all.Select(o => o.GetComponent<CounterSaveable>()).Where(s => s != null))
        {
            // All three saveables are changed, so a missing record can only come from the ID, not
            // from an unchanged state.
            s!.Change(5);
        }
        SaveManager.Instanse!.SerializeData();
        Assert.Equal(GuidA, Assert.Single(SaveFileReader.Read(SaveBytes()).Entries).Id);
    }

    [Fact]
    public void Shared_assets_come_first_and_headers_of_other_scenes_are_skipped()
    {
        var asset = new CounterAsset { Name = "Gold", ID = GuidC };
        // The asset is loaded before the start, because the restore during the start looks for the
        // owners of the records.
        _t.World.Assets.Load(asset);
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        asset.Change(4);
        Saveable(_t.World, GuidA).Change(2);
        _t.World.Scenes.LoadScene(1);
        Saveable(_t.World, GuidB).Change(9);
        // Returning to level 0 before the pause makes it the saved scene, so the next start
        // restores directly without a jump.
        _t.World.Scenes.LoadScene(0);
        _t.World.App.Pause();

        var w = _t.Restart();
        // The new world needs its own asset instance; the shared GUID ties it to the record, so
        // the 4 below can only come from the save.
        var restoredAsset = w.Assets.Load(new CounterAsset { Name = "Gold", ID = GuidC });
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));

        Assert.Equal(4, restoredAsset._Data.count);
        Assert.Equal(2, Saveable(w, GuidA)._Data.count); // B's record belongs to L1 and is skipped here
        // Order matters where candidates share a GUID, since the first one gets the record.
        var candidates = SaveManager.Instanse!.SelectAllSaveables();
        Assert.Same(restoredAsset, candidates[0]);
    }

    [Fact]
    public void A_scene_entered_again_shows_what_it_had_and_the_save_holds_one_record_per_object()
    {
        _t.Start(0, Level("L0", GuidA), Level("L1"));
        var w = _t.World;
        Saveable(w, GuidA).Change(1, "built");
        // The test does not pause between leaving and returning, so the state has to survive both
        // loads within the run.
        w.Scenes.LoadScene(1);
        w.Scenes.LoadScene(0);

        Assert.Equal(1, Saveable(w, GuidA)._Data.count);
        Assert.Equal("built", Saveable(w, GuidA)._Data.note);
        Assert.True(Saveable(w, GuidA).AwakeRanBeforeLoad);

        // Without a note argument the note becomes empty, so the record below shows that the new
        // state replaced "built" rather than joining it.
        Saveable(w, GuidA).Change(2);
        w.App.Pause();
        var entry = Assert.Single(SaveFileReader.Read(SaveBytes()).Entries);
        Assert.Equal("{\"count\":2,\"note\":\"\"}", entry.Record);

        w = _t.Restart();
        _t.Start(0, Level("L0", GuidA), Level("L1"));
        Assert.Equal(2, Saveable(w, GuidA)._Data.count);
        // A second application of the same record would show here as 2.
        Assert.Equal(1, Saveable(w, GuidA).LoadedRecords);
    }

    [Fact]
    public void Many_visits_keep_one_record_per_object_and_hold_no_saveable_left_behind()
    {
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        var w = _t.World;
        for (var visit = 1; visit <= 50; visit++)
        {
            Saveable(w, GuidA).Change(visit);
            w.Scenes.LoadScene(1);
            Saveable(w, GuidB).Change(visit);
            w.Scenes.LoadScene(0);
        }
        w.App.Pause();

        Assert.Equal(new[] { GuidA, GuidB }, SaveFileReader.Read(SaveBytes()).Entries.Select(e => e.Id));
        // Fifty round trips destroy fifty objects of each level. A single entry here shows that
        // the list does not grow with the visits or keep destroyed saveables alive.
        Assert.Single(SaveManager.Instanse!.DirtyObjects);
        Assert.Equal(50, Saveable(w, GuidA)._Data.count);
    }

    [Fact]
    public void A_saveable_that_never_ran_and_took_its_record_leaves_nothing_behind_when_its_scene_goes()
    {
        // A stage of a building not shown yet: its object is inactive, but it takes its record like the others.
        var level = new Orebound.Engine.Scenes.CodeScene("L0", scene =>
        {
            var manager = new SceneObject("SaveManager");
            manager.AddComponent<SaveManager>();
            scene.Add(manager);
            var stage = new SceneObject("Hidden stage");
            stage.AddComponent(new CounterSaveable { ID = GuidA });
            // Deactivated before it joins the scene, so it never gets to run.
            stage.SetActive(false);
            scene.Add(stage);
        });
        // The first run uses the ordinary level to produce a record for A; the second puts the
        // hidden stage with the same GUID in its place, and the record follows the GUID.
        _t.Start(0, Level("L0", GuidA), Level("L1"));
        Saveable(_t.World, GuidA).Change(4, "hidden");
        _t.World.App.Pause();
        var w = _t.Restart();
        _t.Start(0, level, Level("L1"));
        Assert.Equal(4, Saveable(w, GuidA)._Data.count);

        w.Scenes.LoadScene(1);

        // The object is let go with its scene, yet its record must still reach the next save, as
        // the last assertion checks.
        Assert.Empty(SaveManager.Instanse!.DirtyObjects);
        w.App.Pause();
        Assert.Equal("{\"count\":4,\"note\":\"hidden\"}", Assert.Single(SaveFileReader.Read(SaveBytes()).Entries).Record);
    }

    [Fact]
    public void A_saveable_of_a_scene_left_behind_keeps_saving_its_final_state()
    {
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        var w = _t.World;
        var a = Saveable(w, GuidA);
        a.Change(1);
        a.Change(6, "last");
        w.Scenes.LoadScene(1);
        // The object is already destroyed when the pause saves, so its last state, 6 and not 1,
        // must have been kept apart from it.
        Assert.True(a.IsDestroyed);
        w.App.Pause();

        var entry = Assert.Single(SaveFileReader.Read(SaveBytes()).Entries);
        Assert.Equal("{\"count\":6,\"note\":\"last\"}", entry.Record);
    }

    [Fact]
    public void Two_candidates_with_one_GUID_give_the_record_to_the_first_and_say_so()
    {
        _t.Start(0, Level("L0", GuidA));
        Saveable(_t.World, GuidA).Change(8);
        _t.World.App.Pause();

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidA));
        var twins = new List<SceneObject>();
        w.Scenes.ActiveScene.GetAllObjects(twins);
        var saveables = twins.Select(o => o.GetComponent<CounterSaveable>()).Where(c => c != null).ToList();
        // The twins come in scene order: the first takes the 8 and the second keeps its initial 0.
        Assert.Equal(new[] { 8, 0 }, saveables.Select(s => s!._Data.count));
        Assert.Contains(w.Log.Entries, e => e.Level == Orebound.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("same GUID", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each function turns a good file into a spoiled one, copying before it edits. Byte 3 is the
    /// top byte of the little-endian length: 0x7f makes it over two billion, 0xff makes it
    /// negative. Byte 4 is the header's opening bracket. The garbage starts 11, 48, 85, 122, which
    /// reads as 0x7a55300b, far beyond its 64 bytes. Cutting five bytes off the end leaves the
    /// header whole but the last record shorter than it states.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "cut inside the length prefix", b => b[..3] },
        { "cut inside the header", b => b[..10] },
        { "garbage", _ => Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "length prefix larger than the file", b => { var c = (byte[])b.Clone(); c[3] = 0x7f; return c; } },
        { "negative length prefix", b => { var c = (byte[])b.Clone(); c[3] = 0xff; return c; } },
        { "header not JSON", b => { var c = (byte[])b.Clone(); c[4] = (byte)'{'; return c; } },
        { "records cut short", b => b[..^5] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_stops_the_restore_is_kept_aside_and_the_game_goes_on(string damage, Func<byte[], byte[]> spoil)
    {
        // The text only names the case in the test results; the discard marks it as used.
        _ = damage;
        _t.Start(0, Level("L0", GuidA, GuidB));
        Saveable(_t.World, GuidA).Change(3);
        Saveable(_t.World, GuidB).Change(4);
        _t.World.App.Pause();
        var spoiled = spoil(SaveBytes());
        // Must happen after the pause, which would otherwise write over it, and before the next
        // start, which reads it.
        File.WriteAllBytes(_t.DataFile("save.data"), spoiled);

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));
        w.RunFrames(3, 0.016f);

        Assert.Contains(w.Log.Entries, e => e.Level == Orebound.Engine.Diagnostics.LogLevel.Error && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal(spoiled, File.ReadAllBytes(_t.DataFile("save.data.bad")));
        Assert.True(SaveManager.isGameRunning);
        // The first notification after the restore saved a fresh, readable file.
        SaveFileReader.Read(SaveBytes());
    }

    [Fact]
    public void A_bad_second_record_keeps_the_first_one_applied()
    {
        _t.Start(0, Level("L0", GuidA, GuidB));
        Saveable(_t.World, GuidA).Change(3);
        Saveable(_t.World, GuidB).Change(4);
        _t.World.App.Pause();
        // The header matches the file exactly: the second record is 9 characters long, the length
        // of the text {"count": and nothing more. So the file splits correctly, and only parsing
        // B's record fails.
        var headers = new[] { new SaveManager.Header(Guid.Parse(GuidA), 0, 21), new SaveManager.Header(Guid.Parse(GuidB), 21, 9) };
        File.WriteAllBytes(_t.DataFile("save.data"), SaveFileFormat.Encode(headers, "{\"count\":3,\"note\":\"\"}{\"count\":"));

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));

        Assert.Equal(3, Saveable(w, GuidA)._Data.count);
        // B keeps its initial state, and A's record, applied earlier, is not rolled back.
        Assert.Equal(0, Saveable(w, GuidB)._Data.count);
    }

    [Fact]
    public void A_later_save_manager_removes_itself_and_a_manager_without_the_start_hook_says_so()
    {
        _t.Start(0, Level("L0"));
        var first = SaveManager.Instanse;
        var extra = new SceneObject("Second");
        extra.AddComponent<SaveManager>();
        _t.World.Scenes.ActiveScene.Add(extra);
        // The surplus manager is gone once this frame has run.
        _t.World.RunFrame(0.016f);
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, SaveManager.Instanse);

        var w = _t.Restart();
        // Sets the list and loads the scene by hand instead of through the test world's Start, so
        // the manager wakes without the app's start having prepared it.
        w.Scenes.SetSceneList(new[] { Level("L0") });
        w.Scenes.LoadScene(0); // no app start: the hook never ran
        Assert.Equal(new[] { "AWAKE", "SOMETHING WRONG" }, _t.Log);
    }

    /// <summary>
    /// Each row gives the ID held, the GUID written and the ID expected afterwards. In the last row
    /// A is already set, so writing B changes nothing and throws nothing.
    /// </summary>
    public static TheoryData<string, string, string> GuidWrites => new()
    {
        { "", GuidB, GuidB },
        { "00000000-0000-0000-0000-000000000000", GuidB, GuidB },
        { GuidA, GuidB, GuidA },
    };

    [Theory]
    [MemberData(nameof(GuidWrites))]
    public void Writing_a_GUID_is_accepted_only_once(string id, string written, string expected)
    {
        var s = new CounterSaveable { ID = id };
        s.GUID = Guid.Parse(written);
        Assert.Equal(expected, s.ID);
        Assert.Equal(Guid.Parse(expected), s.GUID);
    }

    [Fact]
    public void Text_that_is_no_GUID_reads_as_none_and_refuses_a_write()
    {
        var s = new CounterSaveable { ID = "not-a-guid" };
        Assert.Equal(Guid.Empty, s.GUID);
        // Reading tolerates the malformed text, but a write throws rather than replacing an ID
        // that someone may have mistyped.
        Assert.Throws<FormatException>(() => s.GUID = Guid.NewGuid());
        // 32 hexadecimal digits and 4 hyphens.
        Assert.Equal(36, SaveableGuid.Format(Guid.NewGuid()).Length);
    }
}

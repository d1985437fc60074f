using System.Text.Json;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Game.Tests.building;
using Orebound.Game.Tests.items;
using Xunit;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// The saves the game makes by itself, so a kill costs seconds, not levels: at each level change, within a second of
/// a stage built, a level bought or a trade, and every 30 s of play; written in the background, one at a time.
/// </summary>
public sealed class AutosaveTests : IDisposable
{
    private const string TrackId = "71111111-2222-4333-8444-555555555555";
    private const float Frame = 0.25f;

    private readonly SiteScene _house = new();
    private readonly ItemsFixture _f;

    public AutosaveTests()
    {
        _f = new ItemsFixture(populate: (f, scene) =>
        {
            f.World.Assets.Load(new UpgradeTable { Name = "Track", ID = TrackId, Levels = new[] { new Level(), new Level() } });
            _house.Populate(f, scene, new[] { 5, 5 });
            var counter = new SceneObject("Counter");
            counter.AddComponent(new CounterSaveable { ID = SaveScenes.GuidA });
            scene.Add(counter);
        });
        _f.World.RunFrames(2, Frame);
    }

    public void Dispose() => _f.Dispose();

    private World World => _f.World;

    private string DataFile(string name) => _f.Test.DataFile(name);

    /// <summary>The save file's record of <paramref name="id"/> as on disk once the writes under way have ended; null for none.</summary>
    private string? OnDisk(string id)
    {
        Assert.True(World.Jobs.WaitForAll(TimeSpan.FromSeconds(20)));
        if (!File.Exists(DataFile("save.data")))
        {
            return null;
        }
        return SaveFileReader.Read(File.ReadAllBytes(DataFile("save.data"))).Entries.SingleOrDefault(e => e.Id == id)?.Record;
    }

    private int StoredScene()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(DataFile("prefs.json")));
        return prefs.RootElement.GetProperty(SaveManager.SceneKey).GetInt32();
    }

    private int Saves() => World.Log.Messages.Count(m => m.StartsWith("SAVE SYSTEM: saving (", StringComparison.Ordinal));

    [Fact]
    public void A_level_change_is_saved_at_once_with_the_new_scene_index()
    {
        _f.Storage.AddResorse(_f.Stone, 6, null);

        World.Scenes.LoadScene(1);

        Assert.Equal("{\"MembersIndexesList\":[{\"x\":0,\"y\":6}]}", OnDisk(_f.Storage.ID));
        Assert.Equal(1, StoredScene());
    }

    public static TheoryData<string, Action<AutosaveTests>, string> Milestones => new()
    {
        { "a stage built", t => t._house.Building.NextStage(), SiteScene.BuildingId },
        { "a level bought", t => t.World.Assets.OfType<UpgradeTable>().Single().IncrementLevel(false, null), TrackId },
        { "a trade", t => t._f.Storage.AddResorse(t._f.Gold, 5, new SceneObject("Shop").Transform), "11111111-2222-4333-8444-555555555555" },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Progress_the_player_finished_or_paid_for_is_on_disk_within_a_second(string what, Action<AutosaveTests> act, string id)
    {
        act(this);
        var expected = World.Assets.All.OfType<ISaveable>().Concat(new ISaveable[] { _house.Building }).Single(s => s.GUID == Guid.Parse(id)).SaveData();

        World.RunFrames(4, Frame);

        Assert.True(expected == OnDisk(id), what);
    }

    [Fact]
    public void Any_other_change_is_saved_after_30_s_of_play_and_nothing_is_written_while_nothing_changes()
    {
        SaveScenes.Saveable(World, SaveScenes.GuidA).Change(7);

        World.RunFrames(100, Frame); // 25 s
        Assert.Null(OnDisk(SaveScenes.GuidA));
        World.RunFrames(24, Frame); // 31 s
        Assert.Equal("{\"count\":7,\"note\":\"\"}", OnDisk(SaveScenes.GuidA));
        Assert.Equal(1, Saves());

        World.RunFrames(480, Frame); // two minutes more of nothing new
        Assert.Equal(1, Saves());
    }

    [Fact]
    public void A_new_game_where_nothing_happens_writes_nothing()
    {
        World.RunFrames(130, Frame); // more than 30 s

        Assert.Equal(0, Saves());
        Assert.False(File.Exists(DataFile("save.data")));
    }

    [Fact]
    public void No_frame_waits_for_the_disk_and_a_newer_save_replaces_one_waiting()
    {
        var machine = new Orebound.Testing.HeldJobs();
        World.Jobs.Scheduler = machine;
        var counter = SaveScenes.Saveable(World, SaveScenes.GuidA);

        counter.Change(1);
        _house.Building.NextStage();
        World.RunFrames(3, Frame);           // the first save, a second into play: its write is held
        Assert.Equal(1, machine.HeldCount);
        Assert.False(File.Exists(DataFile("save.data")));

        counter.Change(2);
        _house.Building.NextStage();
        World.RunFrames(5, Frame);           // a second save waits behind the first...
        counter.Change(3);
        World.Assets.OfType<UpgradeTable>().Single().IncrementLevel(false, null);
        World.RunFrames(5, Frame);           // ...and a third replaces it
        Assert.Equal(1, machine.HeldCount);  // one write at a time
        Assert.Equal(3, Saves());

        machine.RunHeld();
        World.RunFrames(1, Frame);           // the first is seen done: the newest waiting one starts
        Assert.Equal(1, machine.HeldCount);
        machine.RunHeld();
        World.RunFrames(1, Frame);
        Assert.Equal(0, machine.HeldCount);
        Assert.Equal("{\"count\":3,\"note\":\"\"}", OnDisk(SaveScenes.GuidA));
    }

    [Fact]
    public void The_quit_waits_for_the_last_write_and_writes_the_one_waiting()
    {
        World.Jobs.Scheduler = new Orebound.Testing.SlowJobs(TimeSpan.FromMilliseconds(300));
        var counter = SaveScenes.Saveable(World, SaveScenes.GuidA);
        counter.Change(1);
        _house.Building.NextStage();
        World.RunFrames(1, Frame);
        counter.Change(2);
        _house.Building.NextStage();
        World.RunFrames(5, Frame);

        World.App.Quit();

        var file = SaveFileReader.Read(File.ReadAllBytes(DataFile("save.data")));
        Assert.Equal("{\"count\":2,\"note\":\"\"}", file.Entries.Single(e => e.Id == SaveScenes.GuidA).Record);
    }
}

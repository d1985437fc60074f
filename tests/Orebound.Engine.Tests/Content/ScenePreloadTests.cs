using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>A level checked before the world starts is loaded from the objects the check built, once.</summary>
public class ScenePreloadTests
{
    public ScenePreloadTests() => Lifecycle.Reset();

    [Fact]
    public void The_checked_objects_are_the_loaded_ones_and_run_only_once_loaded()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();
        var mine = library.FindScene("Mine")!;

        Assert.Empty(mine.Preload(out var preload));
        Assert.Equal(0, Lifecycle.Awakened);

        using var world = new World(new WorldOptions { DataRoot = Path.Combine(folder.Root, "data"), LogToFile = false });
        library.Install(world);
        var scene = world.App.Start(0, [typeof(World).Assembly], preload);

        Assert.Equal("Mine", scene.Name);
        Assert.Equal(new[] { "Miner", "Stone 1", "Stone 2" }, scene.RootObjects.Select(o => o.Name));
        Assert.Equal(25, scene.RootObjects[0].GetComponent<Health>()!.HP);
        Assert.True(Lifecycle.Awakened > 0);
        // Its objects are in the scene now: a second load of the same preload is refused, not a copy sharing them.
        Assert.Throws<InvalidOperationException>(() => world.Scenes.LoadScene(0, preload));
    }

    [Fact]
    public void A_scene_with_a_fault_gives_its_faults_and_nothing_to_load()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder()).With("scenes/Mine.scene.json", "{ \"objects\": [ { \"template\": \"StoneItme\" } ] }");
        var library = folder.Load();

        var faults = library.FindScene("Mine")!.Preload(out var preload);

        Assert.Contains(faults, f => f.Message.Contains("no template named 'StoneItme'", StringComparison.Ordinal));
        Assert.Null(preload);
    }

    // The file is read ahead, then changed on disk: the preload shows which of the two it built.
    [Theory]
    [InlineData("Mine", "Miner,Stone 1,Stone 2")]  // its own file, parsed: taken
    [InlineData("Camp", "Changed")]                // another scene's file: the scene reads its own
    public void A_file_read_ahead_is_taken_only_by_its_own_scene(string readAhead, string roots)
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();
        var ahead = SceneFileReading.Read(Path.Combine(folder.Root, "scenes", readAhead + ".scene.json"));
        folder.WithScene("Mine", "[ { \"name\": \"Changed\" } ]");

        Assert.Empty(library.FindScene("Mine")!.Preload(out var preload, ahead));

        using var world = new World(new WorldOptions { DataRoot = Path.Combine(folder.Root, "data"), LogToFile = false });
        library.Install(world);
        var scene = world.App.Start(0, [typeof(World).Assembly], preload);
        Assert.Equal(roots.Split(','), scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_file_that_did_not_read_whole_ahead_is_read_again_and_its_faults_name_it_in_the_folder()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder()).With("scenes/Mine.scene.json", "{ \"objects\": [ ");
        var library = folder.Load();
        var ahead = SceneFileReading.Read(Path.Combine(folder.Root, "scenes", "Mine.scene.json"));

        var faults = library.FindScene("Mine")!.Preload(out var preload, ahead);

        Assert.Null(preload);
        Assert.NotEmpty(faults);
        Assert.Equal(faults.Select(f => f.ToString()), library.FindScene("Mine")!.Preload(out _).Select(f => f.ToString()));
        Assert.All(faults, f => Assert.Equal("scenes/Mine.scene.json", f.File));
    }
}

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
}

/*
 * Follows content from files on disk to live scenes in a world. ContentLoader.Load registers the
 * listed scenes without creating their objects; LoadScene or LoadSceneAsync then builds one by its
 * index in the list. The static Lifecycle counters show when components wake, so they are zeroed
 * before each test and again wherever an earlier load has already raised them.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class LoadingTests
{
    public LoadingTests() => Lifecycle.Reset();

    [Fact]
    public void A_scene_file_becomes_live_objects_in_build_order()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        using var test = new TestWorld();
        var world = test.World;
        var library = ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        Assert.Equal(new[] { "Mine", "Camp" }, library.Scenes.Select(s => s.Name));
        Assert.Equal(2, world.Scenes.SceneCount);
        // Loading the content alone must not wake the miner's Lifecycle; only LoadScene does.
        Assert.Equal(0, Lifecycle.Awakened);

        var scene = world.Scenes.LoadScene(0);

        Assert.Equal("Mine", scene.Name);
        Assert.Equal(new[] { "Miner", "Stone 1", "Stone 2" }, scene.RootObjects.Select(o => o.Name));
        var miner = scene.RootObjects[0];
        Assert.Equal("Player", miner.Tag);
        Assert.Equal(8, miner.Layer);
        Assert.Equal(25, miner.GetComponent<Health>()!.HP);
        Assert.True(miner.ActiveInHierarchy);
        Assert.Equal(1, Lifecycle.Awakened);
        Assert.Equal(1, Lifecycle.Enablings);
        // The scene entry gives no layer, so the stone keeps the template's "Pickable", which is
        // 10.
        Assert.Equal(10, scene.RootObjects[1].Layer);
        Assert.Equal(3, scene.RootObjects[2].GetComponent<Item>()!.Count);
    }

    [Fact]
    public void A_scene_with_a_fault_anywhere_leaves_the_current_scene_and_creates_nothing()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Fine comes before Bad and carries a Lifecycle, so building objects one by one until the
        // fault appeared would show up as a count of 1. Bad stands on the third line of this text,
        // which is the line the message must name.
        folder.With("scenes/Camp.scene.json", """
            { "objects": [
              { "name": "Fine", "components": [ { "type": "Lifecycle" } ] },
              { "name": "Bad", "components": [ { "type": "Health", "fields": { "HP": "lots" } } ] }
            ] }
            """);
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        var mine = world.Scenes.LoadScene(0);
        // Loading Mine has just woken the miner; without this reset the final count could not be
        // 0.
        Lifecycle.Reset();

        var e = Assert.Throws<ContentException>(() => world.Scenes.LoadScene(1));

        Assert.StartsWith("scenes/Camp.scene.json:3: object 'Bad' > Health > field 'HP': expected a whole number", e.Message, StringComparison.Ordinal);
        Assert.Same(mine, world.Scenes.ActiveScene);
        Assert.All(mine.RootObjects, o => Assert.True(o.ActiveInHierarchy));
        Assert.Equal(0, Lifecycle.Awakened);
    }

    [Fact]
    public void A_background_load_reads_the_file_off_the_main_thread_and_reports_faults_in_its_operation()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.With("scenes/Broken.scene.json", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        // This rewrites the scene list with a third entry, so Broken gets index 2. Its bad
        // component type goes unnoticed until that scene is loaded.
        folder.WithScenes("Mine", "Camp", "Broken");
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        Assert.True(world.Scenes.SceneList[1].PrepareInBackground);

        var camp = world.Scenes.LoadSceneAsync(1);
        // A frame starts the background work; it is waited for as such, and the next frames pick its result up.
        for (var i = 0; i < 10 && !camp.IsDone; i++)
        {
            world.RunFrame(0.016f);
            camp.Preparation?.WaitForWork(TimeSpan.FromSeconds(10));
        }
        // The faulty load starts only after Camp's has ended, so Camp still being active at the
        // end shows that the failure replaced nothing.
        var broken = world.Scenes.LoadSceneAsync(2);
        // A frame starts the background work; it is waited for as such, and the next frames pick its result up.
        for (var i = 0; i < 10 && !broken.IsDone; i++)
        {
            world.RunFrame(0.016f);
            broken.Preparation?.WaitForWork(TimeSpan.FromSeconds(10));
        }

        Assert.True(camp.IsDone);
        Assert.Null(camp.Error);
        Assert.Equal("Camp", world.Scenes.ActiveScene.Name);
        Assert.True(broken.IsDone);
        // A background load keeps its fault as text in Error, where the direct LoadScene throws a
        // ContentException.
        Assert.Contains("scenes/Broken.scene.json:1: object 'X': unknown component type 'Nope'", broken.Error, StringComparison.Ordinal);
        Assert.Equal("Camp", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_template_placed_inactive_wakes_its_components_only_when_activated()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithTemplate("Sleeper", """{ "active": false, "components": [ { "type": "Lifecycle" } ] }""");
        folder.WithScene("Mine", """[ { "template": "Sleeper", "name": "S" } ]""");
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);

        // The scene entry says nothing about "active", so the template's false applies to the
        // placed object.
        var sleeper = world.Scenes.LoadScene(0).RootObjects.Single();
        Assert.Equal(0, Lifecycle.Awakened);
        // Activation runs both steps, Awake and then OnEnable, which is why each counter goes from
        // 0 to 1.
        sleeper.SetActive(true);

        Assert.Equal(1, Lifecycle.Awakened);
        Assert.Equal(1, Lifecycle.Enablings);
    }
}

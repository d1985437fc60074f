/*
 * Checks that assets belong to the world and outlive the scenes that use them. Every test writes
 * the sample content to a folder and loads it into a library. The library from folder.Load still
 * has to be installed, while ContentLoader.Load with a world leaves the scenes ready to load.
 * Using declarations dispose in reverse order, so the world goes before the folder.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class SharedAssetTests
{
    [Fact]
    public void Assets_are_enabled_once_when_installed_and_keep_their_contents_across_scene_loads()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        using var test = new TestWorld();
        var world = test.World;
        var library = folder.Load();
        var stones = library.FindAsset<Storage>("Stones")!;
        // A marker set before installing: finding 0 afterwards proves that enabling reset the
        // amount, not that it merely started at 0.
        stones.Amount = 99;
        Assert.Equal(0, stones.EnableCount);

        library.Install(world);
        Assert.Equal(1, stones.EnableCount);
        Assert.Equal(0, stones.Amount); // its reset step ran

        world.Scenes.LoadScene(0);
        // Written after the one reset, so a second enabling during either later load would turn
        // the 7 back to 0.
        stones.Amount = 7;
        var second = world.Scenes.LoadScene(1);
        world.Scenes.LoadScene(0);

        Assert.Equal(1, stones.EnableCount);
        Assert.Equal(7, stones.Amount);
        Assert.Same(stones, world.Assets.Find("Stones"));
        Assert.Equal("Camp", second.Name);
    }

    [Fact]
    public void Every_load_of_a_scene_reuses_the_same_assets_and_templates()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        using var test = new TestWorld();
        var world = test.World;
        var library = ContentLoader.Load(world, folder.Root, ContentFolder.Types);

        var firstItem = world.Scenes.LoadScene(0).RootObjects.Single(o => o.Name == "Stone 1").GetComponent<Item>()!;
        var againItem = world.Scenes.LoadScene(0).RootObjects.Single(o => o.Name == "Stone 1").GetComponent<Item>()!;

        Assert.NotSame(firstItem, againItem);
        Assert.True(firstItem.IsDestroyed);
        // The scene objects are rebuilt on each load, yet both items point to the very same config
        // object.
        Assert.Same(firstItem.Config, againItem.Config);
        Assert.Same(library.FindAsset("Stone"), againItem.Config);
        Assert.False(library.FindTemplate("StoneItem")!.IsDestroyed);
    }

    [Fact]
    public void Installing_leaves_the_world_as_it_was_when_an_asset_name_is_taken()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        using var test = new TestWorld();
        var world = test.World;
        world.Assets.Load(new Storage { Name = "Stones" });
        var library = folder.Load();

        var e = Assert.Throws<ContentException>(() => library.Install(world));

        Assert.Contains("'Stones'", e.Message, StringComparison.Ordinal);
        Assert.Single(world.Assets.All);
        Assert.Equal(0, world.Scenes.SceneCount);
        // A zero count shows that the refusal came before this asset was enabled, so its reset
        // step had not run either.
        Assert.Equal(0, library.FindAsset<Storage>("Stones")!.EnableCount);
    }
}

/*
 * Checks what a reference in content data points to once everything is built. The field's declared
 * type decides what is taken from the named thing: the object, its transform or one of its
 * components. References inside a template follow each copy to its own parts, while assets outside
 * it stay shared. Most tests load a scene and compare identities with Same; those about links
 * between templates and assets look at the library alone.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class ReferenceTests
{
    /// <summary>
    /// Shows the ways to name a target: an object by its id or by a path of names, a component by
    /// its own id, or an object together with a component type. Guard is listed after Rig, so its
    /// references can be filled in only once all objects of the scene exist.
    /// </summary>
    private const string Rig = """
        [
          { "id": "miner", "name": "Miner",
            "components": [ { "type": "Health", "id": "minerHealth" } ],
            "children": [ { "name": "Body", "children": [ { "name": "Pick" } ] } ] },
          { "name": "Rig",
            "components": [ { "type": "Links", "fields": {
              "Buddy": { "object": "miner" },
              "Target": { "object": "Miner/Body/Pick" },
              "Victim": { "object": "miner" },
              "Storage": "Stones",
              "ItemTemplate": { "template": "StoneItem" },
              "Spawn": { "template": "StoneItem" },
              "Team": [ { "component": "minerHealth" }, { "object": "Guard", "component": "Health" } ],
              "Anything": { "object": "Guard", "component": "Health" }
            } } ] },
          { "name": "Guard", "components": [ { "type": "Health" } ] }
        ]
        """;

    [Fact]
    public void References_reach_objects_components_transforms_assets_and_templates()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithScene("Mine", Rig);
        using var test = new TestWorld();
        var world = test.World;
        var library = ContentLoader.Load(world, folder.Root, ContentFolder.Types);

        var scene = world.Scenes.LoadScene(0);

        var roots = scene.RootObjects;
        var miner = roots.Single(o => o.Name == "Miner");
        var guard = roots.Single(o => o.Name == "Guard");
        var links = roots.Single(o => o.Name == "Rig").GetComponent<Links>()!;
        Assert.Same(miner, links.Buddy);
        Assert.Same(miner.Transform.Find("Body")!.Find("Pick"), links.Target);
        // The data names only the object "miner"; because Victim is declared as Health, the field
        // receives that object's Health.
        Assert.Same(miner.GetComponent<Health>(), links.Victim);
        // The world's asset store and the scene data must lead to the same Storage instance, not
        // to two equal ones.
        Assert.Same(world.Assets.Find("Stones"), links.Storage);
        Assert.Same(library.FindTemplate("StoneItem")!.GetComponent<Item>(), links.ItemTemplate);
        Assert.Same(library.FindTemplate("StoneItem"), links.Spawn);
        // The first entry goes by component id, the second by object and type; the list keeps the
        // order written.
        Assert.Equal(new[] { miner.GetComponent<Health>()!, guard.GetComponent<Health>()! }, links.Team);
        Assert.Same(guard.GetComponent<Health>(), links.Anything);
    }

    [Fact]
    public void Assets_and_templates_refer_to_each_other_both_ways()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();

        var stone = library.FindAsset<ItemKind>("Stone")!;
        var stones = library.FindAsset<Storage>("Stones")!;
        var template = library.FindTemplate("StoneItem")!;
        Assert.Same(stones, stone.AttachedStorage);
        // This closes the circle: Stone points at Stones, whose Members hold that same Stone
        // instance.
        Assert.Equal(new[] { stone }, stones.Members);
        Assert.Same(template.GetComponent<Item>(), stone.Prefab);
        Assert.Same(stone, template.GetComponent<Item>()!.Config);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Each_copy_of_a_template_points_at_its_own_parts_and_shares_what_lies_outside()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        using var test = new TestWorld();
        var world = test.World;
        var library = ContentLoader.Load(world, folder.Root, ContentFolder.Types);

        var scene = world.Scenes.LoadScene(0);

        var first = scene.RootObjects.Single(o => o.Name == "Stone 1").GetComponent<Item>()!;
        var second = scene.RootObjects.Single(o => o.Name == "Stone 2").GetComponent<Item>()!;
        var template = library.FindTemplate("StoneItem")!.GetComponent<Item>()!;
        // Model was written as a path inside the template, so in each copy it has to lead to that
        // copy's own child. Config names an asset outside the template and stays the same instance
        // for all.
        Assert.Same(first.Transform.Find("Model"), first.Model);
        Assert.Same(second.Transform.Find("Model"), second.Model);
        Assert.NotSame(template.Model, first.Model);
        Assert.Same(template.Config, first.Config);
        // A list shared between copies would let a change to one stone's history appear in the
        // other's.
        Assert.NotSame(first.History, second.History);
    }

    [Fact]
    public void A_template_naming_itself_gives_each_copy_its_own_root()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Buddy refers to itself twice: Spawn through the template's name, Victim through a path
        // that begins with its root.
        folder.WithTemplate("Buddy", """
            { "components": [ { "type": "Links", "fields": { "Spawn": { "template": "Buddy" }, "Victim": { "object": "Buddy/Heart" } } } ],
              "children": [ { "name": "Heart", "components": [ { "type": "Health" } ] } ] }
            """);
        folder.WithScene("Mine", """[ { "template": "Buddy", "name": "Pal" } ]""");
        using var test = new TestWorld();
        var world = test.World;
        ContentLoader.Load(world, folder.Root, ContentFolder.Types);

        var pal = world.Scenes.LoadScene(0).RootObjects.Single();

        var links = pal.GetComponent<Links>()!;
        // The copy is called Pal, yet Spawn still finds it: the link follows the copied root, not
        // the name "Buddy".
        Assert.Same(pal, links.Spawn);
        Assert.Same(pal.Transform.Find("Heart")!.SceneObject.GetComponent<Health>(), links.Victim);
    }

    [Fact]
    public void A_template_naming_itself_inside_another_template_names_its_copy_there()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithTemplate("Buddy", """{ "components": [ { "type": "Links", "fields": { "Spawn": { "template": "Buddy" } } } ] }""");
        // Two copies of Buddy under one parent show whether each self-reference stays with its own
        // copy.
        folder.WithTemplate("Pair", """{ "children": [ { "template": "Buddy", "name": "Left" }, { "template": "Buddy", "name": "Right" } ] }""");
        var library = folder.Load();

        var pair = library.FindTemplate("Pair")!;

        var left = pair.Transform.Find("Left")!.SceneObject;
        var right = pair.Transform.Find("Right")!.SceneObject;
        // Spawn must be Left itself, not the Buddy template, the Pair root or its sibling. No
        // scene is loaded, so this already holds inside the built Pair template.
        Assert.Same(left, left.GetComponent<Links>()!.Spawn);
        Assert.Same(right, right.GetComponent<Links>()!.Spawn);
    }
}

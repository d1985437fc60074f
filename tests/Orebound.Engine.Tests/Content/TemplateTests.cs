/*
 * Follows templates from JSON to the built objects: placing them in scenes, nesting them, deriving
 * variants and referring to them. The tests add their own templates or scenes to the sample
 * content, load it, and compare the copies with the template the library holds. Two rules run
 * through them: a reference to an object inside a template must lead to the matching object within
 * the copy, while references to assets and to whole templates stay shared.
 */
using System.Numerics;
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// Item.Model names an object by a path that starts with the template's own name. That makes it
    /// a reference inside the template, which every copy has to redirect to its own Head.
    /// </summary>
    private const string Bot = """
        {
          "tag": "Enemy",
          "components": [ { "type": "Health", "fields": { "HP": 30 } }, { "type": "Item", "fields": { "Model": { "object": "Bot/Body/Head" } } } ],
          "children": [
            { "name": "Body", "children": [ { "name": "Head", "components": [ { "type": "Health", "fields": { "HP": 5 } } ] } ] },
            { "name": "Shield", "active": false }
          ]
        }
        """;

    [Fact]
    public void A_placement_changes_its_copy_and_never_the_template()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithTemplate("Bot", Bot);
        // The placement changes the root directly and reaches deeper objects through the paths in
        // overrides. Lifecycle needs "add" because Bot has no such component, whereas Health
        // exists and just gets a new HP. The ids serve the Watcher, which refers to "head"
        // directly and to Spikes by a path that begins at "boss".
        folder.WithScene("Mine", """
            [ { "template": "Bot", "id": "boss", "name": "Boss", "tag": "Boss", "layer": "Blocks", "active": false,
                "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                "components": [ { "type": "Health", "fields": { "HP": 300 } }, { "type": "Lifecycle", "add": true } ],
                "overrides": [
                  { "path": "Body/Head", "id": "head", "components": [ { "type": "Health", "fields": { "HP": 50 } } ] },
                  { "path": "Shield", "active": true, "children": [ { "name": "Spikes" } ] }
                ],
                "children": [ { "name": "Crown" } ] },
              { "name": "Watcher", "components": [ { "type": "Links", "fields": { "Victim": { "object": "head" }, "Buddy": { "object": "boss/Shield/Spikes" } } } ] } ]
            """);
        using var test = new TestWorld();
        var world = test.World;
        var library = ContentLoader.Load(world, folder.Root, ContentFolder.Types);

        // The scene written above as Mine is the one at index 0.
        var roots = world.Scenes.LoadScene(0).RootObjects;

        var boss = roots.Single(o => o.Name == "Boss");
        Assert.Equal("Boss", boss.Tag);
        // The layer is given by name in the JSON and arrives as a number; Blocks is layer 9 here.
        Assert.Equal(9, boss.Layer);
        Assert.False(boss.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), boss.Transform.LocalPosition);
        Assert.Equal(Rotations.Euler(0, 90, 0), boss.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), boss.Transform.LocalScale);
        Assert.Equal(300, boss.GetComponent<Health>()!.HP);
        Assert.NotNull(boss.GetComponent<Lifecycle>());
        var head = boss.Transform.Find("Body")!.Find("Head")!.SceneObject;
        Assert.Equal(50, head.GetComponent<Health>()!.HP);
        // Model was written as Bot/Body/Head, but must now lead to the head of this copy, not to
        // the template's.
        Assert.Same(head.Transform, boss.GetComponent<Item>()!.Model);
        Assert.True(boss.Transform.Find("Shield")!.SceneObject.ActiveSelf);
        Assert.NotNull(boss.Transform.Find("Crown"));
        var watcher = roots.Single(o => o.Name == "Watcher").GetComponent<Links>()!;
        // Both fields use the same "object" syntax; the type of the field decides what is stored.
        // Victim receives the Health component of the head, Buddy the scene object itself.
        Assert.Same(head.GetComponent<Health>(), watcher.Victim);
        Assert.Same(boss.Transform.Find("Shield")!.Find("Spikes")!.SceneObject, watcher.Buddy);

        // Every value changed by the placement is read again from the template. HP must still be
        // 30 and 5 rather than 300 and 50, and the added Lifecycle and Spikes must be missing.
        var template = library.FindTemplate("Bot")!;
        Assert.Equal("Bot", template.Name);
        Assert.Equal("Enemy", template.Tag);
        Assert.Equal(30, template.GetComponent<Health>()!.HP);
        Assert.Equal(5, template.Transform.Find("Body")!.Find("Head")!.SceneObject.GetComponent<Health>()!.HP);
        Assert.Null(template.GetComponent<Lifecycle>());
        Assert.False(template.Transform.Find("Shield")!.SceneObject.ActiveSelf);
        Assert.Null(template.Transform.Find("Shield")!.Find("Spikes"));
    }

    [Fact]
    public void A_template_may_hold_copies_of_another_and_be_a_variant_of_one()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // The path Crate/Loot uses the name given by the placement, not StoneItem, so the nested
        // copy must have its new name before the reference is resolved.
        folder.WithTemplate("Crate", """
            { "components": [ { "type": "Links", "fields": { "ItemTemplate": { "object": "Crate/Loot" } } } ],
              "children": [ { "template": "StoneItem", "name": "Loot", "components": [ { "type": "Item", "fields": { "Count": 4 } } ] } ] }
            """);
        // A "template" at the top level, instead of inside children, makes BigStone a variant: its
        // root is itself the copy of StoneItem, with the changes applied to it.
        folder.WithTemplate("BigStone", """
            { "template": "StoneItem", "components": [ { "type": "Item", "fields": { "Count": 5 } } ],
              "overrides": [ { "path": "Model", "transform": { "scale": [2, 2, 2] } } ] }
            """);
        var library = folder.Load();

        var crate = library.FindTemplate("Crate")!;
        var loot = crate.Transform.Find("Loot")!.SceneObject.GetComponent<Item>()!;
        Assert.Equal(4, loot.Count);
        Assert.Same(loot, crate.GetComponent<Links>()!.ItemTemplate);
        // StoneItem's own inner reference has to follow the nesting: the loot's Model is the child
        // of this loot. Config on the next line is an asset and stays the shared one.
        Assert.Same(loot.Transform.Find("Model"), loot.Model);
        Assert.Same(library.FindAsset("Stone"), loot.Config);

        var big = library.FindTemplate("BigStone")!;
        // The variant's root takes the name of its own template, not that of the one it is based
        // on.
        Assert.Equal("BigStone", big.Name);
        var bigItem = big.GetComponent<Item>()!;
        Assert.Equal(5, bigItem.Count);
        Assert.Same(big.Transform.Find("Model"), bigItem.Model);
        Assert.Equal(new Vector3(2, 2, 2), bigItem.Model!.LocalScale);
        // Neither the 4 set in Crate nor the 5 set in BigStone may reach the template they were
        // copied from.
        Assert.Equal(1, library.FindTemplate("StoneItem")!.GetComponent<Item>()!.Count);
    }

    [Fact]
    public void A_template_may_refer_to_a_template_that_holds_a_copy_of_it()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Nest holds a copy of Egg, and Egg points back to Nest. This is no endless nesting,
        // because Spawn merely refers to the template and does not place it.
        folder.WithTemplate("Nest", """
            { "components": [ { "type": "Links" } ], "children": [ { "template": "Egg", "name": "Egg" } ] }
            """);
        folder.WithTemplate("Egg", """
            { "components": [ { "type": "Links", "fields": { "Spawn": { "template": "Nest" } } } ] }
            """);
        var library = folder.Load();

        var nest = library.FindTemplate("Nest")!;
        var eggInNest = nest.Transform.Find("Egg")!.SceneObject.GetComponent<Links>()!;
        // The egg inside the nest refers to the Nest template as a whole, so the link must not be
        // redirected to a copy.
        Assert.Same(nest, eggInNest.Spawn);
        Assert.Same(nest, library.FindTemplate("Egg")!.GetComponent<Links>()!.Spawn);
    }

    [Fact]
    public void Copies_are_independent_of_each_other()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // The fields cover different shapes of data: a plain list, a list inside a nested object,
        // a list of objects and a list of numbers. The key _secret is the value read back through
        // Secret.
        folder.WithTemplate("Tally", """
            { "components": [ { "type": "Gadget", "fields": { "Numbers": [1, 2], "Setup": { "SpawnOffsets": [[0, 1, 0]] },
                "Drops": [ { "Chanse": 0.5 } ], "Weights": [0.25], "_secret": 9 } } ] }
            """);
        folder.WithScene("Mine", """[ { "template": "Tally", "name": "A" }, { "template": "Tally", "name": "B" } ]""");
        using var test = new TestWorld();
        var world = test.World;
        var library = ContentLoader.Load(world, folder.Root, ContentFolder.Types);
        var roots = world.Scenes.LoadScene(0).RootObjects;
        // Root objects come in the order of the scene's JSON, so index 0 is A and index 1 is B.
        var a = roots[0].GetComponent<Gadget>()!;
        var b = roots[1].GetComponent<Gadget>()!;

        a.Numbers.Add(3);
        a.Setup.SpawnOffsets.Clear();
        // Changes an element in place, not the collection, so a copy that had its own list but
        // shared the entries would show up in B.
        a.Drops[0].Chanse = 1f;
        a.Weights[0] = 1f;

        Assert.Equal(new[] { 1, 2 }, b.Numbers);
        Assert.Single(b.Setup.SpawnOffsets);
        Assert.Equal(0.5f, b.Drops[0].Chanse);
        Assert.Equal(0.25f, b.Weights[0]);
        Assert.Equal(9f, b.Secret);
        // The template has to keep its two numbers as well; otherwise the 3 added to A would turn
        // up in later copies.
        Assert.Equal(new[] { 1, 2 }, library.FindTemplate("Tally")!.GetComponent<Gadget>()!.Numbers);
    }
}

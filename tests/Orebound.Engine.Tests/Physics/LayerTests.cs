/*
 * Checks the layer name table, the masks built from it, and the overlap queries that filter by
 * those masks. LayerMask's lookups are static, so a test that reads names first builds a
 * PhysicsScene, and the answers then come from that scene's table. The table is filled either by
 * loading a PhysicsLayers asset into the world or by SetName at run time. The later tests move a
 * collider between layers and ask again straight away, with no physics step in between.
 */
using System.Numerics;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void A_fresh_world_names_only_the_default_layer()
    {
        using var scene = new PhysicsScene();

        // The expected mask follows from the index: layer 0 gives 1 << 0, which is 1. An unknown
        // name gives -1, and a layer with no name gives an empty string rather than null.
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Blocks"));
        Assert.Equal(1, LayerMask.GetMask("Default").Value);
        Assert.Equal("", LayerMask.LayerToName(7));
    }

    [Fact]
    public void The_scene_datas_table_names_the_layers_masks_are_made_from()
    {
        using var scene = new PhysicsScene();
        // A name's position in the list is its layer number, so the empty strings are needed as
        // padding: Blocks lands on 3, Items on 4 and Pickable on 10.
        var table = new PhysicsLayers { Name = "Layers", Names = { "Default", "", "", "Blocks", "Items", "", "", "", "", "", "Pickable" } };
        scene.World.Assets.Load(table);

        Assert.Same(table, scene.Physics.Layers);
        Assert.Equal(3, LayerMask.NameToLayer("Blocks"));
        Assert.Equal("Pickable", LayerMask.LayerToName(10));
        // 8 | 1024 = 1032: the unknown third name adds no bit and does not throw.
        Assert.Equal((1 << 3) | (1 << 10), LayerMask.GetMask("Blocks", "Pickable", "NoSuchLayer").Value);

        // Both boxes fill the same space, so only the mask can tell them apart in the query below.
        scene.Box(Vector3.Zero, Vector3.One, layer: LayerMask.NameToLayer("Blocks"), name: "block");
        scene.Box(Vector3.Zero, Vector3.One, layer: LayerMask.NameToLayer("Items"), name: "item");
        Assert.Equal(new[] { "block" }, scene.OverlapNames(Vector3.Zero, 1f, LayerMask.GetMask("Blocks")));
    }

    [Fact]
    public void A_table_with_bad_entries_keeps_the_good_ones_and_says_what_is_wrong_once_each()
    {
        using var scene = new PhysicsScene();
        var names = new List<string> { "Default", "Blocks", "Blocks" };
        // Fills indices 3 to 32, which makes 33 entries, one more than the 32 bits of a mask can
        // number. Index 32 carries a name so that it has something to report.
        for (var i = 3; i < 33; i++)
        {
            names.Add(i == 32 ? "Overflow" : "");
        }
        scene.World.Assets.Load(new PhysicsLayers { Name = "Layers", Names = names });

        // The first of two equal names keeps its layer, and the second layer is left unnamed.
        Assert.Equal(1, LayerMask.NameToLayer("Blocks"));
        Assert.Equal("", LayerMask.LayerToName(2));
        Assert.Equal(-1, LayerMask.NameToLayer("Overflow"));
        var errors = scene.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Exactly two errors: one for the duplicate, one for the entry past the end. The padding
        // entries are not errors.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("'Blocks'") && m.Contains("layers 1 and 2"));
        Assert.Contains(errors, m => m.Contains("'Overflow'") && m.Contains("0 to 31"));
    }

    /// <summary>
    /// Layers 32 and -1 are the telling cases: C# uses only the low five bits of an int shift
    /// count, so a bare 1 &lt;&lt; 32 equals 1 &lt;&lt; 0 and 1 &lt;&lt; -1 equals 1 &lt;&lt; 31.
    /// Without a range check both would look like real layers.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Everything_holds_every_real_layer_and_nothing_else(int layer, bool expected)
    {
        Assert.Equal(expected, LayerMask.Everything.Contains(layer));
        Assert.False(LayerMask.Nothing.Contains(layer));
    }

    [Fact]
    public void Naming_a_layer_at_run_time_refuses_a_name_another_layer_has()
    {
        using var scene = new PhysicsScene();
        var layers = scene.Physics.Layers;
        layers.SetName(4, "Bots");

        Assert.Equal(4, LayerMask.NameToLayer("Bots"));
        Assert.Throws<ArgumentException>(() => layers.SetName(5, "Bots"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "Far"));
        // An empty name clears the entry, after which the old name no longer resolves.
        layers.SetName(4, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Bots"));
    }

    // The broadphase files colliders by layer, and finds a layer's few colliders by its roster rather than by cell:
    // both ways, and large colliders too, must follow an object that goes onto another layer.
    [Theory]
    [InlineData(1f, 2f, 0)]        // a block, a wide query, few on the layer: found by the layer's roster
    [InlineData(1f, 0.5f, 64)]     // a block, a narrow query, a crowded layer: found cell by cell
    [InlineData(40f, 2f, 0)]       // a floor: one of the large colliders every query looks at
    public void A_query_for_a_layer_follows_an_object_onto_another_layer(float size, float radius, int crowd)
    {
        using var scene = new PhysicsScene();
        // The crowd stands about 140 units from the query and is never hit. It only raises the
        // number of colliders on layer 5, which decides how the search is done.
        for (var i = 0; i < crowd; i++)
        {
            scene.Box(new Vector3(100f + 2f * i, 0f, 100f), Vector3.One, layer: 5, name: $"far {i}");
        }
        var box = scene.Box(Vector3.Zero, new Vector3(size, 1f, size), layer: 3, name: "mover");
        var three = LayerMask.FromLayer(3);
        var five = LayerMask.FromLayer(5);
        Assert.Equal(new[] { "mover" }, scene.OverlapNames(Vector3.Zero, radius, three));
        Assert.Empty(scene.OverlapNames(Vector3.Zero, radius, five));

        box.SceneObject.Layer = 5;

        Assert.Empty(scene.OverlapNames(Vector3.Zero, radius, three));
        Assert.False(scene.Physics.CheckSphere(Vector3.Zero, radius, three));
        Assert.Equal(new[] { "mover" }, scene.OverlapNames(Vector3.Zero, radius, five));
        Assert.True(scene.Physics.CheckSphere(Vector3.Zero, radius, five));
        // With both layers in the mask the box is listed once, so nothing of it is left behind
        // under layer 3.
        Assert.Equal(new[] { "mover" }, scene.OverlapNames(Vector3.Zero, radius, three | five));
    }

    [Fact]
    public void A_collider_switched_off_on_one_layer_and_on_again_on_another_is_found_on_the_new_one_only()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(Vector3.Zero, Vector3.One, layer: 3, name: "item");
        box.SceneObject.SetActive(false);
        // The layer changes while the object is inactive, so switching it on again must file the
        // collider by its present layer and not by the one it had when it went off.
        box.SceneObject.Layer = 6;
        box.SceneObject.SetActive(true);

        Assert.Empty(scene.OverlapNames(Vector3.Zero, 5f, LayerMask.FromLayer(3)));
        Assert.Equal(new[] { "item" }, scene.OverlapNames(Vector3.Zero, 5f, LayerMask.FromLayer(6)));
    }
}

/*
 * Checks how layer names, layer numbers and mask bits map to one another, for names from a loaded
 * table and for names set at run time. The static LayerMask lookups take no world argument, so the
 * tests that look up names create their PhysicsScene first and then change that scene's table.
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

        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // An unknown name gives -1 and an unnamed layer an empty string; neither throws.
        Assert.Equal(-1, LayerMask.NameToLayer("Blocks"));
        Assert.Equal(1, LayerMask.GetMask("Default").Value);
        Assert.Equal("", LayerMask.LayerToName(7));
    }

    [Fact]
    public void The_scene_datas_table_names_the_layers_masks_are_made_from()
    {
        using var scene = new PhysicsScene();
        // A name's place in the list is its layer number: Blocks is 3, Items 4 and Pickable 10.
        // Empty entries only hold a place.
        var table = new PhysicsLayers { Name = "Layers", Names = { "Default", "", "", "Blocks", "Items", "", "", "", "", "", "Pickable" } };
        scene.World.Assets.Load(table);

        Assert.Same(table, scene.Physics.Layers);
        Assert.Equal(3, LayerMask.NameToLayer("Blocks"));
        Assert.Equal("Pickable", LayerMask.LayerToName(10));
        // The unknown name adds no bit, so the mask is 8 + 1024 = 1032.
        Assert.Equal((1 << 3) | (1 << 10), LayerMask.GetMask("Blocks", "Pickable", "NoSuchLayer").Value);

        scene.Box(Vector3.Zero, Vector3.One, layer: LayerMask.NameToLayer("Blocks"), name: "block");
        scene.Box(Vector3.Zero, Vector3.One, layer: LayerMask.NameToLayer("Items"), name: "item");
        Assert.Equal(new[] { "block" }, scene.OverlapNames(Vector3.Zero, 1f, LayerMask.GetMask("Blocks")));
    }

    [Fact]
    public void A_table_with_bad_entries_keeps_the_good_ones_and_says_what_is_wrong_once_each()
    {
        using var scene = new PhysicsScene();
        var names = new List<string> { "Default", "Blocks", "Blocks" };
        // Fills the list up to 33 entries, so the last has index 32, one more than a 32-bit mask
        // can hold.
        for (var i = 3; i < 33; i++)
        {
            names.Add(i == 32 ? "Overflow" : "");
        }
        scene.World.Assets.Load(new PhysicsLayers { Name = "Layers", Names = names });

        Assert.Equal(1, LayerMask.NameToLayer("Blocks"));
        Assert.Equal("", LayerMask.LayerToName(2));
        Assert.Equal(-1, LayerMask.NameToLayer("Overflow"));
        // Read after the lookups above, so those must not have repeated either report.
        var errors = scene.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("'Blocks'") && m.Contains("layers 1 and 2"));
        Assert.Contains(errors, m => m.Contains("'Overflow'") && m.Contains("0 to 31"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Everything_holds_every_real_layer_and_nothing_else(int layer, bool expected)
    {
        // The range needs its own check: C# uses only the low five bits of an int's shift count,
        // so 1 << 32 is 1 and 1 << -1 is the bit of layer 31.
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
        // An empty name clears the entry, after which the old name is unknown again.
        layers.SetName(4, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Bots"));
    }
}

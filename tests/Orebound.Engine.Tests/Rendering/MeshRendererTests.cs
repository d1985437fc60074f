/*
 * Checks where a mesh renderer places its shape, which renderers the registry offers for drawing,
 * and how materials keep their properties. The placement tests send the eight corners from Corners
 * through the matrix of GetWorldPlacement and compare them with corners moved step by step through
 * the object's transform. The registry test switches objects and components off and on and reads
 * the outcome through Drawn. The material tests need no running scene.
 */
using System.Numerics;
using Orebound.Engine.Cloning;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void The_shape_sits_at_its_offset_turn_and_scale_inside_a_moved_parent()
    {
        using var f = new SceneFixture();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(4f, 1f, -2f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var child = SceneFixture.Child(parent, "Part");
        child.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Offset = new Vector3(0.5f, 0f, 0f);
        renderer.Rotation = new Vector3(0f, 0f, 90f);
        renderer.Scale = new Vector3(1f, 3f, 1f);
        f.Add(parent);

        renderer.GetWorldPlacement(out var matrix, out var bounds);
        // Every corner of the unit cube, placed by hand: scale, turn, offset in the object's space, then the object's world.
        var turn = Rotations.Euler(0f, 0f, 90f);
        foreach (var corner in Corners())
        {
            // The order matters: the scale stretches the cube to 3 along its own Y, and only then
            // does the quarter turn about Z lay that long side along X. Turning first would
            // stretch another side. The offset comes last, so it is neither scaled nor turned by
            // the renderer's own values.
            var local = Vector3.Transform(corner * renderer.Scale, turn) + renderer.Offset;
            var expected = child.Transform.TransformPoint(local);
            var actual = Vector3.Transform(corner, matrix);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{corner}: {actual} != {expected}");
            Assert.True(Vector3.Distance(bounds.Center, actual) <= bounds.Radius + 1e-4f, "the bounds must hold every corner");
        }
        // The cube's middle is at zero, which scale and turn leave alone, so only the offset and
        // the object's transform move the centre.
        Assert.Equal(child.Transform.TransformPoint(renderer.Offset), bounds.Center);
    }

    [Fact]
    public void A_plain_block_is_placed_by_its_object_alone()
    {
        using var f = new SceneFixture();
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(1f, 2f, 3f);
        block.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
        block.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        var renderer = block.AddComponent<MeshRenderer>();
        f.Add(block);
        renderer.GetWorldPlacement(out var matrix, out _);
        foreach (var corner in Corners())
        {
            // Offset, Rotation and Scale keep their defaults here, so those defaults must change
            // nothing.
            Assert.True(Vector3.Distance(block.Transform.TransformPoint(corner), Vector3.Transform(corner, matrix)) < 1e-4f);
        }
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        using var f = new SceneFixture();
        var registry = f.World.Get<RenderRegistry>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var o = new SceneObject($"Block {i}");
            o.AddComponent<MeshRenderer>();
            objects.Add(f.Add(o));
        }
        Assert.Equal(4, registry.RendererCount);

        objects[1].SetActive(false); // from the middle: the last one moves into its slot
        objects[3].GetComponent<MeshRenderer>()!.Enabled = false;
        objects[0].Destroy();
        f.World.FlushDestroyed();
        // Three different ways out were used: object 1 is inactive, the renderer of object 3 is
        // disabled and object 0 is destroyed. Only object 2 is left.
        Assert.Equal([objects[2]], Drawn(registry));

        objects[1].SetActive(true);
        objects[3].GetComponent<MeshRenderer>()!.Enabled = true;
        // Sorted by name, because removing and adding again may change the order within the
        // registry.
        Assert.Equal(["Block 1", "Block 2", "Block 3"], Drawn(registry).Select(o => o.Name).Order());
    }

    [Fact]
    public void A_clone_has_its_own_material()
    {
        using var f = new SceneFixture();
        var template = new SceneObject("Bomb");
        template.AddComponent<MeshRenderer>().Material.SetFloat("_AO", 0.25f);
        var clone = Cloner.Instantiate(template);
        var cloneRenderer = clone.GetComponent<MeshRenderer>()!;
        // Set by id here but by name on the template and in the reads below, so both ways must
        // reach the same property.
        cloneRenderer.Material.SetFloat(Material.PropertyToID("_AO"), 0.9f);
        Assert.Equal(0.9f, cloneRenderer.Material.GetFloat("_AO"));
        Assert.Equal(0.25f, template.GetComponent<MeshRenderer>()!.Material.GetFloat("_AO"));
        // A property that was never set reads as 0 and does not throw.
        Assert.Equal(0f, cloneRenderer.Material.GetFloat("_Unset"));
    }

    [Fact]
    public void Property_ids_stand_for_the_same_name_all_run()
    {
        var id = Material.PropertyToID("_AO");
        Assert.Equal(id, Material.PropertyToID("_AO"));
        Assert.NotEqual(id, Material.PropertyToID("_Other"));
        Assert.Equal("_AO", Material.PropertyName(id));
    }

    private static List<SceneObject> Drawn(RenderRegistry registry)
    {
        var list = new List<SceneObject>();
        foreach (var r in registry.Renderers)
        {
            list.Add(r.SceneObject);
        }
        return list;
    }

    private static IEnumerable<Vector3> Corners()
    {
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the signs of x, y and z. For example i = 5 (binary 101)
            // gives (0.5, -0.5, 0.5), and 0 to 7 give each corner once.
            yield return new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        }
    }
}

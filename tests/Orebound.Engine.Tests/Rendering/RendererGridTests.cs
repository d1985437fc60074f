using System.Numerics;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Rendering;

/// <summary>
/// The grid the renderer draws from: it must never leave out a shape the camera sees, wherever shapes stand, move or
/// are switched on and off, and it must leave out the cells the camera does not see.
/// </summary>
public class RendererGridTests
{
    private static List<MeshRenderer> Candidates(World world, Camera camera)
    {
        var list = new List<MeshRenderer>();
        world.Get<RenderRegistry>().Grid.Collect(Frustum.FromViewProjection(camera.ViewProjectionMatrix), list);
        return list;
    }

    /// <summary>Every running renderer whose centre the camera sees, tested one by one: each of them is surely in the picture.</summary>
    private static List<MeshRenderer> Seen(World world, Camera camera)
    {
        var frustum = Frustum.FromViewProjection(camera.ViewProjectionMatrix);
        var seen = new List<MeshRenderer>();
        foreach (var r in world.Get<RenderRegistry>().Renderers)
        {
            r.GetWorldPlacement(out _, out var bounds);
            if (frustum.Intersects(new BoundingSphere(bounds.Center, 0f)))
            {
                seen.Add(r);
            }
        }
        return seen;
    }

    private static Camera MakeCamera(SceneFixture f, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        f.Add(obj);
        return camera;
    }

    [Fact]
    public void A_field_of_blocks_gives_the_camera_only_the_cells_it_sees_and_every_shape_in_view()
    {
        using var f = new SceneFixture();
        var field = new SceneObject("Field");
        for (var x = -40; x < 40; x++)
        {
            for (var z = -40; z < 40; z++)
            {
                var block = SceneFixture.Child(field, $"Block {x},{z}");
                block.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                block.AddComponent<MeshRenderer>();
            }
        }
        f.Add(field);
        var camera = MakeCamera(f, new Vector3(0f, 9f, -7f), new Vector3(50f, 0f, 0f));

        var candidates = Candidates(f.World, camera);
        var seen = Seen(f.World, camera);

        Assert.NotEmpty(seen);
        Assert.All(seen, r => Assert.Contains(r, candidates));
        Assert.True(candidates.Count < f.World.Get<RenderRegistry>().RendererCount / 4, $"{candidates.Count} of {f.World.Get<RenderRegistry>().RendererCount} shapes looked at");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]       // in view from the start
    [InlineData(60f, 0f, 60f)]     // out of view, then brought in
    [InlineData(-3f, 0f, 100f)]    // far ahead, then brought in
    public void A_shape_moved_by_itself_or_by_its_parent_is_looked_at_where_it_stands_now(float startX, float startY, float startZ)
    {
        using var f = new SceneFixture();
        var camera = MakeCamera(f, new Vector3(0f, 9f, -7f), new Vector3(50f, 0f, 0f));
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(startX, startY, startZ);
        var load = SceneFixture.Child(cart, "Load");
        load.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var shape = load.AddComponent<MeshRenderer>();
        f.Add(cart);
        Candidates(f.World, camera);

        cart.Transform.Position = new Vector3(1f, 0f, 2f); // the parent moves: the child's shape goes with it
        Assert.Contains(shape, Seen(f.World, camera));
        Assert.Contains(shape, Candidates(f.World, camera));

        load.Transform.LocalPosition = new Vector3(200f, 0f, 0f); // the shape's own object moves away
        Assert.DoesNotContain(shape, Candidates(f.World, camera));
        load.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        Assert.Contains(shape, Candidates(f.World, camera));
    }

    [Theory]
    [InlineData(30f, 0f, 0f, 66f, 2.5f, 1f, 0f)]     // a long wall whose middle is far to the side, its end under the camera's gaze
    [InlineData(0f, 0f, 20f, 1f, 2.5f, 44f, 0f)]     // the same along the view
    [InlineData(14f, 0f, 14f, 40f, 0.5f, 2f, 45f)]   // a beam turned across the cells
    [InlineData(-9f, -0.25f, 0f, 24f, 0.5f, 24f, 0f)] // a wide floor slab
    public void A_big_shape_whose_middle_is_out_of_view_is_still_drawn_where_it_reaches_in(float x, float y, float z, float sx, float sy, float sz, float yaw)
    {
        using var f = new SceneFixture();
        // The camera looks down at the origin, which the shape covers.
        var camera = MakeCamera(f, new Vector3(0f, 4f, -3f), new Vector3(53f, 0f, 0f));
        var thing = new SceneObject("Thing");
        thing.Transform.Position = new Vector3(x, y, z);
        thing.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var shape = thing.AddComponent<MeshRenderer>();
        shape.Scale = new Vector3(sx, sy, sz);
        f.Add(thing);

        Assert.Contains(shape, Candidates(f.World, camera));
    }

    [Fact]
    public void In_a_run_that_never_draws_shapes_that_moved_and_went_are_not_kept()
    {
        using var f = new SceneFixture();
        var grid = f.World.Get<RenderRegistry>().Grid;
        for (var round = 0; round < 50; round++)
        {
            var item = new SceneObject("Item");
            item.AddComponent<MeshRenderer>();
            f.Add(item);
            item.Transform.Position = new Vector3(round, 1f, 0f);
            item.Destroy();
            f.World.RunFrame(0.02f);
        }
        var stays = new SceneObject("Stays");
        stays.AddComponent<MeshRenderer>();
        f.Add(stays);
        for (var step = 0; step < 50; step++)
        {
            stays.Transform.Position = new Vector3(step, 0f, 0f);
        }

        Assert.Equal(1, grid.MovedCount);
    }

    [Fact]
    public void Switched_off_shapes_leave_the_grid_and_come_back_when_switched_on()
    {
        using var f = new SceneFixture();
        var camera = MakeCamera(f, new Vector3(0f, 9f, -7f), new Vector3(50f, 0f, 0f));
        var a = new SceneObject("A");
        var ra = a.AddComponent<MeshRenderer>();
        var b = new SceneObject("B");
        var rb = b.AddComponent<MeshRenderer>();
        b.Transform.Position = new Vector3(1f, 0f, 0f);
        f.Add(a);
        f.Add(b);

        a.SetActive(false);
        rb.Enabled = false;
        Assert.Empty(Candidates(f.World, camera));

        a.Transform.Position = new Vector3(-1f, 0f, 1f); // moved while off
        a.SetActive(true);
        rb.Enabled = true;
        Assert.Equal(new[] { ra, rb }.OrderBy(r => r.SceneObject.Name), Candidates(f.World, camera).OrderBy(r => r.SceneObject.Name));
    }
}

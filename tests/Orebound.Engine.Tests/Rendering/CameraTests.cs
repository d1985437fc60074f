/*
 * Checks how a camera turns world points into screen pixels and back, and which camera the render
 * registry gives out as the main one. MakeCamera puts a camera into the running scene of a
 * SceneFixture, whose screen is 1280 by 720 unless a test asks for another size. The projection
 * tests then compare pixels and depth with values worked out by hand. The registry tests switch,
 * destroy or replace cameras and look at MainCamera after each step.
 */
using System.Numerics;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(SceneFixture f, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        f.Add(obj);
        return camera;
    }

    [Theory]
    // A level camera at the origin looking down +Z: +X shows to the right, +Y above (screen y counts from the bottom).
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(2f, 0f, 1, 0)]
    [InlineData(-2f, 0f, -1, 0)]
    [InlineData(0f, 2f, 0, 1)]
    [InlineData(1f, -1f, 1, -1)]
    public void Points_ahead_land_right_and_up_as_the_camera_sees_them(float x, float y, int rightOfCentre, int aboveCentre)
    {
        using var f = new SceneFixture();
        var camera = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 10f));
        Assert.Equal(10f, p.Z, 3);
        Assert.Equal(rightOfCentre, Side(p.X - 640f));
        Assert.Equal(aboveCentre, Side(p.Y - 360f));
    }

    /// <summary>
    /// Gives -1, 0 or 1 for left/below, centre or right/above. Anything within a thousandth of a
    /// pixel counts as centred, so float rounding in the projection cannot pass for a side.
    /// </summary>
    private static int Side(float d) => MathF.Abs(d) < 1e-3f ? 0 : MathF.Sign(d);

    [Fact]
    public void A_point_on_the_edge_of_the_vertical_field_of_view_lands_on_the_top_edge()
    {
        using var f = new SceneFixture(800, 600);
        var camera = MakeCamera(f, new Vector3(3f, 1f, -2f), Vector3.Zero, fov: 60f);
        // The point is 10 ahead of the camera (z from -2 to 8) and tan 30° × 10 = 5.77 above it.
        // That is half of the 60° field of view, so it must land at y = 600.
        var top = new Vector3(3f, 1f + MathF.Tan(30f * Rotations.Deg2Rad) * 10f, 8f);
        var p = camera.WorldToScreenPoint(top);
        Assert.Equal(400f, p.X, 2);
        Assert.Equal(600f, p.Y, 2);
        // The same angle sideways reaches only 600/800 of the half width on a wide screen.
        var side = new Vector3(3f + MathF.Tan(30f * Rotations.Deg2Rad) * 10f, 1f, 8f);
        // 400 + 400 × 0.75 = 700, short of the right edge at 800.
        Assert.Equal(400f + 400f * 600f / 800f, camera.WorldToScreenPoint(side).X, 2);
    }

    [Fact]
    public void A_camera_turned_a_quarter_right_sees_plus_x_ahead_and_minus_z_to_its_right()
    {
        using var f = new SceneFixture();
        var camera = MakeCamera(f, Vector3.Zero, new Vector3(0f, 90f, 0f));
        var ahead = camera.WorldToScreenPoint(new Vector3(10f, 0f, 0f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(camera.WorldToScreenPoint(new Vector3(10f, 0f, -2f)).X > 640f);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        using var f = new SceneFixture();
        var camera = MakeCamera(f, Vector3.Zero, new Vector3(55f, 0f, 0f));
        Assert.True(camera.WorldToScreenPoint(camera.Transform.Position - camera.Transform.Forward * 3f).Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    [InlineData(903.5f, 41f)]
    public void A_ray_through_a_screen_point_projects_back_onto_it(float sx, float sy)
    {
        using var f = new SceneFixture();
        var camera = MakeCamera(f, new Vector3(2f, 11f, -7.7f), new Vector3(55f, 20f, 0f), fov: 50f);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(sx, sy));
        // Every distance in front along the ray falls on the same pixel, so 25 is a free choice.
        // One decimal of tolerance leaves room for the rounding of both mappings.
        var p = camera.WorldToScreenPoint(origin + direction * 25f);
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_marked_main_or_tagged_MainCamera()
    {
        using var f = new SceneFixture();
        var registry = f.World.Get<RenderRegistry>();
        Assert.Null(registry.MainCamera);
        var plain = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        // A camera that is neither marked nor tagged is not taken as a fallback, even when it is
        // alone.
        Assert.Null(registry.MainCamera);

        var tagged = new SceneObject("Tagged") { Tag = Camera.MainCameraTag };
        var taggedCamera = tagged.AddComponent<Camera>();
        f.Add(tagged);
        Assert.Same(taggedCamera, registry.MainCamera);

        plain.IsMain = true;
        Assert.Same(plain, registry.MainCamera); // enabled first

        plain.Enabled = false;
        Assert.Same(taggedCamera, registry.MainCamera);

        tagged.Destroy();
        f.World.FlushDestroyed();
        Assert.Null(registry.MainCamera);
        // The plain camera's object still stands, but its camera is disabled, and disabled cameras
        // are not listed.
        Assert.Empty(registry.Cameras);
    }

    [Fact]
    public void A_new_world_forgets_the_cameras_of_the_last_one()
    {
        var f = new SceneFixture();
        var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        obj.AddComponent<Camera>();
        f.Add(obj);
        Assert.NotNull(f.World.Get<RenderRegistry>().MainCamera);
        // Disposed by hand instead of with a using, so that the first world is gone before the
        // next one is made.
        f.Dispose();
        using var next = new SceneFixture();
        Assert.Null(next.World.Get<RenderRegistry>().MainCamera);
    }
}

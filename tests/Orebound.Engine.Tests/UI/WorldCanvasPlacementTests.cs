/*
 * Checks how a world-space canvas is turned into a position and a scale on a 1280 by 720 screen.
 * The constructor sets that size, loads an empty scene and adds a main camera left at its default
 * pose. Each test then adds panels on the camera's axis, ahead of it or behind it, and reads what
 * TryPlace returns, so the expected numbers hang on the screen size and the camera's pose.
 */
using System.Numerics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

public sealed class WorldCanvasPlacementTests : IDisposable
{
    private readonly TestWorld _f = new();
    private readonly Camera _camera;

    public WorldCanvasPlacementTests()
    {
        _f.World.Screen.SetSize(1280, 720);
        _f.World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Empty", _ => { }) });
        _f.World.Scenes.LoadScene(0);
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        _f.Add(cameraObject);
    }

    public void Dispose() => _f.Dispose();

    private Canvas Panel(Vector3 position, float minPixelsPerUnit = 0f)
    {
        var obj = new SceneObject("Panel");
        obj.Transform.Position = position;
        // One canvas unit is 0.01 world units here, which is the 0.01 in the expected scale of the
        // first test.
        obj.Transform.LocalScale = new Vector3(0.01f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.MinPixelsPerUnit = minPixelsPerUnit;
        _f.Add(obj);
        return canvas;
    }

    [Fact]
    public void A_panel_twice_as_far_is_half_as_big_and_lands_where_its_origin_is_seen()
    {
        Assert.True(WorldCanvasPlacement.TryPlace(Panel(new Vector3(0, 0, 10)), _camera, out var near));
        Assert.True(WorldCanvasPlacement.TryPlace(Panel(new Vector3(0, 0, 20)), _camera, out var far));
        Assert.Equal(2f, near.PixelsPerUnit / far.PixelsPerUnit, 3);
        Assert.Equal(new Vector2(640, 360), near.Origin);
        Assert.True(far.Depth > near.Depth);
        // PI / 360 turns the field of view in degrees into half the angle in radians. At distance
        // 10 the view is 2 * 10 * tan(half) units high, and that height fills 720 pixels.
        var expected = 0.01f / (2f * 10f * MathF.Tan(_camera.FieldOfView * MathF.PI / 360f)) * 720f;
        Assert.Equal(expected, near.PixelsPerUnit, 3);
    }

    [Fact]
    public void Far_away_or_in_a_small_window_a_panel_keeps_its_readable_minimum()
    {
        var canvas = Panel(new Vector3(0, 0, 40), minPixelsPerUnit: 0.9f);
        Assert.True(WorldCanvasPlacement.TryPlace(canvas, _camera, out var placement));
        Assert.Equal(0.9f, placement.PixelsPerUnit);
        // The rectangle is scaled by 0.9 around the screen's centre: the left edge is 640 - 50 *
        // 0.9 = 595 and the width 100 * 0.9 = 90.
        var rect = placement.ToScreen(new Rect(-50, -20, 100, 40));
        Assert.Equal(new Rect(640 - 45, 360 - 18, 90, 36), rect);
    }

    [Fact]
    public void A_panel_behind_the_camera_is_not_placed()
        => Assert.False(WorldCanvasPlacement.TryPlace(Panel(new Vector3(0, 0, -5)), _camera, out _));
}

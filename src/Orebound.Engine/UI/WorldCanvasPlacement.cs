using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Engine.UI;

/// <summary>
/// Where a world-space canvas that faces the camera lands on the screen: its origin's screen point (pixels from
/// the lower-left corner), its depth in the view, and how many pixels one canvas unit spans there (the object's
/// scale as seen from that distance, at least <see cref="Canvas.MinPixelsPerUnit"/>). <see cref="Shift"/> moves it on
/// the screen from there (out of the screen's own UI, <see cref="WorldLabelLayout"/>).
/// </summary>
public readonly record struct WorldCanvasPlacement(Vector2 Origin, float PixelsPerUnit, float Depth)
{
    /// <summary>Pixels the canvas is moved by on the screen, away from its place in the level.</summary>
    public Vector2 Shift { get; init; }

    /// <summary>False when the canvas's origin is behind the camera.</summary>
    public static bool TryPlace(Canvas canvas, Camera camera, out WorldCanvasPlacement placement)
    {
        placement = default;
        var viewProjection = camera.ViewProjectionMatrix;
        var origin = canvas.Transform.Position;
        var clip = Vector4.Transform(new Vector4(origin, 1f), viewProjection);
        if (clip.W <= 1e-4f)
        {
            return false;
        }
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screenSize = canvas.SceneObject.World.Screen;
        var screen = new Vector2((ndc.X * 0.5f + 0.5f) * screenSize.Width, (ndc.Y * 0.5f + 0.5f) * screenSize.Height);
        // One canvas unit is the object's scale in the world; seen upright, its height in pixels is its size.
        var unit = canvas.Transform.LossyScale.Y;
        var up = Vector4.Transform(new Vector4(origin + camera.Transform.Up * unit, 1f), viewProjection);
        var upScreenY = (up.Y / up.W * 0.5f + 0.5f) * screenSize.Height;
        var pixels = MathF.Max(MathF.Abs(upScreenY - screen.Y), canvas.MinPixelsPerUnit);
        placement = new WorldCanvasPlacement(screen, pixels, ndc.Z);
        return float.IsFinite(pixels) && float.IsFinite(ndc.Z);
    }

    /// <summary>
    /// True when <paramref name="canvas"/> (a world-space canvas facing the camera, whose own rectangle is
    /// <paramref name="canvasRect"/>) is in front of <paramref name="camera"/>, within its far plane and on the screen.
    /// </summary>
    public static bool TryPlaceOnScreen(Canvas canvas, Camera camera, Rect canvasRect, Screen screen, out WorldCanvasPlacement placement)
    {
        if (canvas.IsScreenOverlay || !canvas.FaceCamera || !TryPlace(canvas, canvas.WorldCamera ?? camera, out placement) || placement.Depth > 1f)
        {
            placement = default;
            return false;
        }
        var r = placement.ToScreen(canvasRect);
        return r.X + r.Width >= 0f && r.X <= screen.Width && r.Y + r.Height >= 0f && r.Y <= screen.Height;
    }

    /// <summary>A rectangle of the canvas (canvas units, origin at the canvas's object) in screen pixels, y up.</summary>
    public Rect ToScreen(Rect canvasRect)
        => new(Origin.X + Shift.X + canvasRect.X * PixelsPerUnit, Origin.Y + Shift.Y + canvasRect.Y * PixelsPerUnit, canvasRect.Width * PixelsPerUnit, canvasRect.Height * PixelsPerUnit);
}

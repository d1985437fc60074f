using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Engine.UI;

/// <summary>Finds the UI element under a screen point: the topmost one that catches the pointer.</summary>
public static class UIRaycaster
{
    /// <summary>
    /// The index in <paramref name="elements"/> of the topmost element under <paramref name="screenPoint"/> that
    /// catches the pointer (it has an enabled graphic marked as a raycast target, or an enabled pointer handler), or -1.
    /// </summary>
    public static int Raycast(ReadOnlySpan<UIElement> elements, Vector2 screenPoint)
    {
        for (var i = elements.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref elements[i];
            // On a world-space canvas a picture or label lets the pointer through unless the canvas asks for it;
            // a pointer handler (a button in the level) always takes it.
            var graphicsCatch = e.Canvas.IsScreenOverlay || e.Canvas.ReceivesPointer;
            if (CatchesPointer(e.Rect.SceneObject, graphicsCatch, out var ellipse) && Contains(e, screenPoint, ellipse))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>True when the element's area on the screen holds the point.</summary>
    public static bool Contains(in UIElement element, Vector2 screenPoint, bool ellipse)
    {
        var canvas = element.Canvas;
        if (canvas.IsScreenOverlay)
        {
            var rect = element.CanvasRect.Scaled(canvas.ScaleFactor);
            return ellipse ? rect.EllipseContains(screenPoint) : rect.Contains(screenPoint);
        }
        var camera = canvas.WorldCamera ?? canvas.SceneObject.World.Get<RenderRegistry>().MainCamera;
        if (camera == null)
        {
            return false;
        }
        if (canvas.FaceCamera)
        {
            return WorldCanvasPlacement.TryPlace(canvas, camera, out var placement)
                   && (ellipse ? placement.ToScreen(element.CanvasRect).EllipseContains(screenPoint) : placement.ToScreen(element.CanvasRect).Contains(screenPoint));
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!ProjectCorners(element, camera, corners))
        {
            return false;
        }
        return ConvexContains(corners, screenPoint);
    }

    /// <summary>
    /// The screen positions of a world-space element's corners (lower-left, lower-right, upper-right, upper-left);
    /// false when any corner is behind the camera.
    /// </summary>
    public static bool ProjectCorners(in UIElement element, Camera camera, Span<Vector2> corners)
    {
        var r = element.CanvasRect;
        var canvas = element.Canvas;
        var ok = Project(canvas, camera, new Vector2(r.X, r.Y), out corners[0]);
        ok &= Project(canvas, camera, new Vector2(r.X + r.Width, r.Y), out corners[1]);
        ok &= Project(canvas, camera, new Vector2(r.X + r.Width, r.Y + r.Height), out corners[2]);
        ok &= Project(canvas, camera, new Vector2(r.X, r.Y + r.Height), out corners[3]);
        return ok;
    }

    private static bool Project(Canvas canvas, Camera camera, Vector2 canvasPoint, out Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(canvas.CanvasToWorld(canvasPoint));
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    private static bool ConvexContains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            var s = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            if (s == 0)
            {
                continue;
            }
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }
        return true;
    }

    private static bool CatchesPointer(SceneObject obj, bool graphicsCatch, out bool ellipse)
    {
        ellipse = false;
        var catches = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (c is Graphic { RaycastTarget: true } g)
            {
                if (!graphicsCatch)
                {
                    continue;
                }
                catches = true;
                if (g is Image image && image.EffectiveShape == ImageShape.Circle)
                {
                    ellipse = true;
                }
            }
            else if (c is IPointerDownHandler or IDragHandler or IPointerUpHandler)
            {
                catches = true;
            }
        }
        return catches;
    }
}

using System.Numerics;

namespace Orebound.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed against its parent's rectangle. The anchors mark two points of the parent
/// (0 to 1 per axis); the element's size is the span between them plus <see cref="SizeDelta"/>; its pivot (0 to 1 of
/// its own size) sits <see cref="AnchoredPosition"/> away from the anchors' point at the pivot's proportion.
/// All lengths are canvas units. The parent rectangle is the nearest RectTransform above, or the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The canvas this element belongs to: the outermost one above it (itself included), or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>The element's rectangle in canvas units.</summary>
    public Rect CanvasRect => ComputeRect(out _);

    /// <summary>The element's size in canvas units.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>
    /// The pivot's position in the world. On a screen-overlay canvas that is the screen pixel (z 0); setting it
    /// moves the element there by changing <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var rect = ComputeRect(out var canvas);
            var pivot = rect.Min + rect.Size * Pivot;
            return canvas == null ? new Vector3(pivot, 0f) : canvas.CanvasToWorld(pivot);
        }
        set
        {
            var parent = ParentRect(out var canvas);
            var target = canvas == null ? new Vector2(value.X, value.Y) : canvas.WorldToCanvas(value);
            AnchoredPosition = target - AnchorReference(parent, AnchorMin, AnchorMax, Pivot);
        }
    }

    /// <summary>The element's rectangle in screen pixels on a screen-overlay canvas (canvas units × scale factor).</summary>
    public Rect ScreenRect
    {
        get
        {
            var rect = ComputeRect(out var canvas);
            return canvas == null || !canvas.IsScreenOverlay ? rect : rect.Scaled(canvas.ScaleFactor);
        }
    }

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Anchors the element to the parent's whole rectangle, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle an element with these values takes inside <paramref name="parent"/>.</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var min = parent.Min + parent.Size * anchorMin;
        var max = parent.Min + parent.Size * anchorMax;
        var size = max - min + sizeDelta;
        var pivotPoint = AnchorReference(parent, anchorMin, anchorMax, pivot) + anchoredPosition;
        return new Rect(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>.</summary>
    public Rect LayoutIn(Rect parent) => Layout(parent, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    private static Vector2 AnchorReference(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var min = parent.Min + parent.Size * anchorMin;
        var max = parent.Min + parent.Size * anchorMax;
        return min + (max - min) * pivot;
    }

    private Rect ComputeRect(out Canvas? canvas)
    {
        var own = GetComponent<Canvas>();
        if (own != null && own.IsRootCanvas)
        {
            canvas = own;
            return own.RootRect;
        }
        return LayoutIn(ParentRect(out canvas));
    }

    /// <summary>The rectangle this element is laid out in, and the canvas it belongs to.</summary>
    private Rect ParentRect(out Canvas? canvas)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<RectTransform>();
            if (rect != null)
            {
                return rect.ComputeRect(out canvas);
            }
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.IsRootCanvas)
            {
                canvas = c;
                return c.RootRect;
            }
        }
        // Outside any canvas: the screen, one unit per pixel.
        canvas = null;
        return new Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
    }
}

using System.Numerics;
using Orebound.Engine.Tests.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Engine.Tests.UI;

/// <summary>Small helpers that build UI trees for the tests.</summary>
internal static class UIBuilder
{
    public static (SceneObject Root, Canvas Canvas) OverlayCanvas(SceneFixture f, int sortingOrder = 0, Vector2 referenceResolution = default)
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ReferenceResolution = referenceResolution;
        root.AddComponent<RectTransform>();
        f.Add(root);
        return (root, canvas);
    }

    /// <summary>A child element with a rectangle placed by <paramref name="layout"/>.</summary>
    public static RectTransform Element(SceneObject parent, string name, Action<RectTransform> layout)
    {
        var obj = SceneFixture.Child(parent, name);
        var rect = obj.AddComponent<RectTransform>();
        layout(rect);
        return rect;
    }

    /// <summary>An element at a fixed place: lower-left corner and size in canvas units, anchored to the parent's lower-left.</summary>
    public static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
        => Element(parent, name, r =>
        {
            r.SetAnchors(Vector2.Zero);
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
}

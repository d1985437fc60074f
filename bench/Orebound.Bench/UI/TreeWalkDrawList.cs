using Orebound.Engine;
using Orebound.Engine.UI;

namespace Orebound.Bench.UI;

/// <summary>
/// The baseline: the draw list built the first way, by walking every enabled canvas's whole tree each time it is
/// asked for (canvases sorted by insertion, a component search per object). Same order as the engine's list.
/// </summary>
internal sealed class TreeWalkDrawList
{
    private UIElement[] _items = new UIElement[64];
    private int _count;
    private readonly List<Canvas> _canvases = new();

    public ReadOnlySpan<UIElement> Elements => new(_items, 0, _count);

    public int Count => _count;

    public void Build(World world)
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        SortCanvases(world.Get<CanvasRegistry>().Canvases);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Walk(canvas.Transform, canvas.RootRect, canvas, isCanvasRoot: true);
        }
        _canvases.Clear();
    }

    private void SortCanvases(IReadOnlyList<Canvas> enabled)
    {
        _canvases.Clear();
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsRootCanvas)
            {
                continue;
            }
            // Insertion keeps equal sorting orders in the order they were enabled.
            var at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder)
            {
                at--;
            }
            _canvases.Insert(at, c);
        }
    }

    private void Walk(Transform t, Rect parentRect, Canvas canvas, bool isCanvasRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rectTransform = obj.GetComponent<RectTransform>();
        var rect = parentRect;
        if (rectTransform != null)
        {
            if (!isCanvasRoot)
            {
                rect = rectTransform.LayoutIn(parentRect);
            }
            Add(new UIElement(rectTransform, canvas, rect));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], rect, canvas, isCanvasRoot: false);
        }
    }

    private void Add(UIElement element)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = element;
    }
}

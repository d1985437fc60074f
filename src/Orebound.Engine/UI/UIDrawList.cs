namespace Orebound.Engine.UI;

/// <summary>
/// Every active UI element of a world in drawing order: canvases by ascending sorting order (then in the order they
/// were enabled), each canvas depth first with parents before children and earlier siblings first. Later elements
/// are drawn on top, and the pointer finds them first.
/// </summary>
/// <remarks>
/// <see cref="Refresh"/> walks the trees again only when they changed shape since the last time (see
/// <see cref="UITree"/>: parts added or removed, objects moved, activated or deactivated, canvases enabled or
/// disabled) or a sorting order changed. Otherwise it only lays out the elements it holds, so a frame costs what is
/// drawn, and a thousand bots' health bars are not searched for every frame.
/// </remarks>
public sealed class UIDrawList
{
    private UIElement[] _items = new UIElement[64];
    private Placement[] _placements = new Placement[64];
    private int _count;
    private readonly List<UICanvasRange> _canvases = new();
    private readonly List<int> _sortingOrders = new();
    private readonly List<Canvas> _sorting = new();
    private CanvasRegistry? _builtFrom;
    private int _builtVersion;

    // Where an element's rectangle comes from: the canvas's own (the canvas object's element), or a layout inside the
    // nearest element above it (Holder), or inside the canvas when there is none (Holder -1).
    private readonly record struct Placement(int Holder, bool IsCanvasRoot);

    public ReadOnlySpan<UIElement> Elements => new(_items, 0, _count);

    public int Count => _count;

    /// <summary>The root canvases in drawing order, each with the run of <see cref="Elements"/> it holds.</summary>
    public IReadOnlyList<UICanvasRange> Canvases => _canvases;

    /// <summary>Brings the list up to date for this frame: the order when the trees changed, the rectangles always.</summary>
    public void Refresh(World world)
    {
        var registry = world.Get<CanvasRegistry>();
        if (registry != _builtFrom || registry.TreeVersion != _builtVersion || !TryLayOut())
        {
            Rebuild(registry);
        }
    }

    // Lays out the elements held, canvas by canvas; false when a canvas's sorting order changed (the order is stale).
    // Parents come before their children, so one pass in order does it.
    private bool TryLayOut()
    {
        for (var c = 0; c < _canvases.Count; c++)
        {
            var range = _canvases[c];
            if (range.Canvas.SortingOrder != _sortingOrders[c])
            {
                return false;
            }
            var canvasRect = range.Canvas.RootRect;
            for (var i = range.Start; i < range.Start + range.Count; i++)
            {
                var placement = _placements[i];
                var outer = placement.Holder < 0 ? canvasRect : _items[placement.Holder].CanvasRect;
                var element = _items[i];
                _items[i] = element with { CanvasRect = placement.IsCanvasRoot ? outer : element.Rect.LayoutIn(outer) };
            }
        }
        return true;
    }

    private void Rebuild(CanvasRegistry registry)
    {
        _builtFrom = registry;
        _builtVersion = registry.TreeVersion;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _canvases.Clear();
        _sortingOrders.Clear();
        SortRootCanvases(registry.Canvases);
        for (var c = 0; c < _sorting.Count; c++)
        {
            var canvas = _sorting[c];
            var start = _count;
            Walk(canvas.Transform, holder: -1, canvas.RootRect, canvas, isCanvasRoot: true);
            _canvases.Add(new UICanvasRange(canvas, start, _count - start));
            _sortingOrders.Add(canvas.SortingOrder);
        }
        _sorting.Clear();
    }

    private void SortRootCanvases(IReadOnlyList<Canvas> enabled)
    {
        _sorting.Clear();
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsRootCanvas)
            {
                continue;
            }
            // Insertion keeps equal sorting orders in the order they were enabled; canvases come mostly in order.
            var at = _sorting.Count;
            while (at > 0 && _sorting[at - 1].SortingOrder > c.SortingOrder)
            {
                at--;
            }
            _sorting.Insert(at, c);
        }
    }

    private void Walk(Transform t, int holder, Rect outer, Canvas canvas, bool isCanvasRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rectTransform = obj.GetComponent<RectTransform>();
        var rect = outer;
        if (rectTransform != null)
        {
            if (!isCanvasRoot)
            {
                rect = rectTransform.LayoutIn(outer);
            }
            holder = Add(new UIElement(rectTransform, canvas, rect), new Placement(holder, isCanvasRoot));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], holder, rect, canvas, isCanvasRoot: false);
        }
    }

    private int Add(UIElement element, Placement placement)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _placements, _placements.Length * 2);
        }
        _items[_count] = element;
        _placements[_count] = placement;
        return _count++;
    }
}

using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// This frame's world-space canvases that face the camera and are on screen, farthest first, each with the run of
/// its elements in the draw list. The arrays only grow: a steady frame allocates nothing.
/// </summary>
internal sealed class WorldCanvasQueue
{
    internal readonly record struct Entry(WorldCanvasPlacement Placement, int First, int Count);

    private Entry[] _entries = new Entry[16];
    private static readonly FarthestFirst Order = new();

    public int Count { get; private set; }

    public Entry this[int index] => _entries[index];

    public void Collect(ReadOnlySpan<UIElement> elements, Camera? camera, Screen screen)
    {
        Count = 0;
        if (camera == null)
        {
            return;
        }
        var i = 0;
        while (i < elements.Length)
        {
            var canvas = elements[i].Canvas;
            var first = i;
            while (i < elements.Length && elements[i].Canvas == canvas)
            {
                i++;
            }
            if (canvas.IsScreenOverlay || !canvas.FaceCamera
                || !WorldCanvasPlacement.TryPlace(canvas, canvas.WorldCamera ?? camera, out var placement)
                || placement.Depth > 1f || !OnScreen(placement, elements[first].CanvasRect, screen))
            {
                continue;
            }
            if (Count == _entries.Length)
            {
                Array.Resize(ref _entries, Count * 2);
            }
            _entries[Count++] = new Entry(placement, first, i - first);
        }
        _entries.AsSpan(0, Count).Sort(Order);
    }

    // The canvas's own rectangle (its first element) against the window.
    private static bool OnScreen(in WorldCanvasPlacement placement, Rect canvasRect, Screen screen)
    {
        var r = placement.ToScreen(canvasRect);
        return r.X + r.Width >= 0f && r.X <= screen.Width && r.Y + r.Height >= 0f && r.Y <= screen.Height;
    }

    private sealed class FarthestFirst : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) => b.Placement.Depth.CompareTo(a.Placement.Depth);
    }
}

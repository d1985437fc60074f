using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// This frame's world-space canvases that face the camera and are on screen, farthest first, each with the run of
/// its elements in the draw list, moved out of the screen's own UI and faded while in front of the miner
/// (<see cref="WorldLabelLayout"/>). The arrays only grow: a steady frame allocates nothing.
/// </summary>
internal sealed class WorldCanvasQueue
{
    internal readonly record struct Entry(WorldCanvasPlacement Placement, int First, int Count, float Alpha);

    private Entry[] _entries = new Entry[16];
    private static readonly FarthestFirst Order = new();

    public int Count { get; private set; }

    public WorldLabelLayout Layout { get; } = new();

    public Entry this[int index] => _entries[index];

    public void Collect(UIDrawList list, Camera? camera, Screen screen, float realDeltaTime)
    {
        Count = 0;
        Layout.Begin(list, screen, camera);
        var elements = list.Elements;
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
            if (!WorldCanvasPlacement.TryPlaceOnScreen(canvas, camera, elements[first].CanvasRect, screen, out var placement)
                || !Layout.Place(canvas, ref placement, elements[first..i], screen, realDeltaTime, out _))
            {
                continue;
            }
            if (Count == _entries.Length)
            {
                Array.Resize(ref _entries, Count * 2);
            }
            _entries[Count++] = new Entry(placement, first, i - first, canvas.Visibility);
        }
        _entries.AsSpan(0, Count).Sort(Order);
    }

    private sealed class FarthestFirst : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) => b.Placement.Depth.CompareTo(a.Placement.Depth);
    }
}

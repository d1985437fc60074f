/*
 * Pairs of key and rectangle sit in two parallel arrays laid out as a binary tree, with the
 * smallest key in slot 0; Push moves a gap up and Pop moves one down until the held pair fits. A
 * rectangle pushed again becomes a second entry.
 */
namespace Orebound.Engine.Navigation;

/// <summary>The open list of the path search: a binary min-heap of rectangles by estimated total cost. Stale entries are skipped by the search.</summary>
internal sealed class RectHeap
{
    private float[] _keys = new float[64];
    private int[] _rects = new int[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int rect)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _rects, Count * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            // The children of slot i are 2i + 1 and 2i + 2, so slots 5 and 6 share parent 2.
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }
            _keys[i] = _keys[parent];
            _rects[i] = _rects[parent];
            i = parent;
        }
        _keys[i] = key;
        _rects[i] = rect;
    }

    /// <summary>
    /// Needs Count above zero; on an empty heap the index below becomes -1 and throws.
    /// </summary>
    public int Pop()
    {
        var top = _rects[0];
        var key = _keys[--Count];
        var rect = _rects[Count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= Count)
            {
                break;
            }
            if (child + 1 < Count && _keys[child + 1] < _keys[child])
            {
                child++;
            }
            if (_keys[child] >= key)
            {
                break;
            }
            _keys[i] = _keys[child];
            _rects[i] = _rects[child];
            i = child;
        }
        _keys[i] = key;
        _rects[i] = rect;
        return top;
    }
}

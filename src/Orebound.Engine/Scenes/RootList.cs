using System.Collections;

namespace Orebound.Engine.Scenes;

/// <summary>
/// A scene's root objects in the order they became roots. Each root keeps its slot, so leaving is one step: the slot
/// is emptied, and the gaps are closed when they make up half the slots or when the list is next read by index or
/// enumerated. Gaps at the end (the newest roots leaving first) are trimmed at once.
/// </summary>
internal sealed class RootList : IReadOnlyList<SceneObject>
{
    private const int GapsWorthClosing = 32;

    private SceneObject?[] _slots = new SceneObject?[16];
    private int _used;
    private int _gaps;
    private int _version;

    public int Count => _used - _gaps;

    public SceneObject this[int index]
    {
        get
        {
            CloseGaps();
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_used, nameof(index));
            return _slots[index]!;
        }
    }

    public bool Contains(SceneObject obj) => obj.RootSlot < _used && obj.RootSlot >= 0 && ReferenceEquals(_slots[obj.RootSlot], obj);

    /// <summary>Adds <paramref name="obj"/> at the end, unless it is in the list already.</summary>
    public void Add(SceneObject obj)
    {
        if (Contains(obj))
        {
            return;
        }
        if (_used == _slots.Length)
        {
            CloseGaps();
            if (_used * 2 > _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }
        }
        obj.RootSlot = _used;
        _slots[_used++] = obj;
        _version++;
    }

    public void Remove(SceneObject obj)
    {
        if (!Contains(obj))
        {
            return;
        }
        _slots[obj.RootSlot] = null;
        obj.RootSlot = -1;
        _gaps++;
        _version++;
        while (_used > 0 && _slots[_used - 1] == null)
        {
            _used--;
            _gaps--;
        }
        if (_gaps >= GapsWorthClosing && _gaps * 2 > _used)
        {
            CloseGaps();
        }
    }

    public Enumerator GetEnumerator()
    {
        CloseGaps();
        return new Enumerator(this);
    }

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void CloseGaps()
    {
        if (_gaps == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _used; i++)
        {
            var obj = _slots[i];
            if (obj != null)
            {
                obj.RootSlot = kept;
                _slots[kept++] = obj;
            }
        }
        Array.Clear(_slots, kept, _used - kept);
        _used = kept;
        _gaps = 0;
    }

    /// <summary>Walks the roots in order; like a list's, it fails once the list has changed.</summary>
    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly RootList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(RootList list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version)
            {
                throw new InvalidOperationException("The scene's roots changed during the enumeration.");
            }
            if (++_index >= _list._used)
            {
                return false;
            }
            Current = _list._slots[_index]!;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}

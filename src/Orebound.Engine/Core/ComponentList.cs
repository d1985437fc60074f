using System.Collections;

namespace Orebound.Engine;

/// <summary>
/// The components of one kind that a world keeps while they run (enabled on an active object): its cameras,
/// lights, renderers, canvases, particle effects. A component joins through <see cref="IListedComponent"/>, so
/// readers such as the renderer never walk the scene and none of those types repeats the joining.
/// </summary>
public abstract class ComponentList
{
    internal abstract void Add(Component component);

    internal abstract void Remove(Component component);
}

/// <inheritdoc cref="ComponentList"/>
public sealed class ComponentList<T> : ComponentList, IReadOnlyList<T> where T : Component
{
    private readonly bool _keepOrder;
    private T[] _items;
    private int _count;

    /// <param name="keepOrder">
    /// Keep the order of joining (a few cameras, where the first main one wins); otherwise the last one fills a
    /// leaver's place, so thousands of blocks come and go cheaply.
    /// </param>
    public ComponentList(bool keepOrder, int capacity = 4)
    {
        _keepOrder = keepOrder;
        _items = new T[Math.Max(1, capacity)];
    }

    public int Count => _count;

    /// <summary>Changes whenever a component joins or leaves, so a reader can tell its copy is stale.</summary>
    public int Version { get; private set; }

    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override void Add(Component component)
    {
        if (component.ListSlot >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        component.ListSlot = _count;
        _items[_count++] = (T)component;
        Version++;
    }

    internal override void Remove(Component component)
    {
        var slot = component.ListSlot;
        if (slot < 0 || slot >= _count || _items[slot] != component)
        {
            return;
        }
        component.ListSlot = -1;
        _count--;
        Version++;
        if (_keepOrder)
        {
            for (var i = slot; i < _count; i++)
            {
                _items[i] = _items[i + 1];
                _items[i].ListSlot = i;
            }
        }
        else if (slot < _count)
        {
            _items[slot] = _items[_count];
            _items[slot].ListSlot = slot;
        }
        _items[_count] = null!;
    }

    /// <summary>Walks the list without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly ComponentList<T> _list;
        private int _index;

        internal Enumerator(ComponentList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list._items[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list._count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}

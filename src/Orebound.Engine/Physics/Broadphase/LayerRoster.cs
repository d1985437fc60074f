namespace Orebound.Engine.Physics;

/// <summary>
/// Per layer, the broadphase's items listed in cells (the large ones aside) with the block of cells each takes. A
/// query for a thinly peopled layer (a tower's radar looking for a few bots over a mine of blocks) walks that layer's
/// items instead of every cell of its box.
/// </summary>
internal sealed class LayerRoster
{
    private readonly int[][] _members = new int[PhysicsLayers.Count][];
    private readonly int[] _counts = new int[PhysicsLayers.Count];
    private int[] _layerOf = new int[256];
    private int[] _indexOf = new int[256];
    private CellRange[] _ranges = new CellRange[256];

    public LayerRoster()
    {
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            _members[layer] = new int[8];
        }
        Array.Fill(_layerOf, -1);
    }

    public void EnsureItemCapacity(int size)
    {
        if (size <= _layerOf.Length)
        {
            return;
        }
        var old = _layerOf.Length;
        Array.Resize(ref _layerOf, size);
        Array.Fill(_layerOf, -1, old, size - old);
        Array.Resize(ref _indexOf, size);
        Array.Resize(ref _ranges, size);
    }

    /// <summary>Lists <paramref name="item"/> on <paramref name="layer"/> (an out-of-range layer lists it nowhere).</summary>
    public void Add(int item, int layer, in CellRange range)
    {
        _ranges[item] = range;
        if ((uint)layer >= PhysicsLayers.Count)
        {
            _layerOf[item] = -1;
            return;
        }
        ref var members = ref _members[layer];
        if (_counts[layer] == members.Length)
        {
            Array.Resize(ref members, members.Length * 2);
        }
        _layerOf[item] = layer;
        _indexOf[item] = _counts[layer];
        members[_counts[layer]++] = item;
    }

    public void Remove(int item)
    {
        var layer = _layerOf[item];
        if (layer < 0)
        {
            return;
        }
        var members = _members[layer];
        var index = _indexOf[item];
        var last = members[--_counts[layer]];
        members[index] = last;
        _indexOf[last] = index;
        _layerOf[item] = -1;
    }

    public void Move(int item, int layer)
    {
        var range = _ranges[item];
        Remove(item);
        Add(item, layer, range);
    }

    /// <summary>How many items the layers of <paramref name="layers"/> hold.</summary>
    public long Population(int layers)
    {
        long population = 0;
        for (var bits = (uint)layers; bits != 0; bits &= bits - 1)
        {
            population += _counts[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        }
        return population;
    }

    public int Count(int layer) => _counts[layer];

    public int Member(int layer, int index) => _members[layer][index];

    public ref readonly CellRange RangeOf(int item) => ref _ranges[item];
}

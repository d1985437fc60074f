using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>
/// The broadphase: a uniform grid of cubic cells kept in a hash table, so only occupied cells cost memory. An item
/// (a collider's slot number) is listed in every cell its bounding box touches; items that would touch very many
/// cells (floors, big zones) are kept in one short list that every query looks at instead. Gathering marks each
/// item with the query's stamp, so an item in several cells is returned once. Each listing carries its item's layer
/// bit, so a query for one layer (a tower's radar looking for bots) passes over a mine of blocks without looking
/// at any of them.
/// </summary>
internal sealed class SpatialHashGrid
{
    /// <summary>Items whose bounds cover more cells than this are kept in the list of large items.</summary>
    public const int MaxCellsPerItem = 512;

    // Cell coordinates are clamped here, far beyond any level, so huge positions cannot overflow the arithmetic.
    private const int CoordinateLimit = 1 << 20;

    private readonly float _inverseCellSize;
    /// <summary>
    /// First entry of each bucket's chain, or -1. The length stays a power of two, so that masking
    /// a hash with length - 1 gives a valid bucket.
    /// </summary>
    private int[] _bucketHeads;
    private int _bucketMask;

    private Entry[] _entries = new Entry[1024];
    /// <summary>
    /// Slots from here on have never been used; each slot below is either live or in the free list.
    /// </summary>
    private int _entryHighWater;
    private int _freeEntry = -1;
    private int _entryCount;

    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _largeIndexOf = new int[256];
    private int[] _layerBits = new int[256];
    private readonly LayerRoster _roster = new();

    /// <summary>
    /// The stamp of the gathering that last returned each item. New slots hold 0, which no
    /// gathering uses, since BeginGather raises the stamp to at least 1.
    /// </summary>
    private int[] _stamps = new int[256];
    private int _stamp;

    private bool _hasOccupied;
    private int _occupiedMinX, _occupiedMinY, _occupiedMinZ, _occupiedMaxX, _occupiedMaxY, _occupiedMaxZ;

    private struct Entry
    {
        public int Item;
        public int LayerBit;
        public int X, Y, Z;
        public int Next;
    }

    public SpatialHashGrid(float cellSize)
    {
        // Written as a negation so that NaN, which fails every comparison, is refused too.
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number.");
        }
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _bucketHeads = new int[4096];
        _bucketMask = _bucketHeads.Length - 1;
        Array.Fill(_bucketHeads, -1);
        Array.Fill(_largeIndexOf, -1);
    }

    public float CellSize { get; }

    public int EntryCount => _entryCount;

    public int LargeCount => _largeCount;

    /// <summary>The cells a finite box touches.</summary>
    public CellRange RangeOf(in Bounds bounds)
        => new(Cell(bounds.Min.X), Cell(bounds.Min.Y), Cell(bounds.Min.Z), Cell(bounds.Max.X), Cell(bounds.Max.Y), Cell(bounds.Max.Z));

    public int CellOf(float coordinate) => Cell(coordinate);

    /// <summary>
    /// Floor keeps cells even across zero: with cell size 1, -0.5 belongs to cell -1, while a bare
    /// cast would give 0. The clamp comes before the cast because a large float does not fit an
    /// int.
    /// </summary>
    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * _inverseCellSize), -CoordinateLimit, CoordinateLimit);

    public void EnsureItemCapacity(int items)
    {
        if (items <= _stamps.Length)
        {
            return;
        }
        var size = Math.Max(items, _stamps.Length * 2);
        Array.Resize(ref _stamps, size);
        Array.Resize(ref _layerBits, size);
        _roster.EnsureItemCapacity(size);
        var old = _largeIndexOf.Length;
        Array.Resize(ref _largeIndexOf, size);
        Array.Fill(_largeIndexOf, -1, old, size - old);
    }

    /// <summary>Lists <paramref name="item"/> in the cells of <paramref name="range"/>, on layer <paramref name="layer"/>.</summary>
    public void Add(int item, in CellRange range, int layer)
    {
        var layerBit = LayerBit(layer);
        _layerBits[item] = layerBit;
        if (range.CellCount > MaxCellsPerItem)
        {
            if (_largeCount == _large.Length)
            {
                Array.Resize(ref _large, _large.Length * 2);
            }
            _largeIndexOf[item] = _largeCount;
            _large[_largeCount++] = item;
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    AddEntry(item, layerBit, x, y, z);
                }
            }
        }
        _roster.Add(item, layer, range);
        GrowOccupied(range);
    }

    public void Remove(int item, in CellRange range)
    {
        var largeIndex = _largeIndexOf[item];
        if (largeIndex >= 0)
        {
            var last = _large[--_largeCount];
            _large[largeIndex] = last;
            _largeIndexOf[last] = largeIndex;
            _largeIndexOf[item] = -1;
            return;
        }
        _roster.Remove(item);
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    RemoveEntry(item, x, y, z);
                }
            }
        }
    }

    /// <summary>The item's object went onto another layer: its listings in the cells of <paramref name="range"/> follow.</summary>
    public void SetLayer(int item, in CellRange range, int layer)
    {
        var layerBit = LayerBit(layer);
        if (_layerBits[item] == layerBit)
        {
            return;
        }
        _layerBits[item] = layerBit;
        if (_largeIndexOf[item] >= 0)
        {
            return;
        }
        _roster.Move(item, layer);
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    for (var e = _bucketHeads[Hash(x, y, z) & _bucketMask]; e >= 0; e = _entries[e].Next)
                    {
                        ref var entry = ref _entries[e];
                        if (entry.Item == item && entry.X == x && entry.Y == y && entry.Z == z)
                        {
                            entry.LayerBit = layerBit;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Starts a gathering: items met from now on are returned once each.</summary>
    public void BeginGather()
    {
        // Before the stamp would overflow, old marks are wiped, as they could otherwise match a
        // reused stamp and hide items.
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 0;
        }
        _stamp++;
    }

    /// <summary>Appends the items on the layers of <paramref name="layers"/> listed in the cells of <paramref name="wanted"/>, and the large items.</summary>
    public void GatherRange(in CellRange wanted, int layers, ref int[] results, ref int count)
    {
        GatherLarge(layers, ref results, ref count);
        // Cells that never held an item hold none: a tower's tall sphere over a flat level looks only at the few
        // layers of cells the level's things stand in.
        if (!TryClampToOccupied(wanted, out var range))
        {
            return;
        }
        if (layers != -1 && _roster.Population(layers) < range.CellCount)
        {
            GatherMembers(range, layers, ref results, ref count);
            return;
        }
        if (range.CellCount > _entryCount + 64L)
        {
            // Wider than everything listed: walking the entries is cheaper than walking the cells.
            GatherEntriesIn(range, layers, ref results, ref count);
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    GatherCell(x, y, z, layers, ref results, ref count);
                }
            }
        }
    }

    public void GatherLarge(int layers, ref int[] results, ref int count)
    {
        for (var i = 0; i < _largeCount; i++)
        {
            var item = _large[i];
            if (Matches(_layerBits[item], layers))
            {
                Take(item, ref results, ref count);
            }
        }
    }

    public void GatherCell(int x, int y, int z, int layers, ref int[] results, ref int count)
    {
        for (var e = _bucketHeads[Hash(x, y, z) & _bucketMask]; e >= 0; e = _entries[e].Next)
        {
            ref var entry = ref _entries[e];
            if (Matches(entry.LayerBit, layers) && entry.X == x && entry.Y == y && entry.Z == z)
            {
                Take(entry.Item, ref results, ref count);
            }
        }
    }

    private bool TryClampToOccupied(in CellRange range, out CellRange clamped)
    {
        clamped = default;
        if (!_hasOccupied)
        {
            return false;
        }
        var minX = Math.Max(range.MinX, _occupiedMinX);
        var minY = Math.Max(range.MinY, _occupiedMinY);
        var minZ = Math.Max(range.MinZ, _occupiedMinZ);
        var maxX = Math.Min(range.MaxX, _occupiedMaxX);
        var maxY = Math.Min(range.MaxY, _occupiedMaxY);
        var maxZ = Math.Min(range.MaxZ, _occupiedMaxZ);
        if (minX > maxX || minY > maxY || minZ > maxZ)
        {
            return false;
        }
        clamped = new CellRange(minX, minY, minZ, maxX, maxY, maxZ);
        return true;
    }

    /// <summary>The box of cells that have ever held an item, in world units; false while none has.</summary>
    public bool TryGetOccupiedBounds(out Bounds bounds)
    {
        if (!_hasOccupied)
        {
            bounds = default;
            return false;
        }
        // Cell n spans n to n + 1 cell sizes, hence the + 1 at the high end: cells 0 to 2 of size
        // 4 give 0 to 12. Remove does not shrink this box.
        bounds = new Bounds(
            new Vector3(_occupiedMinX, _occupiedMinY, _occupiedMinZ) * CellSize,
            new Vector3(_occupiedMaxX + 1, _occupiedMaxY + 1, _occupiedMaxZ + 1) * CellSize);
        return true;
    }

    /// <summary>The items of the layers asked for whose cells meet <paramref name="range"/>, found by their layers' rosters.</summary>
    private void GatherMembers(in CellRange range, int layers, ref int[] results, ref int count)
    {
        for (var bits = (uint)layers; bits != 0; bits &= bits - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            for (var i = 0; i < _roster.Count(layer); i++)
            {
                var item = _roster.Member(layer, i);
                ref readonly var cells = ref _roster.RangeOf(item);
                if (cells.MinX <= range.MaxX && cells.MaxX >= range.MinX
                    && cells.MinY <= range.MaxY && cells.MaxY >= range.MinY
                    && cells.MinZ <= range.MaxZ && cells.MaxZ >= range.MinZ)
                {
                    Take(item, ref results, ref count);
                }
            }
        }
    }

    private void GatherEntriesIn(in CellRange range, int layers, ref int[] results, ref int count)
    {
        for (var e = 0; e < _entryHighWater; e++)
        {
            ref var entry = ref _entries[e];
            if (entry.Item >= 0 && Matches(entry.LayerBit, layers)
                && entry.X >= range.MinX && entry.X <= range.MaxX
                && entry.Y >= range.MinY && entry.Y <= range.MaxY
                && entry.Z >= range.MinZ && entry.Z <= range.MaxZ)
            {
                Take(entry.Item, ref results, ref count);
            }
        }
    }

    /// <summary>
    /// The caller's array may be replaced by a larger one, so it goes by reference. It must not
    /// start empty, because doubling a length of 0 adds no room.
    /// </summary>
    private void Take(int item, ref int[] results, ref int count)
    {
        if (_stamps[item] == _stamp)
        {
            return;
        }
        _stamps[item] = _stamp;
        if (count == results.Length)
        {
            Array.Resize(ref results, results.Length * 2);
        }
        results[count++] = item;
    }

    private void AddEntry(int item, int layerBit, int x, int y, int z)
    {
        int index;
        if (_freeEntry >= 0)
        {
            index = _freeEntry;
            _freeEntry = _entries[index].Next;
        }
        else
        {
            if (_entryHighWater == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }
            index = _entryHighWater++;
        }
        var bucket = Hash(x, y, z) & _bucketMask;
        _entries[index] = new Entry { Item = item, LayerBit = layerBit, X = x, Y = y, Z = z, Next = _bucketHeads[bucket] };
        _bucketHeads[bucket] = index;
        _entryCount++;
        if (_entryCount > _bucketHeads.Length * 2)
        {
            Rehash(_bucketHeads.Length * 4);
        }
    }

    private void RemoveEntry(int item, int x, int y, int z)
    {
        var bucket = Hash(x, y, z) & _bucketMask;
        var previous = -1;
        for (var e = _bucketHeads[bucket]; e >= 0; e = _entries[e].Next)
        {
            ref var entry = ref _entries[e];
            if (entry.Item == item && entry.X == x && entry.Y == y && entry.Z == z)
            {
                if (previous < 0)
                {
                    _bucketHeads[bucket] = entry.Next;
                }
                else
                {
                    _entries[previous].Next = entry.Next;
                }
                // The entry has left its bucket chain by now, so Next is free to carry the free
                // list.
                entry.Item = -1;
                entry.Next = _freeEntry;
                _freeEntry = e;
                _entryCount--;
                return;
            }
            previous = e;
        }
    }

    private void Rehash(int bucketCount)
    {
        _bucketHeads = new int[bucketCount];
        _bucketMask = bucketCount - 1;
        Array.Fill(_bucketHeads, -1);
        // Entries keep their slots and only Next is rebuilt. Freed ones are skipped because their
        // Next holds the free list together.
        for (var e = 0; e < _entryHighWater; e++)
        {
            ref var entry = ref _entries[e];
            if (entry.Item < 0)
            {
                continue;
            }
            var bucket = Hash(entry.X, entry.Y, entry.Z) & _bucketMask;
            entry.Next = _bucketHeads[bucket];
            _bucketHeads[bucket] = e;
        }
    }

    private void GrowOccupied(in CellRange range)
    {
        // The first range is taken as it is; merging it with the zeros of the fields would stretch
        // the box to cell 0.
        if (!_hasOccupied)
        {
            _hasOccupied = true;
            (_occupiedMinX, _occupiedMinY, _occupiedMinZ) = (range.MinX, range.MinY, range.MinZ);
            (_occupiedMaxX, _occupiedMaxY, _occupiedMaxZ) = (range.MaxX, range.MaxY, range.MaxZ);
            return;
        }
        _occupiedMinX = Math.Min(_occupiedMinX, range.MinX);
        _occupiedMinY = Math.Min(_occupiedMinY, range.MinY);
        _occupiedMinZ = Math.Min(_occupiedMinZ, range.MinZ);
        _occupiedMaxX = Math.Max(_occupiedMaxX, range.MaxX);
        _occupiedMaxY = Math.Max(_occupiedMaxY, range.MaxY);
        _occupiedMaxZ = Math.Max(_occupiedMaxZ, range.MaxZ);
    }

    // A layer out of range has no bit: only a gathering of every layer meets it.
    private static int LayerBit(int layer) => (uint)layer < PhysicsLayers.Count ? 1 << layer : 0;

    private static bool Matches(int layerBit, int layers) => layers == -1 || (layerBit & layers) != 0;

    /// <summary>
    /// The products may wrap and the result may be negative; masking by the callers still gives a
    /// bucket from 0 to _bucketMask.
    /// </summary>
    private static int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791));
}

using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>
/// The world's physics: every enabled collider in a spatial hash grid, the queries (sphere overlap, sphere check,
/// raycast, box overlap), the motion of character motors, and the trigger volumes, whose entering and leaving
/// colliders are reported at each physics step. Nothing here simulates forces: things move by their own code.
/// </summary>
/// <remarks>
/// Query results come in a stable order: by when each collider first took part in physics, oldest first. A query
/// with more hits than its buffer keeps the oldest ones. Queries see trigger volumes unless told otherwise.
/// </remarks>
public sealed class PhysicsWorld : IWorldService<PhysicsWorld>, IWorldSystem
{
    public const float DefaultCellSize = 2f;

    private readonly SpatialHashGrid _grid;
    private readonly TriggerTracker _triggers = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _movers = new();
    private Collider?[] _slots = new Collider?[256];
    private int[] _freeSlots = new int[64];
    private int _freeSlotCount;
    private int _slotHighWater;
    private int _nextSequence;
    private int[] _candidates = new int[256];
    private Collider[] _hits = new Collider[64];
    private PhysicsLayers _layers = PhysicsLayers.CreateDefault();

    /// <param name="cellSize">Edge of a broadphase cell in world units: about the size of the common query.</param>
    public PhysicsWorld(float cellSize = DefaultCellSize)
    {
        _grid = new SpatialHashGrid(cellSize);
    }

    static PhysicsWorld IWorldService<PhysicsWorld>.Create(World world) => new();

    public float CellSize => _grid.CellSize;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>The names of the layers; replaced when the scene data's table is loaded.</summary>
    public PhysicsLayers Layers
    {
        get => _layers;
        set => _layers = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal IReadOnlyList<Collider> Movers => _movers;

    // ---- Queries. ----

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="mask"/> that touch the sphere, at most
    /// as many as it holds, and returns how many it wrote. Entries past that count are left as they were.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }
        SyncMoved();
        var region = new Bounds(center - new Vector3(radius), center + new Vector3(radius));
        var candidates = Gather(region, mask);
        var hits = 0;
        for (var i = 0; i < candidates; i++)
        {
            var c = _slots[_candidates[i]]!;
            if (Accepts(c, mask, triggers) && c.Shape.Bounds.Intersects(region) && ShapeTests.OverlapsSphere(c.Shape, center, radius))
            {
                AddHit(c, ref hits);
            }
        }
        return CopyHitsInOrder(hits, results);
    }

    /// <summary>True when any collider on <paramref name="mask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }
        SyncMoved();
        var region = new Bounds(center - new Vector3(radius), center + new Vector3(radius));
        var candidates = Gather(region, mask);
        for (var i = 0; i < candidates; i++)
        {
            var c = _slots[_candidates[i]]!;
            if (Accepts(c, mask, triggers) && c.Shape.Bounds.Intersects(region) && ShapeTests.OverlapsSphere(c.Shape, center, radius))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Appends to <paramref name="results"/> the colliders on <paramref name="mask"/> whose shape touches the box, in
    /// the stable order. Meant for occasional work such as collecting navigation sources.
    /// </summary>
    public void OverlapBounds(Bounds box, List<Collider> results, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!box.IsFinite)
        {
            return;
        }
        SyncMoved();
        var boxShape = WorldShape.Box(box.Center, Quaternion.Identity, box.Extents);
        var candidates = Gather(box, mask);
        var hits = 0;
        for (var i = 0; i < candidates; i++)
        {
            var c = _slots[_candidates[i]]!;
            if (Accepts(c, mask, triggers) && ShapeTests.Overlaps(c.Shape, boxShape))
            {
                AddHit(c, ref hits);
            }
        }
        SortHits(hits);
        for (var i = 0; i < hits; i++)
        {
            results.Add(_hits[i]);
        }
        Array.Clear(_hits, 0, hits);
    }

    /// <summary>
    /// The first collider on <paramref name="mask"/> that the ray meets within <paramref name="maxDistance"/>. A ray
    /// that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include)
    {
        hit = default;
        var length = direction.Length();
        if (!IsFinite(origin) || !(length > 1e-12f) || !float.IsFinite(length) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        direction /= length;
        SyncMoved();
        var walk = new RayWalk(this, origin, direction, mask, triggers, maxDistance);
        walk.TestLarge();
        walk.WalkCells();
        if (walk.Best == null)
        {
            return false;
        }
        hit = new RaycastHit(walk.Best, origin + direction * walk.BestDistance, walk.BestNormal, walk.BestDistance);
        return true;
    }

    // ---- The physics step. ----

    int IWorldSystem.Order => SystemOrder.Physics;

    void IWorldSystem.OnPhysicsStep(World world, float fixedDeltaTime) => Step();

    /// <summary>One physics step: moved colliders are re-filed, then trigger volumes report what entered and left.</summary>
    public void Step()
    {
        SyncMoved();
        _triggers.Update(this);
    }

    // ---- Reporting to triggers. ----

    /// <summary>
    /// Looks again at whether the object's colliders are reported to trigger volumes, after a marker
    /// (<see cref="IReportsToTriggers"/>) was added to or removed from it.
    /// </summary>
    public void RefreshReporting(SceneObject sceneObject) => RefreshReporting(sceneObject, null);

    /// <param name="leaving">A marker being destroyed, which no longer counts.</param>
    internal void RefreshReporting(SceneObject sceneObject, Component? leaving)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var reports = HasReportingMarker(sceneObject, leaving);
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Owner == this && c.Slot >= 0 && c.ReportsToTriggers != reports)
            {
                SetReporting(c, reports);
            }
        }
    }

    private static bool HasReportingMarker(SceneObject sceneObject, Component? leaving)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IReportsToTriggers && !c.IsDestroyed && c != leaving)
            {
                return true;
            }
        }
        return false;
    }

    private void SetReporting(Collider c, bool reports)
    {
        c.ReportsToTriggers = reports;
        if (reports)
        {
            c.MoverIndex = _movers.Count;
            _movers.Add(c);
            return;
        }
        var last = _movers[^1];
        _movers[c.MoverIndex] = last;
        last.MoverIndex = c.MoverIndex;
        _movers.RemoveAt(_movers.Count - 1);
        c.MoverIndex = -1;
    }

    // ---- Registration, called by colliders as they are enabled and disabled. ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }
        var slot = _freeSlotCount > 0 ? _freeSlots[--_freeSlotCount] : _slotHighWater++;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }
        _grid.EnsureItemCapacity(_slots.Length);
        _slots[slot] = c;
        c.Slot = slot;
        c.Owner = this;
        if (c.Sequence < 0)
        {
            c.Sequence = _nextSequence++;
        }
        c.Generation++;
        ColliderCount++;
        c.Transform.AddWatcher(c);
        c.RefreshShape();
        File(c);
        if (HasReportingMarker(c.SceneObject, null))
        {
            SetReporting(c, true);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0 || c.Owner != this)
        {
            return;
        }
        if (c.ReportsToTriggers)
        {
            SetReporting(c, false);
        }
        if (c.InGrid)
        {
            _grid.Remove(c.Slot, c.Cells);
            c.InGrid = false;
        }
        c.Transform.RemoveWatcher(c);
        _slots[c.Slot] = null;
        if (_freeSlotCount == _freeSlots.Length)
        {
            Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        }
        _freeSlots[_freeSlotCount++] = c.Slot;
        c.Slot = -1;
        c.ShapeDirty = true;
        ColliderCount--;
    }

    /// <summary>The collider's pose or shape changed: it is re-filed before the next query.</summary>
    internal void Enqueue(Collider c)
    {
        c.ShapeDirty = true;
        if (!c.QueuedForSync && c.Slot >= 0)
        {
            c.QueuedForSync = true;
            _dirty.Add(c);
        }
    }

    /// <summary>Re-files the colliders that moved or changed shape since the last query.</summary>
    internal void SyncMoved()
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.QueuedForSync = false;
            if (c.Slot < 0 || c.Owner != this)
            {
                continue;
            }
            c.RefreshShape();
            Refile(c);
        }
        _dirty.Clear();
    }

    private void File(Collider c)
    {
        if (!c.Shape.IsFinite)
        {
            return; // a shape at an impossible place touches nothing until it moves back
        }
        c.Cells = _grid.RangeOf(c.Shape.Bounds);
        c.FiledLayer = c.Layer;
        _grid.Add(c.Slot, c.Cells, c.FiledLayer);
        c.InGrid = true;
    }

    private void Refile(Collider c)
    {
        if (c.InGrid)
        {
            if (c.Shape.IsFinite && _grid.RangeOf(c.Shape.Bounds) == c.Cells)
            {
                if (c.FiledLayer != c.Layer)
                {
                    c.FiledLayer = c.Layer;
                    _grid.SetLayer(c.Slot, c.Cells, c.FiledLayer);
                }
                return;
            }
            _grid.Remove(c.Slot, c.Cells);
            c.InGrid = false;
        }
        File(c);
    }

    // ---- Shared helpers of the queries, the motor and the triggers. ----

    /// <summary>Gathers into the candidate buffer the colliders filed in the cells of <paramref name="region"/>.</summary>
    /// <summary>The colliders listed near <paramref name="region"/>, of the layers of <paramref name="mask"/> only (all by default).</summary>
    internal int Gather(in Bounds region, LayerMask? mask = null)
    {
        _grid.BeginGather();
        var count = 0;
        _grid.GatherRange(_grid.RangeOf(region), (mask ?? LayerMask.Everything).Value, ref _candidates, ref count);
        return count;
    }

    internal Collider CandidateAt(int index) => _slots[_candidates[index]]!;

    /// <summary>The solid colliders on <paramref name="mask"/> near <paramref name="region"/>, minus <paramref name="self"/>'s object and what hangs under it.</summary>
    internal int GatherSolids(in Bounds region, LayerMask mask, Collider self, ref Collider[] buffer)
    {
        var candidates = Gather(region, mask);
        var count = 0;
        var selfTransform = self.Transform;
        for (var i = 0; i < candidates; i++)
        {
            var c = _slots[_candidates[i]]!;
            if (c.IsTrigger || !mask.Contains(c.SceneObject.Layer) || !c.Shape.Bounds.Intersects(region)
                || c.Transform.IsChildOf(selfTransform))
            {
                continue;
            }
            if (count == buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
            }
            buffer[count++] = c;
        }
        return count;
    }

    private static bool Accepts(Collider c, LayerMask mask, QueryTriggers triggers)
        => mask.Contains(c.SceneObject.Layer) && (triggers == QueryTriggers.Include || !c.IsTrigger);

    private void AddHit(Collider c, ref int hits)
    {
        if (hits == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
        }
        _hits[hits++] = c;
    }

    private int CopyHitsInOrder(int hits, Collider[] results)
    {
        var written = Math.Min(hits, results.Length);
        if (written > 0)
        {
            SortHits(hits);
            Array.Copy(_hits, results, written);
        }
        Array.Clear(_hits, 0, hits);
        return written;
    }

    private void SortHits(int hits)
    {
        // Short lists (the usual query) by insertion; a long one (a level's every block, for its navigation mesh)
        // by the library's sort: insertion over 2,500 hits in the grid's order cost ~8 ms. Both allocate nothing,
        // and sequences are unique, so the order is the same either way.
        if (hits > 32)
        {
            Array.Sort(_hits, 0, hits, BySequence.Instance);
            return;
        }
        for (var i = 1; i < hits; i++)
        {
            var c = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Sequence > c.Sequence)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = c;
        }
    }

    private sealed class BySequence : IComparer<Collider>
    {
        public static readonly BySequence Instance = new();

        public int Compare(Collider? a, Collider? b) => a!.Sequence.CompareTo(b!.Sequence);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A ray's walk through the grid, cell by cell, nearest first, until a hit is nearer than the next cell.</summary>
    private struct RayWalk
    {
        private readonly PhysicsWorld _world;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly LayerMask _mask;
        private readonly QueryTriggers _triggers;

        public Collider? Best;
        public float BestDistance;
        public Vector3 BestNormal;

        public RayWalk(PhysicsWorld world, Vector3 origin, Vector3 direction, LayerMask mask, QueryTriggers triggers, float maxDistance)
        {
            _world = world;
            _origin = origin;
            _direction = direction;
            _mask = mask;
            _triggers = triggers;
            Best = null;
            BestDistance = maxDistance;
            BestNormal = default;
            world._grid.BeginGather();
        }

        public void TestLarge()
        {
            var count = 0;
            _world._grid.GatherLarge(_mask.Value, ref _world._candidates, ref count);
            TestCandidates(count);
        }

        public void WalkCells()
        {
            var grid = _world._grid;
            if (!grid.TryGetOccupiedBounds(out var occupied) || !EnterBox(occupied, out var tEnter, out var tExit))
            {
                return;
            }
            var cellSize = grid.CellSize;
            var start = _origin + _direction * tEnter;
            var x = FirstCell(grid, start.X, occupied.Min.X, occupied.Max.X);
            var y = FirstCell(grid, start.Y, occupied.Min.Y, occupied.Max.Y);
            var z = FirstCell(grid, start.Z, occupied.Min.Z, occupied.Max.Z);
            Axis(_direction.X, start.X, x, cellSize, tEnter, out var stepX, out var nextX, out var deltaX);
            Axis(_direction.Y, start.Y, y, cellSize, tEnter, out var stepY, out var nextY, out var deltaY);
            Axis(_direction.Z, start.Z, z, cellSize, tEnter, out var stepZ, out var nextZ, out var deltaZ);
            var cellEnter = tEnter;
            while (cellEnter <= BestDistance && cellEnter <= tExit)
            {
                var count = 0;
                grid.GatherCell(x, y, z, _mask.Value, ref _world._candidates, ref count);
                TestCandidates(count);
                if (nextX <= nextY && nextX <= nextZ)
                {
                    cellEnter = nextX;
                    nextX += deltaX;
                    x += stepX;
                }
                else if (nextY <= nextZ)
                {
                    cellEnter = nextY;
                    nextY += deltaY;
                    y += stepY;
                }
                else
                {
                    cellEnter = nextZ;
                    nextZ += deltaZ;
                    z += stepZ;
                }
            }
        }

        private void TestCandidates(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var c = _world._slots[_world._candidates[i]]!;
                if (!Accepts(c, _mask, _triggers))
                {
                    continue;
                }
                if (RayTests.Raycast(c.Shape, _origin, _direction, BestDistance, out var distance, out var normal)
                    && (Best == null || distance < BestDistance || (distance == BestDistance && c.Sequence < Best.Sequence)))
                {
                    Best = c;
                    BestDistance = distance;
                    BestNormal = normal;
                }
            }
        }

        /// <summary>Where the ray is inside the box, clipped to its length.</summary>
        private readonly bool EnterBox(in Bounds box, out float tEnter, out float tExit)
        {
            tEnter = 0f;
            tExit = BestDistance;
            for (var axis = 0; axis < 3; axis++)
            {
                var o = axis == 0 ? _origin.X : axis == 1 ? _origin.Y : _origin.Z;
                var d = axis == 0 ? _direction.X : axis == 1 ? _direction.Y : _direction.Z;
                var min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
                var max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
                if (MathF.Abs(d) < 1e-12f)
                {
                    if (o < min || o > max)
                    {
                        return false;
                    }
                    continue;
                }
                var t1 = (min - o) / d;
                var t2 = (max - o) / d;
                if (t1 > t2)
                {
                    (t1, t2) = (t2, t1);
                }
                tEnter = MathF.Max(tEnter, t1);
                tExit = MathF.Min(tExit, t2);
                if (tEnter > tExit)
                {
                    return false;
                }
            }
            return true;
        }

        // The entry point lies on the occupied box's surface and can round into the cell just outside it.
        private static int FirstCell(SpatialHashGrid grid, float coordinate, float occupiedMin, float occupiedMax)
            => Math.Clamp(grid.CellOf(coordinate), grid.CellOf(occupiedMin + grid.CellSize * 0.5f), grid.CellOf(occupiedMax - grid.CellSize * 0.5f));

        private static void Axis(float d, float start, int cell, float cellSize, float tStart, out int step, out float next, out float delta)
        {
            if (d > 0f)
            {
                step = 1;
                delta = cellSize / d;
                next = tStart + ((cell + 1) * cellSize - start) / d;
            }
            else if (d < 0f)
            {
                step = -1;
                delta = -cellSize / d;
                next = tStart + (cell * cellSize - start) / d;
            }
            else
            {
                step = 0;
                delta = float.PositiveInfinity;
                next = float.PositiveInfinity;
            }
        }
    }
}

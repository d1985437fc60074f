using System.Numerics;

namespace Orebound.Engine.Navigation;

internal sealed partial class NavSurface
{
    // Search state, kept between searches (main thread only); a stamp per search saves clearing it.
    private readonly RectHeap _open = new();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private float[] _cost = Array.Empty<float>();
    private Vector3[] _entry = Array.Empty<Vector3>();
    private int[] _cameFrom = Array.Empty<int>();
    private int[] _viaPortal = Array.Empty<int>();
    private int _stamp;
    private Vector3[] _left = new Vector3[32];
    private Vector3[] _right = new Vector3[32];

    /// <summary>How many rectangles the last search took off its open list (for benchmarks and tests).</summary>
    public int LastSearchExpanded { get; private set; }

    /// <summary>
    /// A path from <paramref name="startPoint"/> (in <paramref name="start"/>) to <paramref name="goalPoint"/> (in
    /// <paramref name="goal"/>): A* over the rectangles, then the funnel through their portals. Points in different
    /// components are answered at once, without a search.
    /// </summary>
    public bool FindPath(in NavLocation start, Vector3 startPoint, in NavLocation goal, Vector3 goalPoint, int areaMask, ReadOnlySpan<float> areaCost, NavMeshPath path, bool skipComponentCheck = false)
    {
        path.Clear();
        LastSearchExpanded = 0;
        var from = CellRect[start.Cell];
        var to = CellRect[goal.Cell];
        if (!skipComponentCheck && Rects[from].Component != Rects[to].Component)
        {
            return false;
        }
        if (from == to)
        {
            path.Add(startPoint);
            path.Add(goalPoint);
            path.Status = NavMeshPathStatus.PathComplete;
            return true;
        }
        if (!Search(from, startPoint, to, goalPoint, areaMask, areaCost))
        {
            return false;
        }
        Funnel(from, startPoint, to, goalPoint, path);
        path.Status = NavMeshPathStatus.PathComplete;
        return true;
    }

    private bool Search(int from, Vector3 startPoint, int to, Vector3 goalPoint, int areaMask, ReadOnlySpan<float> areaCost)
    {
        PrepareSearch();
        var stamp = _stamp;
        _open.Clear();
        _seen[from] = stamp;
        _cost[from] = 0f;
        _entry[from] = startPoint;
        _cameFrom[from] = -1;
        _open.Push(Vector3.Distance(startPoint, goalPoint), from);
        while (_open.Count > 0)
        {
            var r = _open.Pop();
            if (_closed[r] == stamp)
            {
                continue;
            }
            _closed[r] = stamp;
            LastSearchExpanded++;
            if (r == to)
            {
                return true;
            }
            ref readonly var rect = ref Rects[r];
            var here = _entry[r];
            var unit = areaCost[rect.Area];
            var end = rect.PortalStart + rect.PortalCount;
            for (var p = rect.PortalStart; p < end; p++)
            {
                ref readonly var portal = ref Portals[p];
                var n = portal.To;
                if (_closed[n] == stamp || (areaMask & (1 << Rects[n].Area)) == 0)
                {
                    continue;
                }
                // The rectangle is reached where the way from here to the goal through its portal is shortest.
                var entry = Cheapest(here, goalPoint, portal.Left, portal.Right);
                var cost = _cost[r] + Vector3.Distance(here, entry) * unit;
                if (_seen[n] == stamp && cost >= _cost[n])
                {
                    continue;
                }
                _seen[n] = stamp;
                _cost[n] = cost;
                _entry[n] = entry;
                _cameFrom[n] = r;
                _viaPortal[n] = p;
                _open.Push(cost + Vector3.Distance(entry, goalPoint), n);
            }
        }
        return false;
    }

    private void PrepareSearch()
    {
        if (_seen.Length < RectCount)
        {
            var size = Math.Max(RectCount, _seen.Length * 2);
            _seen = new int[size];
            _closed = new int[size];
            _cost = new float[size];
            _entry = new Vector3[size];
            _cameFrom = new int[size];
            _viaPortal = new int[size];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }

    /// <summary>Forgets the search state: the rectangles were rebuilt, so stamps of old searches mean nothing.</summary>
    public void ResetSearch()
    {
        Array.Clear(_seen);
        Array.Clear(_closed);
        _stamp = 0;
    }

    /// <summary>Where the straight line from <paramref name="from"/> to <paramref name="goal"/> crosses the portal, clamped to it.</summary>
    private static Vector3 Crossing(Vector3 from, Vector3 goal, Vector3 a, Vector3 b)
    {
        var dx = goal.X - from.X;
        var dz = goal.Z - from.Z;
        var ex = b.X - a.X;
        var ez = b.Z - a.Z;
        var denominator = dx * ez - dz * ex;
        float t;
        if (MathF.Abs(denominator) < 1e-9f)
        {
            return ClosestOnSegment(from, a, b);
        }
        t = -(dx * (a.Z - from.Z) - dz * (a.X - from.X)) / denominator;
        return Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>The point of the portal that makes the way from <paramref name="from"/> through it to <paramref name="goal"/> shortest.</summary>
    private static Vector3 Cheapest(Vector3 from, Vector3 goal, Vector3 a, Vector3 b)
    {
        // Mirror the goal across the portal's line when both lie on one side: the straight line then crosses it at the best point.
        var ex = b.X - a.X;
        var ez = b.Z - a.Z;
        var sideFrom = ex * (from.Z - a.Z) - ez * (from.X - a.X);
        var sideGoal = ex * (goal.Z - a.Z) - ez * (goal.X - a.X);
        if (sideFrom * sideGoal > 0f)
        {
            var lengthSquared = ex * ex + ez * ez;
            var t = ((goal.X - a.X) * ex + (goal.Z - a.Z) * ez) / lengthSquared;
            var foot = new Vector3(a.X + ex * t, goal.Y, a.Z + ez * t);
            goal = new Vector3(2f * foot.X - goal.X, goal.Y, 2f * foot.Z - goal.Z);
        }
        return Crossing(from, goal, a, b);
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? ((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Y) / lengthSquared : 0f;
        return Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>The string pulled tight through the portals of the rectangles the search went through.</summary>
    private void Funnel(int from, Vector3 startPoint, int to, Vector3 goalPoint, NavMeshPath path)
    {
        var count = 2;
        for (var r = to; r != from; r = _cameFrom[r])
        {
            count++;
        }
        Grow(ref _left, count);
        Grow(ref _right, count);
        _left[0] = _right[0] = startPoint;
        _left[count - 1] = _right[count - 1] = goalPoint;
        var i = count - 2;
        for (var r = to; r != from; r = _cameFrom[r])
        {
            ref readonly var portal = ref Portals[_viaPortal[r]];
            _left[i] = portal.Left;
            _right[i] = portal.Right;
            i--;
        }
        StringPuller.Pull(_left.AsSpan(0, count), _right.AsSpan(0, count), path);
    }
}

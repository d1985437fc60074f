using System.Numerics;
using Orebound.Engine.Navigation;

namespace Orebound.Bench.Navigation;

/// <summary>
/// The baseline of the path query: A* straight over the mesh's cells (8 neighbours, the octile distance), with no
/// rectangles and no string pulling, as a grid-based navigation would do it.
/// </summary>
internal sealed class GridSearch
{
    private readonly NavSurface _surface;
    private readonly float[] _cost;
    private readonly int[] _closed;
    private readonly int[] _seen;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    public GridSearch(NavSurface surface)
    {
        _surface = surface;
        _cost = new float[surface.CellCount];
        _closed = new int[surface.CellCount];
        _seen = new int[surface.CellCount];
    }

    /// <summary>The cost of the cheapest way between the cells under two points, or -1.</summary>
    public float Search(Vector3 from, Vector3 to)
    {
        var s = _surface;
        var start = s.Locate(from, NavAreas.AllAreas);
        var goal = s.Locate(to, NavAreas.AllAreas);
        if (!start.IsValid || !goal.IsValid)
        {
            return -1f;
        }
        _stamp++;
        _open.Clear();
        _cost[start.Cell] = 0f;
        _seen[start.Cell] = _stamp;
        _open.Enqueue(start.Cell, 0f);
        var goalCenter = s.CellCenter(goal.X, goal.Z, goal.Cell);
        while (_open.TryDequeue(out var c, out _))
        {
            if (_closed[c] == _stamp)
            {
                continue;
            }
            _closed[c] = _stamp;
            if (c == goal.Cell)
            {
                return _cost[c];
            }
            for (var dir = 0; dir < 4; dir++)
            {
                var n = s.Link(c, dir);
                if (n < 0)
                {
                    continue;
                }
                Relax(c, n, 1f, goalCenter);
                // The diagonal, when both ways round the corner are open.
                var side = s.Link(c, (dir + 1) % 4);
                var corner = side >= 0 ? s.Link(n, (dir + 1) % 4) : -1;
                if (corner >= 0 && s.Link(side, dir) == corner)
                {
                    Relax(c, corner, 1.41421356f, goalCenter);
                }
            }
        }
        return -1f;
    }

    private void Relax(int from, int to, float step, Vector3 goal)
    {
        if (_closed[to] == _stamp)
        {
            return;
        }
        var cost = _cost[from] + step * _surface.CellSize;
        if (_seen[to] == _stamp && cost >= _cost[to])
        {
            return;
        }
        _seen[to] = _stamp;
        _cost[to] = cost;
        _surface.ColumnOf(to, out var x, out var z);
        var p = _surface.CellCenter(x, z, to);
        var dx = MathF.Abs(p.X - goal.X);
        var dz = MathF.Abs(p.Z - goal.Z);
        var octile = MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
        _open.Enqueue(to, cost + octile);
    }
}

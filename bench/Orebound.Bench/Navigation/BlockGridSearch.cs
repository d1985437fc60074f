using System.Numerics;

namespace Orebound.Bench.Navigation;

/// <summary>
/// The plain baseline of the path query: A* over the level's own 1 m cells, free or holding a block (8 neighbours, no
/// cutting a block's corner, the octile distance), as a tile game's navigation would do it. No agent radius, no mesh:
/// the cheapest honest way to answer "how far, and is there a way".
/// </summary>
internal sealed class BlockGridSearch
{
    private readonly int _size;
    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _closed;
    private readonly int[] _seen;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    public BlockGridSearch(int size, IEnumerable<(int X, int Z)> blocks)
    {
        _size = size;
        _blocked = new bool[size * size];
        foreach (var (x, z) in blocks)
        {
            _blocked[z * size + x] = true;
        }
        _cost = new float[size * size];
        _closed = new int[size * size];
        _seen = new int[size * size];
    }

    /// <summary>The length of the cheapest way between the cells under two points, or -1.</summary>
    public float Search(Vector3 from, Vector3 to)
    {
        var start = CellOf(from);
        var goal = CellOf(to);
        if (start < 0 || goal < 0 || _blocked[start] || _blocked[goal])
        {
            return -1f;
        }
        _stamp++;
        _open.Clear();
        _cost[start] = 0f;
        _seen[start] = _stamp;
        _open.Enqueue(start, 0f);
        var gx = goal % _size;
        var gz = goal / _size;
        while (_open.TryDequeue(out var c, out _))
        {
            if (_closed[c] == _stamp)
            {
                continue;
            }
            _closed[c] = _stamp;
            if (c == goal)
            {
                return _cost[c];
            }
            var x = c % _size;
            var z = c / _size;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0 || !Free(x + dx, z + dz))
                    {
                        continue;
                    }
                    var diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!Free(x + dx, z) || !Free(x, z + dz)))
                    {
                        continue;
                    }
                    Relax(c, (z + dz) * _size + x + dx, diagonal ? 1.41421356f : 1f, gx, gz);
                }
            }
        }
        return -1f;
    }

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < _size && z < _size && !_blocked[z * _size + x];

    private int CellOf(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X);
        var z = (int)MathF.Floor(p.Z);
        return x >= 0 && z >= 0 && x < _size && z < _size ? z * _size + x : -1;
    }

    private void Relax(int from, int to, float step, int gx, int gz)
    {
        if (_closed[to] == _stamp)
        {
            return;
        }
        var cost = _cost[from] + step;
        if (_seen[to] == _stamp && cost >= _cost[to])
        {
            return;
        }
        _seen[to] = _stamp;
        _cost[to] = cost;
        var dx = Math.Abs(to % _size - gx);
        var dz = Math.Abs(to / _size - gz);
        _open.Enqueue(to, cost + Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz));
    }
}

using System.Numerics;
using Orebound.Engine.Navigation;

namespace Orebound.Autopilot;

/// <summary>
/// The way to the current goal over the map: its corners, and which one the miner walks toward. A corner counts
/// as passed once the miner is within <see cref="CornerReach"/> of it, so steering never circles a point.
/// </summary>
internal sealed class Route
{
    public const float CornerReach = 0.3f;

    private readonly NavMeshPath _path = new();
    private int _next;

    public bool HasWay => _next < _path.CornerCount;

    /// <summary>The length of the way when it was found.</summary>
    public float Length { get; private set; }

    /// <summary>Finds the way from <paramref name="from"/> to <paramref name="to"/>; false (and no way) when the map joins them nowhere.</summary>
    public bool Plan(LevelMap map, Vector3 from, Vector3 to)
    {
        if (!map.Path(from, to, _path))
        {
            Clear();
            return false;
        }
        Length = _path.Length;
        // The first corner is where the miner stands (or the map's nearest point to it).
        _next = _path.CornerCount > 1 && Places.Flat(_path.Corners[0], from) < CornerReach ? 1 : 0;
        return true;
    }

    public void Clear()
    {
        _path.Clear();
        _next = 0;
        Length = 0f;
    }

    /// <summary>The way over the ground from <paramref name="position"/> toward the next corner not yet passed; zero at the end.</summary>
    public Vector2 Way(Vector3 position)
    {
        var corners = _path.Corners;
        while (_next < corners.Length)
        {
            var corner = corners[_next];
            var way = new Vector2(corner.X - position.X, corner.Z - position.Z);
            if (_next < corners.Length - 1 && way.LengthSquared() < CornerReach * CornerReach)
            {
                _next++;
                continue;
            }
            return way;
        }
        return Vector2.Zero;
    }
}

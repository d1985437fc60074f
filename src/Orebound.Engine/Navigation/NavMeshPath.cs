using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// A path over the navigation mesh: its corners from the start to the destination, the straightest line through
/// the rectangles the search found. Reused from query to query: the corner buffer grows once and is kept.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount { get; private set; }

    /// <summary>The corners, start first and destination last; empty for an invalid path.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>The length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerCount; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(_corners[CornerCount - 1], corner) < 1e-10f)
        {
            return;
        }
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }
        _corners[CornerCount++] = corner;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Clear();
        foreach (var c in other.Corners)
        {
            Add(c);
        }
        Status = other.Status;
    }

    internal void ToWorld(NavMeshData data)
    {
        for (var i = 0; i < CornerCount; i++)
        {
            _corners[i] = data.ToWorld(_corners[i]);
        }
    }
}

using System.Numerics;

namespace Orebound.Engine.Navigation;

public sealed partial class NavigationWorld
{
    /// <summary>
    /// The nearest point, on a registered mesh of <paramref name="agentTypeId"/>, to <paramref name="world"/>, within
    /// <paramref name="maxDistance"/>: which mesh, where on it (its own frame) and the point in the world.
    /// </summary>
    internal bool Nearest(int agentTypeId, Vector3 world, float maxDistance, int areaMask, out NavMeshData? data, out NavLocation location, out Vector3 point)
    {
        data = null;
        location = NavLocation.None;
        point = default;
        var best = maxDistance;
        foreach (var r in _registered)
        {
            if (r.Data.AgentTypeID != agentTypeId)
            {
                continue;
            }
            var local = r.Data.ToLocal(world);
            if (r.Data.Surface.Closest(local, best, areaMask, out var at, out var q))
            {
                var d = Vector3.Distance(local, q);
                if (data == null || d < best)
                {
                    best = d;
                    data = r.Data;
                    location = at;
                    point = r.Data.ToWorld(q);
                }
            }
        }
        return data != null;
    }

    /// <summary>The nearest point of the meshes of <paramref name="agentTypeId"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = NavAreas.AllAreas, int agentTypeId = 0)
    {
        hit = default;
        if (!Nearest(agentTypeId, point, maxDistance, areaMask, out var data, out var at, out var q))
        {
            return false;
        }
        hit = new NavMeshHit { Hit = true, Position = q, Distance = Vector3.Distance(point, q), Area = data!.Surface.Rects[data.Surface.CellRect[at.Cell]].Area };
        return true;
    }

    /// <summary>
    /// A path between the points of the mesh nearest <paramref name="source"/> and <paramref name="target"/>, into
    /// <paramref name="path"/>; false (an invalid path) when no path joins them. A target in a part of the mesh the
    /// source has no way into is answered at once.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path, int agentTypeId = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Nearest(agentTypeId, source, float.PositiveInfinity, areaMask, out var data, out var from, out var start))
        {
            return false;
        }
        var localTarget = data!.ToLocal(target);
        if (!data.Surface.Closest(localTarget, float.PositiveInfinity, areaMask, out var to, out var goal))
        {
            return false;
        }
        if (!data.Surface.FindPath(from, data.ToLocal(start), to, goal, areaMask, _areaCost, path))
        {
            return false;
        }
        PathToWorld(data, path);
        return true;
    }

    internal static void PathToWorld(NavMeshData data, NavMeshPath path)
    {
        if (!data.IsIdentity)
        {
            path.ToWorld(data);
        }
    }
}

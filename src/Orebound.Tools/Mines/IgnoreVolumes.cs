using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Tools.Mines;

/// <summary>
/// The colliders of a scene on a mine's <c>IgnoreMask</c> layers: the places where the mine must stay open (a
/// path, a building's ground, a trigger zone). Every collider counts that would take part in physics once the
/// level runs: enabled, on an active object, trigger volumes too, inside placed templates too.
/// </summary>
internal sealed class IgnoreVolumes
{
    // A cell is shrunk a little before the test, so a collider that only touches its face (the floor under the
    // first row, a wall beside the last) does not keep it empty.
    private const float Shrink = 0.98f;

    private readonly List<(Collider Collider, Bounds Bounds)> _volumes = new();

    public IgnoreVolumes(IEnumerable<SceneObject> roots, LayerMask mask)
    {
        if (mask.Value == 0)
        {
            return;
        }
        var colliders = new List<Collider>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(colliders);
            foreach (var collider in colliders)
            {
                if (mask.Contains(collider.SceneObject.Layer) && collider.Enabled && IsActiveInFile(collider.SceneObject))
                {
                    _volumes.Add((collider, collider.Bounds));
                }
            }
            colliders.Clear();
        }
    }

    public int Count => _volumes.Count;

    /// <summary>True when the box of a cell (in world space) touches one of the colliders.</summary>
    public bool Covers(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        if (_volumes.Count == 0)
        {
            return false;
        }
        halfExtents *= Shrink;
        var reach = WorldReach(halfExtents, rotation);
        var cell = new Bounds(center - reach, center + reach);
        foreach (var (collider, bounds) in _volumes)
        {
            if (bounds.Intersects(cell) && collider.OverlapsBox(center, halfExtents, rotation))
            {
                return true;
            }
        }
        return false;
    }

    // Scene data is built detached from any running scene, so "active" is read from the objects' own flags.
    private static bool IsActiveInFile(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private static Vector3 WorldReach(Vector3 half, Quaternion rotation)
        => Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rotation))
            + Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rotation))
            + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rotation));
}

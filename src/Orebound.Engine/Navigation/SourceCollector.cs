/*
 * Gathers the build sources for a navigation mesh from physics colliders, leaving triggers out.
 * Collect queries the volume, lets the markups drop each collider or change its area, and passes
 * the rest to FromCollider. That reads the collider's current shape and writes it as a placed
 * primitive with full sizes, using Placement and FromUpTo for the transform. Nothing is kept
 * between calls: both lists belong to the caller and are overwritten.
 */
using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>Turns the solid colliders of a volume into build sources: a box for a box, a sphere or capsule for a round shape.</summary>
internal static class SourceCollector
{
    public static void Collect(PhysicsWorld physics, Bounds bounds, LayerMask mask, int defaultArea, List<NavMeshBuildMarkup>? markups,
        List<NavMeshBuildSource> results, List<Collider> scratch)
    {
        results.Clear();
        scratch.Clear();
        physics.OverlapBounds(bounds, scratch, mask, QueryTriggers.Ignore);
        foreach (var collider in scratch)
        {
            var area = defaultArea;
            if (markups != null && !ApplyMarkups(markups, collider.Transform, ref area))
            {
                continue;
            }
            results.Add(FromCollider(collider, area));
        }
        // Emptied again so that the caller's reusable list does not keep colliders referenced.
        scratch.Clear();
    }

    /// <summary>False when a markup leaves the collider out; otherwise the last covering markup with an area sets it.</summary>
    private static bool ApplyMarkups(List<NavMeshBuildMarkup> markups, Transform transform, ref int area)
    {
        foreach (var markup in markups)
        {
            if (!markup.Covers(transform))
            {
                continue;
            }
            if (markup.IgnoreFromBuild)
            {
                // An ignoring markup wins wherever it stands in the list; an area set by an
                // earlier one is dropped with the collider.
                return false;
            }
            if (markup.OverrideArea)
            {
                area = markup.Area;
            }
        }
        return true;
    }

    internal static NavMeshBuildSource FromCollider(Collider collider, int area)
    {
        var shape = collider.CurrentShape();
        if (shape.Kind == ShapeKind.Box)
        {
            return new NavMeshBuildSource
            {
                Shape = NavMeshBuildSourceShape.Box,
                Transform = Placement(shape.Rotation, shape.Center),
                Size = shape.HalfExtents * 2f,
                Area = area,
                Component = collider,
            };
        }
        // Any shape that is not a box is read as a segment from A to B with a radius.
        var axis = shape.B - shape.A;
        var length = axis.Length();
        // A segment this short has no usable direction, and dividing by its length below could
        // give NaN.
        if (length < 1e-6f)
        {
            return new NavMeshBuildSource
            {
                Shape = NavMeshBuildSourceShape.Sphere,
                Transform = Matrix4x4.CreateTranslation(shape.Center),
                Size = new Vector3(shape.Radius * 2f),
                Area = area,
                Component = collider,
            };
        }
        // The height includes both round caps: a segment of 1 with radius 0.5 gives a size of (1,
        // 2, 1).
        return new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Capsule,
            Transform = Placement(FromUpTo(axis / length), shape.Center),
            Size = new Vector3(shape.Radius * 2f, length + shape.Radius * 2f, shape.Radius * 2f),
            Area = area,
            Component = collider,
        };
    }

    private static Matrix4x4 Placement(Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = position;
        return m;
    }

    /// <summary>The turn that takes +Y onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion FromUpTo(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        // Straight down, the cross product below vanishes and cannot be normalized; half a turn
        // about X, which is perpendicular to Y, does it.
        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}

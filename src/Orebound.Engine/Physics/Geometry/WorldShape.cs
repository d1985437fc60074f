using System.Numerics;

namespace Orebound.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    /// <summary>A sphere swept along a segment: a capsule, or a sphere when the segment has no length.</summary>
    Round,
}

/// <summary>A collider's shape placed in the world, with its bounding box.</summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;

    // Box: orientation, its inverse and half the size along each of the box's own axes.
    public readonly Quaternion Rotation;
    public readonly Quaternion InverseRotation;
    public readonly Vector3 HalfExtents;

    // Round: the core segment and the radius around it.
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;

    public readonly Bounds Bounds;

    private WorldShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, Vector3 a, Vector3 b, float radius, Bounds bounds)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        InverseRotation = Quaternion.Conjugate(rotation);
        HalfExtents = halfExtents;
        A = a;
        B = b;
        Radius = radius;
        Bounds = bounds;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        rotation = Quaternion.Normalize(rotation);
        halfExtents = Vector3.Abs(halfExtents);
        // The box's extent along each world axis: its three half axes projected and added.
        var ax = Vector3.Transform(new Vector3(halfExtents.X, 0, 0), rotation);
        var ay = Vector3.Transform(new Vector3(0, halfExtents.Y, 0), rotation);
        var az = Vector3.Transform(new Vector3(0, 0, halfExtents.Z), rotation);
        var reach = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new WorldShape(ShapeKind.Box, center, rotation, halfExtents, center, center, 0f, new Bounds(center - reach, center + reach));
    }

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape(ShapeKind.Round, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, a, b, radius,
            new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r));
    }

    /// <summary>False for a shape whose pose or size is not a finite number: such a shape touches nothing.</summary>
    public bool IsFinite => Bounds.IsFinite && float.IsFinite(Radius);
}

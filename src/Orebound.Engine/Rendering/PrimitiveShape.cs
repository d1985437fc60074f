using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>
/// The shapes models are built from. At scale 1 each is centred on its origin: the cube is 1 on every side, the
/// sphere 1 across, the cylinder and the capsule 1 across and 2 tall along Y, the plane 1 by 1 in X and Z facing +Y.
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}

public static class PrimitiveShapes
{
    public const int Count = 5;

    /// <summary>Half the size of the shape's box at scale 1.</summary>
    public static Vector3 HalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => new Vector3(0.5f),
        PrimitiveShape.Sphere => new Vector3(0.5f),
        PrimitiveShape.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };
}

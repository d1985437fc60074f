using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>The six planes around what a camera sees, for skipping objects outside the picture.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The frustum of a row-vector view-projection matrix with clip depth -1 to 1.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(
            Normalize(c4 + c1), Normalize(c4 - c1),
            Normalize(c4 + c2), Normalize(c4 - c2),
            Normalize(c4 + c3), Normalize(c4 - c3));
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(in BoundingSphere sphere)
    {
        var p = new Vector4(sphere.Center, 1f);
        var r = -sphere.Radius;
        return Vector4.Dot(_left, p) >= r
            && Vector4.Dot(_right, p) >= r
            && Vector4.Dot(_bottom, p) >= r
            && Vector4.Dot(_top, p) >= r
            && Vector4.Dot(_near, p) >= r
            && Vector4.Dot(_far, p) >= r;
    }

    /// <summary>False only when the box from <paramref name="min"/> to <paramref name="max"/> lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        if (min.X > max.X)
        {
            return false;
        }
        return Reaches(_left, min, max) && Reaches(_right, min, max) && Reaches(_bottom, min, max)
            && Reaches(_top, min, max) && Reaches(_near, min, max) && Reaches(_far, min, max);
    }

    // The box's corner farthest along the plane's normal is on its inner side.
    private static bool Reaches(Vector4 plane, Vector3 min, Vector3 max)
    {
        var corner = new Vector3(plane.X >= 0f ? max.X : min.X, plane.Y >= 0f ? max.Y : min.Y, plane.Z >= 0f ? max.Z : min.Z);
        return plane.X * corner.X + plane.Y * corner.Y + plane.Z * corner.Z + plane.W >= 0f;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}

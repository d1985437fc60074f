using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// One piece of geometry the navigation mesh is built from: a shape placed by a matrix, with the area type of the
/// surface on top of it and the collider it came from. A source whose matrix or size is all zero is empty: it
/// contributes nothing, so a source list can forget an object without its indices shifting.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape Shape;

    /// <summary>From the shape's own frame to the world (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>).</summary>
    public Matrix4x4 Transform;

    public Vector3 Size;

    /// <summary>The area type of the surface on top of this source (<see cref="NavAreas"/>).</summary>
    public int Area;

    /// <summary>The collider the source was collected from, or null for one made by code.</summary>
    public Collider? Component;

    /// <summary>True when the source has no volume (emptied, or made with a zero size): it is skipped.</summary>
    public readonly bool IsEmpty
    {
        get
        {
            if (Size.X == 0f || (Shape != NavMeshBuildSourceShape.Sphere && (Size.Y == 0f || (Shape == NavMeshBuildSourceShape.Box && Size.Z == 0f))))
            {
                return true;
            }
            var m = Transform;
            var det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
            return !(MathF.Abs(det) > 1e-12f) || !float.IsFinite(det);
        }
    }

    /// <summary>The world-space box around the source.</summary>
    public readonly Bounds WorldBounds
    {
        get
        {
            var half = Shape == NavMeshBuildSourceShape.Box
                ? Vector3.Abs(Size) * 0.5f
                : Shape == NavMeshBuildSourceShape.Sphere
                    ? new Vector3(MathF.Abs(Size.X) * 0.5f)
                    : new Vector3(MathF.Abs(Size.X) * 0.5f, MathF.Max(MathF.Abs(Size.Y), MathF.Abs(Size.X)) * 0.5f, MathF.Abs(Size.X) * 0.5f);
            var center = new Vector3(Transform.M41, Transform.M42, Transform.M43);
            var ax = Vector3.Abs(new Vector3(Transform.M11, Transform.M12, Transform.M13) * half.X);
            var ay = Vector3.Abs(new Vector3(Transform.M21, Transform.M22, Transform.M23) * half.Y);
            var az = Vector3.Abs(new Vector3(Transform.M31, Transform.M32, Transform.M33) * half.Z);
            var reach = ax + ay + az;
            return new Bounds(center - reach, center + reach);
        }
    }
}

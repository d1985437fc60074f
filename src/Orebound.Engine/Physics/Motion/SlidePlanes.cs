using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>
/// The surfaces a slide has touched, as planes through the mover, and the clipping of the rest of the motion so it
/// runs along them instead of into them: along one plane, along the crease of two, not at all into three.
/// </summary>
internal ref struct SlidePlanes
{
    public const int Capacity = 8;
    private const float Tolerance = 1e-6f;

    private readonly Span<Vector3> _normals;
    private int _count;

    public SlidePlanes(Span<Vector3> storage)
    {
        _normals = storage;
        _count = 0;
    }

    public readonly int Count => _count;

    public void Add(Vector3 normal)
    {
        for (var i = 0; i < _count; i++)
        {
            if (Vector3.Dot(_normals[i], normal) > 0.999f)
            {
                return; // the same surface, or one just like it
            }
        }
        if (_count < _normals.Length)
        {
            _normals[_count++] = normal;
        }
    }

    /// <summary>The part of <paramref name="motion"/> that does not push into any touched plane.</summary>
    public readonly Vector3 Clip(Vector3 motion)
    {
        for (var i = 0; i < _count; i++)
        {
            var ni = _normals[i];
            var into = Vector3.Dot(motion, ni);
            if (into >= -Tolerance)
            {
                continue;
            }
            var along = motion - ni * into;
            var second = FirstPlaneEntered(along, i, -1);
            if (second < 0)
            {
                return along;
            }
            var crease = Vector3.Cross(ni, _normals[second]);
            if (crease.LengthSquared() < 1e-10f)
            {
                return Vector3.Zero; // two opposite surfaces: nowhere to go
            }
            crease = Vector3.Normalize(crease);
            var alongCrease = crease * Vector3.Dot(crease, motion);
            return FirstPlaneEntered(alongCrease, i, second) < 0 ? alongCrease : Vector3.Zero;
        }
        return motion;
    }

    private readonly int FirstPlaneEntered(Vector3 motion, int skipA, int skipB)
    {
        for (var j = 0; j < _count; j++)
        {
            if (j != skipA && j != skipB && Vector3.Dot(motion, _normals[j]) < -Tolerance)
            {
                return j;
            }
        }
        return -1;
    }
}

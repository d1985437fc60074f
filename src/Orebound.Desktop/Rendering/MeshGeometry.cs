using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The vertices, normals and triangles of one primitive shape, before it goes to the graphics card.
/// Triangles wind clockwise seen from outside: the camera's view flips handedness (the game's +X is to the right
/// of a +Z forward view), which turns them counter-clockwise on the screen, the side OpenGL keeps.
/// </summary>
internal sealed class MeshGeometry
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<ushort> Indices => _indices;
    public int TriangleCount => _indices.Count / 3;

    public static MeshGeometry For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Lathe(SphereProfile(rings: 14, halfHeight: 0f), slices: 20),
        PrimitiveShape.Capsule => Lathe(SphereProfile(rings: 14, halfHeight: 0.5f), slices: 20),
        PrimitiveShape.Cylinder => Lathe(CylinderProfile(), slices: 24),
        PrimitiveShape.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    private static MeshGeometry Cube()
    {
        var g = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions across the face; their order does not matter, AddTriangle fixes the winding.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var first = g.AddVertex(c - u * 0.5f - v * 0.5f, n);
            g.AddVertex(c + u * 0.5f - v * 0.5f, n);
            g.AddVertex(c + u * 0.5f + v * 0.5f, n);
            g.AddVertex(c - u * 0.5f + v * 0.5f, n);
            g.AddQuad(first, first + 1, first + 2, first + 3);
        }
        return g;
    }

    private static MeshGeometry Plane()
    {
        var g = new MeshGeometry();
        var n = Vector3.UnitY;
        var first = g.AddVertex(new Vector3(-0.5f, 0f, -0.5f), n);
        g.AddVertex(new Vector3(0.5f, 0f, -0.5f), n);
        g.AddVertex(new Vector3(0.5f, 0f, 0.5f), n);
        g.AddVertex(new Vector3(-0.5f, 0f, 0.5f), n);
        g.AddQuad(first, first + 1, first + 2, first + 3);
        return g;
    }

    /// <summary>A profile point: radius from the Y axis, height, and the normal's radial and vertical parts.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    /// <summary>A sphere of radius 0.5 from top to bottom; with a half height, its halves move apart into a capsule.</summary>
    private static List<ProfilePoint> SphereProfile(int rings, float halfHeight)
    {
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= rings; i++)
        {
            var latitude = MathF.PI / 2f - MathF.PI * i / rings;
            var (sin, cos) = MathF.SinCos(latitude);
            if (i == 0 || i == rings)
            {
                (sin, cos) = (i == 0 ? 1f : -1f, 0f); // exact poles
            }
            var shift = latitude >= 0f ? halfHeight : -halfHeight;
            if (halfHeight > 0f && i == rings / 2 && rings % 2 == 0)
            {
                // The equator twice: the end of the upper half and the start of the lower one, with the straight side between.
                profile.Add(new ProfilePoint(0.5f * cos, halfHeight, cos, 0f));
                profile.Add(new ProfilePoint(0.5f * cos, -halfHeight, cos, 0f));
                continue;
            }
            profile.Add(new ProfilePoint(0.5f * cos, 0.5f * sin + shift, cos, sin));
        }
        return profile;
    }

    private static List<ProfilePoint> CylinderProfile() =>
    [
        new(0f, 1f, 0f, 1f),
        new(0.5f, 1f, 0f, 1f),
        new(0.5f, 1f, 1f, 0f),
        new(0.5f, -1f, 1f, 0f),
        new(0.5f, -1f, 0f, -1f),
        new(0f, -1f, 0f, -1f),
    ];

    /// <summary>Turns a profile around the Y axis; consecutive points at the same place start a new smooth band.</summary>
    private static MeshGeometry Lathe(List<ProfilePoint> profile, int slices)
    {
        var g = new MeshGeometry();
        var rowStart = new int[profile.Count];
        for (var i = 0; i < profile.Count; i++)
        {
            var p = profile[i];
            rowStart[i] = g._positions.Count;
            for (var j = 0; j <= slices; j++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * j / slices);
                var position = new Vector3(p.Radius * cos, p.Y, p.Radius * sin);
                var normal = Vector3.Normalize(new Vector3(p.NormalRadial * cos, p.NormalY, p.NormalRadial * sin));
                g.AddVertex(position, normal);
            }
        }
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            var upper = profile[i];
            var lower = profile[i + 1];
            if (upper.Radius == lower.Radius && upper.Y == lower.Y)
            {
                continue; // a crease: same place, new normals
            }
            for (var j = 0; j < slices; j++)
            {
                int a = rowStart[i] + j, b = rowStart[i] + j + 1, c = rowStart[i + 1] + j + 1, d = rowStart[i + 1] + j;
                if (upper.Radius > 0f)
                {
                    g.AddTriangle(a, b, c);
                }
                if (lower.Radius > 0f)
                {
                    g.AddTriangle(a, c, d);
                }
            }
        }
        return g;
    }

    private int AddVertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(normal);
        return _positions.Count - 1;
    }

    private void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side its normals point to.</summary>
    private void AddTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, outward) > 0f)
        {
            (b, c) = (c, b);
        }
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }
}

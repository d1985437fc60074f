using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Sources the quick box path cannot take (tilted boxes, spheres, capsules) as triangles in world space. Round
/// shapes are faceted slightly outside the true surface, so the mesh never lets an agent cut into them.
/// </summary>
internal sealed class ShapeMesh
{
    private const int Segments = 12;
    private const int RingsPerHalf = 3;

    public Vector3[] Vertices = new Vector3[64];
    public int[] Triangles = new int[192];
    public int VertexCount, TriangleCount;

    public void Build(in NavMeshBuildSource source)
    {
        VertexCount = 0;
        TriangleCount = 0;
        if (source.Shape == NavMeshBuildSourceShape.Box)
        {
            Box(source.Size * 0.5f);
        }
        else
        {
            var radius = MathF.Abs(source.Size.X) * 0.5f;
            var cylinder = source.Shape == NavMeshBuildSourceShape.Capsule ? MathF.Max(0f, MathF.Abs(source.Size.Y) * 0.5f - radius) : 0f;
            Round(radius, cylinder);
        }
        var m = source.Transform;
        for (var i = 0; i < VertexCount; i++)
        {
            Vertices[i] = Vector3.Transform(Vertices[i], m);
        }
    }

    private void Box(Vector3 h)
    {
        for (var i = 0; i < 8; i++)
        {
            Vertex(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
        }
        Quad(0, 1, 3, 2); // -z
        Quad(4, 6, 7, 5); // +z
        Quad(0, 2, 6, 4); // -x
        Quad(1, 5, 7, 3); // +x
        Quad(0, 4, 5, 1); // -y
        Quad(2, 3, 7, 6); // +y
    }

    /// <summary>A sphere (no cylinder) or a capsule along Y: two faceted half-spheres joined by a band.</summary>
    private void Round(float radius, float cylinder)
    {
        // Facets lie outside the true surface: the radius is pushed out by the facets' angular half-steps.
        var outward = radius / (MathF.Cos(MathF.PI / Segments) * MathF.Cos(MathF.PI / (4 * RingsPerHalf)));
        var top = Vertex(new Vector3(0f, cylinder + outward, 0f));
        var rings = 2 * RingsPerHalf;
        for (var r = 0; r < rings; r++)
        {
            // Top half from near the pole down to its equator, then the bottom half from its equator down.
            var upper = r < RingsPerHalf;
            var k = upper ? RingsPerHalf - 1 - r : r - RingsPerHalf;
            var latitude = k * (MathF.PI * 0.5f / RingsPerHalf);
            var y = (upper ? cylinder : -cylinder) + (upper ? 1f : -1f) * outward * MathF.Sin(latitude);
            var ringRadius = outward * MathF.Cos(latitude);
            for (var s = 0; s < Segments; s++)
            {
                var angle = s * (MathF.Tau / Segments);
                Vertex(new Vector3(ringRadius * MathF.Cos(angle), y, ringRadius * MathF.Sin(angle)));
            }
        }
        var bottom = Vertex(new Vector3(0f, -cylinder - outward, 0f));
        for (var s = 0; s < Segments; s++)
        {
            var next = (s + 1) % Segments;
            Triangle(top, 1 + next, 1 + s);
            for (var r = 0; r + 1 < rings; r++)
            {
                var a = 1 + r * Segments;
                var b = a + Segments;
                Quad(a + s, a + next, b + next, b + s);
            }
            var last = 1 + (rings - 1) * Segments;
            Triangle(bottom, last + s, last + next);
        }
    }

    private int Vertex(Vector3 v)
    {
        NavSurface.Grow(ref Vertices, VertexCount + 1);
        Vertices[VertexCount] = v;
        return VertexCount++;
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        NavSurface.Grow(ref Triangles, TriangleCount * 3 + 3);
        Triangles[TriangleCount * 3] = a;
        Triangles[TriangleCount * 3 + 1] = b;
        Triangles[TriangleCount * 3 + 2] = c;
        TriangleCount++;
    }
}

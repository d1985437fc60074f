/*
 * Checks the meshes of the primitive shapes for enclosed volume, winding, bounding box and normal
 * length. Each test fetches a mesh from MeshGeometry.For and reads its positions, normals and
 * indices, three indices to a triangle. The volume test relies on SignedVolume, which needs a
 * closed surface, so the plane appears only in the other two theories.
 */
using System.Numerics;
using Orebound.Desktop.Rendering;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Desktop.Tests.Rendering;

public class MeshGeometryTests
{
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1.0, 0.0)]
    [InlineData(PrimitiveShape.Sphere, Math.PI / 6, 0.03)] // a tessellated ball is a little smaller than the true one
    [InlineData(PrimitiveShape.Cylinder, Math.PI / 2, 0.02)]
    [InlineData(PrimitiveShape.Capsule, Math.PI / 4 + Math.PI / 6, 0.03)]
    public void Closed_shapes_enclose_their_volume_with_every_face_turned_outward(PrimitiveShape shape, double volume, double tolerance)
    {
        var g = MeshGeometry.For(shape);
        // Triangles wind clockwise seen from outside, so the divergence sum comes out negative: flip it.
        var signed = -SignedVolume(g);
        // The mesh may fall short by the tolerance but may exceed the true volume only by
        // rounding: for the sphere, about 0.508 to 0.5236.
        Assert.InRange(signed, volume * (1 - tolerance) - 1e-6, volume + 1e-6);
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Plane)]
    public void Every_triangle_winds_clockwise_seen_from_the_side_its_normals_face(PrimitiveShape shape)
    {
        var g = MeshGeometry.For(shape);
        Assert.True(g.TriangleCount > 0);
        for (var t = 0; t < g.TriangleCount; t++)
        {
            var (a, b, c) = (g.Indices[t * 3], g.Indices[t * 3 + 1], g.Indices[t * 3 + 2]);
            var face = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            // The cross product's length is twice the triangle's area. With no area the dot
            // product below would be 0 and the triangle would be reported as facing inward, so
            // that case is caught first.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {t} has no area");
            Assert.True(Vector3.Dot(face, g.Normals[a] + g.Normals[b] + g.Normals[c]) < 0f, $"{shape}: triangle {t} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Plane)]
    public void Shapes_fill_exactly_their_stated_box_with_unit_normals(PrimitiveShape shape)
    {
        var g = MeshGeometry.For(shape);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var half = PrimitiveShapes.HalfExtents(shape);
        Assert.True(Vector3.Distance(max, half) < 1e-4f, $"{shape}: max {max}");
        // Testing the minimum against -half also requires the box to be centred on the origin.
        Assert.True(Vector3.Distance(min, -half) < 1e-4f, $"{shape}: min {min}");
        foreach (var n in g.Normals)
        {
            Assert.Equal(1f, n.Length(), 4);
        }
    }

    /// <summary>
    /// Adds up the tetrahedra that each triangle spans with the origin. The parts outside the solid
    /// cancel only if the surface is closed, and the sign of the sum follows the winding.
    /// </summary>
    private static double SignedVolume(MeshGeometry g)
    {
        var volume = 0.0;
        for (var t = 0; t < g.TriangleCount; t++)
        {
            var a = g.Positions[g.Indices[t * 3]];
            var b = g.Positions[g.Indices[t * 3 + 1]];
            var c = g.Positions[g.Indices[t * 3 + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return volume;
    }
}

/*
 * Decides whether placed shapes overlap and measures how far a segment lies from a shape. Round
 * shapes are handled as a core segment plus a radius, so their tests compare a squared distance
 * from ClosestPoints with a squared radius or sum of radii. Two boxes have no such core and go
 * through a separating-axis test instead. Separation returns a signed distance and switches to a
 * depth calculation once the segment reaches into a box. Shapes that just touch count as
 * overlapping.
 */
using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>Exact overlap tests between placed shapes, and the separation a moving capsule needs.</summary>
internal static class ShapeTests
{
    private const float Tiny = 1e-12f;

    public static bool OverlapsSphere(in WorldShape shape, Vector3 center, float radius)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            return Vector3.DistanceSquared(ClosestPoints.OnBox(center, shape), center) <= radius * radius;
        }
        // Growing the core by both radii turns the test into point against segment.
        var reach = radius + shape.Radius;
        return Vector3.DistanceSquared(ClosestPoints.OnSegment(center, shape.A, shape.B), center) <= reach * reach;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // A cheap rejection, so the exact tests run only for pairs whose world bounds meet.
        if (!a.Bounds.Intersects(b.Bounds))
        {
            return false;
        }
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            var reach = a.Radius + b.Radius;
            return ClosestPoints.SegmentSegment(a.A, a.B, b.A, b.B, out _, out _) <= reach * reach;
        }
        if (a.Kind == ShapeKind.Round)
        {
            // SegmentBox returns 0 once the core touches or enters the box, so this holds even for
            // a radius of 0.
            return ClosestPoints.SegmentBox(a.A, a.B, b, out _, out _) <= a.Radius * a.Radius;
        }
        if (b.Kind == ShapeKind.Round)
        {
            return ClosestPoints.SegmentBox(b.A, b.B, a, out _, out _) <= b.Radius * b.Radius;
        }
        return BoxesOverlap(a, b);
    }

    /// <summary>The point of the shape nearest to p; p itself when it lies inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 p)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            return ClosestPoints.OnBox(p, shape);
        }
        var core = ClosestPoints.OnSegment(p, shape.A, shape.B);
        var offset = p - core;
        var distance = offset.Length();
        // Past the first case distance is above the radius, which WorldShape keeps non-negative,
        // so the division never meets zero. With radius 1 and p 4 away from the core, the offset
        // is scaled by 0.25.
        return distance <= shape.Radius ? p : core + offset * (shape.Radius / distance);
    }

    /// <summary>
    /// How far segment ab lies from the shape's surface (negative when it reaches inside), with the direction that
    /// leads away from the shape. A capsule of radius r around ab overlaps the shape by r minus this value.
    /// </summary>
    public static float Separation(Vector3 a, Vector3 b, in WorldShape shape, out Vector3 normal)
        => Separation(a, b, shape, out normal, out _, out _);

    /// <param name="surfacePoint">The point of the shape nearest to the segment.</param>
    /// <param name="onEdge">True when that point lies on an edge or corner of a box rather than inside a face.</param>
    public static float Separation(Vector3 a, Vector3 b, in WorldShape shape, out Vector3 normal, out Vector3 surfacePoint, out bool onEdge)
    {
        onEdge = false;
        if (shape.Kind == ShapeKind.Round)
        {
            // Only the shape's radius is subtracted below; the radius of the moving capsule is
            // left to the caller.
            var distanceSquared = ClosestPoints.SegmentSegment(a, b, shape.A, shape.B, out var onCore, out var onOther);
            if (distanceSquared > Tiny)
            {
                var distance = MathF.Sqrt(distanceSquared);
                normal = (onCore - onOther) / distance;
                surfacePoint = onOther + normal * shape.Radius;
                return distance - shape.Radius;
            }
            // The cores touch or cross, so the line between their nearest points gives no
            // direction. One is taken from the shape's center to the segment's middle, and the
            // depth is the full radius.
            normal = FallbackDirection((a + b) * 0.5f - shape.Center);
            surfacePoint = onOther + normal * shape.Radius;
            return -shape.Radius;
        }

        var boxDistanceSquared = ClosestPoints.SegmentBox(a, b, shape, out var onSegment, out var onBox);
        surfacePoint = onBox;
        if (boxDistanceSquared > Tiny)
        {
            var distance = MathF.Sqrt(boxDistanceSquared);
            normal = (onSegment - onBox) / distance;
            // The number of axes on which the nearest segment point lies outside the box tells the
            // feature: one means a face, two an edge, three a corner. With half extents of 1, the
            // local point (2, 0.5, 2) is outside on X and Z, so it faces an edge.
            onEdge = OutsideSlabs(Vector3.Transform(onSegment - shape.Center, shape.InverseRotation), shape.HalfExtents) >= 2;
            return distance;
        }
        return DepthInsideBox(a, b, shape, out normal);
    }

    private static int OutsideSlabs(Vector3 local, Vector3 h)
    {
        // Keeps rounding from counting an axis on which the point is level with a face.
        const float slack = 1e-5f;
        var count = 0;
        if (MathF.Abs(local.X) > h.X + slack)
        {
            count++;
        }
        if (MathF.Abs(local.Y) > h.Y + slack)
        {
            count++;
        }
        if (MathF.Abs(local.Z) > h.Z + slack)
        {
            count++;
        }
        return count;
    }

    /// <summary>The segment reaches into the box: the way out is through the face nearest the middle of its inside part.</summary>
    private static float DepthInsideBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 normal)
    {
        var p = Vector3.Transform(a - box.Center, box.InverseRotation);
        var d = Vector3.Transform(b - a, box.InverseRotation);
        var h = box.HalfExtents;
        // t0 to t1 is the part of the segment inside the box, narrowed by one slab after another.
        var t0 = 0f;
        var t1 = 1f;
        ClipToSlab(p.X, d.X, h.X, ref t0, ref t1);
        ClipToSlab(p.Y, d.Y, h.Y, ref t0, ref t1);
        ClipToSlab(p.Z, d.Z, h.Z, ref t0, ref t1);
        // Rounding on a grazing contact can leave t1 below t0; the start of the segment then
        // stands in for the middle.
        var m = p + d * (t1 >= t0 ? (t0 + t1) * 0.5f : 0f);

        var depthX = h.X - MathF.Abs(m.X);
        var depthY = h.Y - MathF.Abs(m.Y);
        var depthZ = h.Z - MathF.Abs(m.Z);
        Vector3 local;
        float depth;
        // The shallowest axis wins, with ties going to Y, then X. For half extents of 1 and m =
        // (0.5, 0.75, 0) the depths are 0.5, 0.25 and 1, so the way out is +Y and the result is
        // -0.25.
        if (depthY <= depthX && depthY <= depthZ)
        {
            local = new Vector3(0, m.Y < 0f ? -1f : 1f, 0);
            depth = depthY;
        }
        else if (depthX <= depthZ)
        {
            local = new Vector3(m.X < 0f ? -1f : 1f, 0, 0);
            depth = depthX;
        }
        else
        {
            local = new Vector3(0, 0, m.Z < 0f ? -1f : 1f);
            depth = depthZ;
        }
        normal = Vector3.Transform(local, box.Rotation);
        // The clamp keeps the result at zero or below when m lies slightly outside.
        return -MathF.Max(depth, 0f);
    }

    private static void ClipToSlab(float p, float d, float h, ref float t0, ref float t1)
    {
        // A segment parallel to the slab is not clipped. The caller has already found contact with
        // the box, so it is taken to lie within this slab.
        if (MathF.Abs(d) <= 1e-9f)
        {
            return;
        }
        // With p = -3, d = 4 and h = 1, the slab spans 0.5 to 1, so the first half of the segment
        // is cut off.
        var ta = (-h - p) / d;
        var tb = (h - p) / d;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
    }

    private static Vector3 FallbackDirection(Vector3 offset)
    {
        // Prefers a horizontal way out. When the offset is almost vertical it picks down or up by
        // the sign of Y, and a zero offset gives up, so the result has length 1 even then.
        var flat = new Vector3(offset.X, 0f, offset.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            return Vector3.Normalize(flat);
        }
        return offset.Y < 0f ? -Vector3.UnitY : Vector3.UnitY;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge-pair axes.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        axesA[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        axesA[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        axesA[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axesB[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axesB[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        axesB[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        Span<float> ha = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> hb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };

        // r[i*3+j]: B's axis j seen in A's frame; the small constant keeps near-parallel edges from faking a gap.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        // The offset between the centers is expressed in A's frame, to match the rows of r.
        var offset = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(offset, axesA[0]), Vector3.Dot(offset, axesA[1]), Vector3.Dot(offset, axesA[2]) };

        for (var i = 0; i < 3; i++)
        {
            // Face axes of A: rb is B's reach along axis i. Half extents of 1 and 2 on aligned
            // boxes reach about 3 together, so centers 3.5 apart leave a gap, and one gap is
            // enough to prove the boxes apart.
            var rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb)
            {
                return false;
            }
        }
        for (var j = 0; j < 3; j++)
        {
            // Face axes of B: the same test read down column j of r, with the offset projected
            // onto B's axis.
            var ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            var distance = MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]);
            if (distance > ra + hb[j])
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            // The axis here is the cross product of A's axis i and B's axis j. It is perpendicular
            // to both, so only the other two half extents of each box add reach.
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                var rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                // The cross product is not normalized, but distance, ra and rb all carry its
                // length as a common factor, so the comparison still holds.
                var distance = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (distance > ra + rb)
                {
                    return false;
                }
            }
        }
        // Two convex boxes with no gap along any of these 15 axes must meet.
        return true;
    }
}

using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>Closest points between points, segments and boxes; the exact distances every test builds on.</summary>
internal static class ClosestPoints
{
    private const float Tiny = 1e-12f;

    /// <summary>The point of segment ab nearest to p.</summary>
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Tiny)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of an oriented box nearest to p (p itself when inside).</summary>
    public static Vector3 OnBox(Vector3 p, in WorldShape box)
    {
        var local = Vector3.Transform(p - box.Center, box.InverseRotation);
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(clamped, box.Rotation);
    }

    /// <summary>
    /// The nearest points of segments p1q1 and p2q2; returns their squared distance. Parallel and degenerate
    /// segments are handled.
    /// </summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// The nearest points of segment ab and an oriented box; returns their squared distance (0 when the segment
    /// touches or enters the box). Exact: the squared distance along the segment is a convex piecewise quadratic
    /// whose pieces start where the segment crosses a face plane, so each piece's minimum is solved directly.
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var p = Vector3.Transform(a - box.Center, box.InverseRotation);
        var d = Vector3.Transform(b - a, box.InverseRotation);
        var h = box.HalfExtents;

        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        AddCrossings(p.X, d.X, h.X, cuts, ref count);
        AddCrossings(p.Y, d.Y, h.Y, cuts, ref count);
        AddCrossings(p.Z, d.Z, h.Z, cuts, ref count);
        SortSmall(cuts[..count]);

        var bestT = 0f;
        var best = float.MaxValue;
        for (var i = 0; i + 1 < count; i++)
        {
            var t0 = cuts[i];
            var t1 = cuts[i + 1];
            var mid = (t0 + t1) * 0.5f;
            // On this piece every axis stays below, inside or above its slab; the outside ones add a square.
            var numerator = 0f;
            var denominator = 0f;
            PieceTerms(p.X, d.X, h.X, mid, ref numerator, ref denominator);
            PieceTerms(p.Y, d.Y, h.Y, mid, ref numerator, ref denominator);
            PieceTerms(p.Z, d.Z, h.Z, mid, ref numerator, ref denominator);
            var t = denominator > Tiny ? Math.Clamp(numerator / denominator, t0, t1) : t0;
            var distance = DistanceSquaredToBox(p + d * t, h);
            if (distance < best)
            {
                best = distance;
                bestT = t;
            }
        }
        var local = p + d * bestT;
        onSegment = a + (b - a) * bestT;
        onBox = box.Center + Vector3.Transform(Vector3.Clamp(local, -h, h), box.Rotation);
        return best;
    }

    private static void AddCrossings(float p, float d, float h, Span<float> cuts, ref int count)
    {
        if (MathF.Abs(d) <= 1e-9f)
        {
            return;
        }
        var t = (h - p) / d;
        if (t > 0f && t < 1f)
        {
            cuts[count++] = t;
        }
        t = (-h - p) / d;
        if (t > 0f && t < 1f)
        {
            cuts[count++] = t;
        }
    }

    private static void PieceTerms(float p, float d, float h, float at, ref float numerator, ref float denominator)
    {
        var x = p + d * at;
        float face;
        if (x > h)
        {
            face = h;
        }
        else if (x < -h)
        {
            face = -h;
        }
        else
        {
            return;
        }
        numerator += d * (face - p);
        denominator += d * d;
    }

    private static float DistanceSquaredToBox(Vector3 local, Vector3 h)
    {
        var outside = local - Vector3.Clamp(local, -h, h);
        return outside.LengthSquared();
    }

    private static void SortSmall(Span<float> values)
    {
        for (var i = 1; i < values.Length; i++)
        {
            var v = values[i];
            var j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }
            values[j + 1] = v;
        }
    }
}

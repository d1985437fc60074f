/*
 * Casts a ray against one placed shape and reports the distance to the entry point and the outward
 * world-space normal there. Boxes go through a slab test in the box's own frame; round shapes take
 * the nearest hit among their end spheres and the cylinder between them. Distances are ray
 * parameters, so they are lengths only while direction has length 1. On a miss, distance is 0 and
 * normal is the zero vector.
 */
using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>Where a ray enters a placed shape. A ray that starts inside a shape does not hit it.</summary>
internal static class RayTests
{
    /// <param name="direction">Of length 1.</param>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RayRound(shape, origin, direction, maxDistance, out distance, out normal);

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Rotation keeps lengths, so a distance found in the box's frame holds in the world too.
        var o = Vector3.Transform(origin - box.Center, box.InverseRotation);
        var d = Vector3.Transform(direction, box.InverseRotation);
        var h = box.HalfExtents;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = Component(o, axis);
            var da = Component(d, axis);
            var ha = Component(h, axis);
            // A ray parallel to this slab never crosses its faces: it misses when it runs outside
            // them, and otherwise the axis sets no limit. Skipping it also avoids dividing by
            // almost zero.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha)
                {
                    return false;
                }
                continue;
            }
            // With oa = 5, da = -1 and ha = 1, t1 is 6 and t2 is 4; the swap makes 4 the entry and
            // the sign +1, the high face.
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            var sign = -1f; // entering through the low face
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The ray is inside the box only once it is inside all three slabs, so the slab
            // entered last gives the hit face.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
        {
            return false; // starts inside, or the box lies behind or beyond the ray
        }
        var local = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        distance = enter;
        normal = Vector3.Transform(local, box.Rotation);
        return true;
    }

    private static bool RayRound(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = shape.Radius;
        // This must come first: a ray starting in the middle of a long capsule could still run
        // into an end sphere from within and report a hit.
        if (Vector3.DistanceSquared(ClosestPoints.OnSegment(origin, shape.A, shape.B), origin) < r * r)
        {
            return false;
        }
        var best = float.PositiveInfinity;
        if (RaySphere(shape.A, r, origin, direction, out var t) && t < best)
        {
            best = t;
        }
        // A plain sphere has no axis, and RayCylinder divides by the axis length.
        if (shape.B != shape.A)
        {
            if (RaySphere(shape.B, r, origin, direction, out t) && t < best)
            {
                best = t;
            }
            if (RayCylinder(shape.A, shape.B, r, origin, direction, out t) && t < best)
            {
                best = t;
            }
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance)
        {
            return false;
        }
        var point = origin + direction * best;
        // The direction from the nearest core point gives the normal for the spheres and the
        // cylinder alike. If the radius is almost zero that direction vanishes, so the normal
        // faces back along the ray.
        var core = ClosestPoints.OnSegment(point, shape.A, shape.B);
        var outward = point - core;
        normal = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : -direction;
        distance = best;
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        t = 0f;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        // The origin is outside and the ray leads away from the center.
        if (c > 0f && b > 0f)
        {
            return false;
        }
        // Solves t² + 2bt + c = 0 for its smaller root, the entry. A center 5 ahead with radius 1
        // gives b = -5, c = 24 and t = 5 - 1 = 4.
        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }
        t = -b - MathF.Sqrt(discriminant);
        return t >= 0f;
    }

    /// <summary>The ray against the side of the capsule: the cylinder around ab, between its two end planes.</summary>
    private static bool RayCylinder(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        t = 0f;
        var axis = b - a;
        var length = axis.Length();
        axis /= length;
        var m = origin - a;
        // Dropping the parts along the axis leaves a ray against a circle, solved as a quadratic
        // whose leading factor qa is not 1.
        var dPerp = direction - axis * Vector3.Dot(direction, axis);
        var mPerp = m - axis * Vector3.Dot(m, axis);
        var qa = dPerp.LengthSquared();
        if (qa < 1e-12f)
        {
            return false; // parallel to the axis: only the end spheres can be hit
        }
        var qb = Vector3.Dot(mPerp, dPerp);
        var qc = mPerp.LengthSquared() - radius * radius;
        var discriminant = qb * qb - qa * qc;
        if (discriminant < 0f)
        {
            return false;
        }
        t = (-qb - MathF.Sqrt(discriminant)) / qa;
        if (t < 0f)
        {
            return false;
        }
        // The quadratic treats the cylinder as endless; hits past either end plane are left to the
        // end spheres.
        var along = Vector3.Dot(m + direction * t, axis);
        return along >= 0f && along <= length;
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}

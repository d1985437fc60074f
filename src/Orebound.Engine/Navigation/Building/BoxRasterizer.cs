using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// The quick way in for the common source: a box standing upright (turned about the vertical axis at most). Its top
/// is flat, so each column it covers gets one run from its bottom to its top; the covered columns are found row by
/// row from the footprint, a rectangle or a turned one.
/// </summary>
internal static class BoxRasterizer
{
    private const float Upright = 1e-4f;

    /// <summary>Rasterizes the box when it stands upright; false (nothing done) for a tilted one.</summary>
    public static bool TryAdd(in NavMeshBuildSource source, in BuildGrid grid, Heightfield field)
    {
        var m = source.Transform;
        var half = Vector3.Abs(source.Size) * 0.5f;
        var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        if (!IsUpright(ax, ay, az))
        {
            return false;
        }
        var center = new Vector3(m.M41, m.M42, m.M43);
        var bottom = center.Y - MathF.Abs(ay.Y);
        var top = center.Y + MathF.Abs(ay.Y);
        var area = source.Area;
        if (MathF.Abs(ax.Z) <= Upright * ax.Length() && MathF.Abs(az.X) <= Upright * az.Length()
            || MathF.Abs(ax.X) <= Upright * ax.Length() && MathF.Abs(az.Z) <= Upright * az.Length())
        {
            var reachX = MathF.Abs(ax.X) + MathF.Abs(az.X);
            var reachZ = MathF.Abs(ax.Z) + MathF.Abs(az.Z);
            grid.ColumnsX(center.X - reachX, center.X + reachX, out var x0, out var x1);
            grid.ColumnsZ(center.Z - reachZ, center.Z + reachZ, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    field.Add(x, z, bottom, top, area);
                }
            }
            return true;
        }
        AddTurned(center, ax, az, bottom, top, area, grid, field);
        return true;
    }

    private static bool IsUpright(Vector3 ax, Vector3 ay, Vector3 az)
        => MathF.Abs(ay.X) <= Upright * ay.Length() && MathF.Abs(ay.Z) <= Upright * ay.Length()
        && MathF.Abs(ax.Y) <= Upright * ax.Length() && MathF.Abs(az.Y) <= Upright * az.Length();

    private static void AddTurned(Vector3 center, Vector3 ax, Vector3 az, float bottom, float top, int area, in BuildGrid grid, Heightfield field)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        var c = new Vector2(center.X, center.Z);
        var u = new Vector2(ax.X, ax.Z);
        var v = new Vector2(az.X, az.Z);
        corners[0] = c - u - v;
        corners[1] = c + u - v;
        corners[2] = c + u + v;
        corners[3] = c - u + v;
        var minZ = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        var maxZ = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        grid.ColumnsZ(minZ, maxZ, out var z0, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            var slabMin = grid.OriginZ + z * grid.CellSize;
            if (!XRangeInSlab(corners, slabMin, slabMin + grid.CellSize, out var minX, out var maxX))
            {
                continue;
            }
            grid.ColumnsX(minX, maxX, out var x0, out var x1);
            for (var x = x0; x <= x1; x++)
            {
                field.Add(x, z, bottom, top, area);
            }
        }
    }

    /// <summary>
    /// The x-range of the convex polygon's part between z = <paramref name="z0"/> and <paramref name="z1"/>. A cell of that
    /// row overlaps the polygon exactly when it overlaps this range, since the cell spans the whole slab.
    /// </summary>
    internal static bool XRangeInSlab(ReadOnlySpan<Vector2> polygon, float z0, float z1, out float minX, out float maxX)
    {
        minX = float.PositiveInfinity;
        maxX = float.NegativeInfinity;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if (a.Y >= z0 && a.Y <= z1)
            {
                minX = MathF.Min(minX, a.X);
                maxX = MathF.Max(maxX, a.X);
            }
            Cross(a, b, z0, ref minX, ref maxX);
            Cross(a, b, z1, ref minX, ref maxX);
        }
        return minX <= maxX;
    }

    private static void Cross(Vector2 a, Vector2 b, float z, ref float minX, ref float maxX)
    {
        if ((a.Y < z && b.Y > z) || (a.Y > z && b.Y < z))
        {
            var x = a.X + (b.X - a.X) * (z - a.Y) / (b.Y - a.Y);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
        }
    }
}

using System.Numerics;

namespace Orebound.Engine.Navigation;

internal sealed partial class NavSurface
{
    // Rings of columns searched around a point before falling back to a pass over every rectangle.
    private const int MaxRings = 8;

    /// <summary>
    /// The point of the surface nearest <paramref name="p"/> (straight-line distance), on an area of
    /// <paramref name="areaMask"/>, no further than <paramref name="maxDistance"/>; false when there is none.
    /// </summary>
    public bool Closest(Vector3 p, float maxDistance, int areaMask, out NavLocation location, out Vector3 point)
    {
        location = NavLocation.None;
        point = default;
        if (IsEmpty || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !(maxDistance >= 0f))
        {
            return false;
        }
        var best = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(best))
        {
            best = float.MaxValue;
        }
        var px = CellColumnX(p.X);
        var pz = CellColumnZ(p.Z);
        var rings = Math.Min(MaxRings, float.IsFinite(maxDistance) ? (int)(maxDistance / CellSize) + 2 : MaxRings);
        var settled = false;
        if (InGrid(px, pz))
        {
            for (var k = 0; k <= rings && !settled; k++)
            {
                var lower = k > 0 ? InnerSquareGap(p, px, pz, k - 1) : 0f;
                settled = k > 0 && lower * lower >= best;
                if (!settled)
                {
                    Ring(p, px, pz, k, areaMask, ref best, ref location, ref point);
                }
            }
            var beyond = InnerSquareGap(p, px, pz, rings);
            settled |= beyond * beyond >= best;
        }
        if (!settled)
        {
            // Something nearer may lie beyond the rings (or the point is off the grid): every rectangle is looked at.
            AllRects(p, areaMask, ref best, ref location, ref point);
        }
        return location.IsValid;
    }

    /// <summary>How far <paramref name="p"/> is from leaving the square of columns within <paramref name="k"/> of its own.</summary>
    private float InnerSquareGap(Vector3 p, int px, int pz, int k)
    {
        var left = p.X - CellMinX(px - k);
        var right = CellMinX(px + k + 1) - p.X;
        var back = p.Z - CellMinZ(pz - k);
        var front = CellMinZ(pz + k + 1) - p.Z;
        return MathF.Max(0f, MathF.Min(MathF.Min(left, right), MathF.Min(back, front)));
    }

    private void Ring(Vector3 p, int px, int pz, int k, int areaMask, ref float best, ref NavLocation location, ref Vector3 point)
    {
        for (var z = pz - k; z <= pz + k; z++)
        {
            if ((uint)z >= (uint)Depth)
            {
                continue;
            }
            var edgeRow = z == pz - k || z == pz + k;
            for (var x = px - k; x <= px + k; x += edgeRow || k == 0 ? 1 : 2 * k)
            {
                if ((uint)x < (uint)Width)
                {
                    Column(p, x, z, areaMask, ref best, ref location, ref point);
                }
            }
        }
    }

    private void Column(Vector3 p, int x, int z, int areaMask, ref float best, ref NavLocation location, ref Vector3 point)
    {
        var column = Column(x, z);
        var start = ColumnStart[column];
        var end = ColumnStart[column + 1];
        if (start == end)
        {
            return;
        }
        var minX = CellMinX(x);
        var minZ = CellMinZ(z);
        var qx = Math.Clamp(p.X, minX, minX + CellSize);
        var qz = Math.Clamp(p.Z, minZ, minZ + CellSize);
        for (var c = start; c < end; c++)
        {
            if (!InMask(c, areaMask))
            {
                continue;
            }
            var q = new Vector3(qx, CellY[c], qz);
            var d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                location = new NavLocation { Cell = c, X = x, Z = z };
                point = q;
            }
        }
    }

    private void AllRects(Vector3 p, int areaMask, ref float best, ref NavLocation location, ref Vector3 point)
    {
        for (var r = 0; r < RectCount; r++)
        {
            ref readonly var rect = ref Rects[r];
            if ((areaMask & (1 << rect.Area)) == 0)
            {
                continue;
            }
            var qx = Math.Clamp(p.X, CellMinX(rect.X0), CellMinX(rect.X1));
            var qz = Math.Clamp(p.Z, CellMinZ(rect.Z0), CellMinZ(rect.Z1));
            // A height bound first: the rectangle's floors lie between its lowest and highest cell.
            var dy = p.Y < rect.MinY ? rect.MinY - p.Y : p.Y > rect.MaxY ? p.Y - rect.MaxY : 0f;
            var flat = (p.X - qx) * (p.X - qx) + (p.Z - qz) * (p.Z - qz);
            if (flat + dy * dy >= best)
            {
                continue;
            }
            var x = Math.Clamp(CellColumnX(qx), rect.X0, rect.X1 - 1);
            var z = Math.Clamp(CellColumnZ(qz), rect.Z0, rect.Z1 - 1);
            var cell = CellOfRect(x, z, r);
            if (cell < 0)
            {
                continue;
            }
            var q = new Vector3(qx, CellY[cell], qz);
            var d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                location = new NavLocation { Cell = cell, X = x, Z = z };
                point = q;
            }
        }
    }

    /// <summary>The cell of column (x, z) that belongs to rectangle <paramref name="rect"/>, or -1.</summary>
    public int CellOfRect(int x, int z, int rect)
    {
        var column = Column(x, z);
        for (var c = ColumnStart[column]; c < ColumnStart[column + 1]; c++)
        {
            if (CellRect[c] == rect)
            {
                return c;
            }
        }
        return -1;
    }

    public bool InMask(int cell, int areaMask) => (areaMask & (1 << Rects[CellRect[cell]].Area)) != 0;
}

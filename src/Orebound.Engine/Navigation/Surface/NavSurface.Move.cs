using System.Numerics;

namespace Orebound.Engine.Navigation;

internal sealed partial class NavSurface
{
    private const int MaxMoveSteps = 256;

    /// <summary>
    /// Moves <paramref name="position"/> (standing in <paramref name="at"/>) towards <paramref name="target"/> across the
    /// surface, cell by cell along the links: at the edge of the mesh it stops and slides along the edge with what is
    /// left of the move. The height follows the floor.
    /// </summary>
    public void MoveAlong(ref NavLocation at, ref Vector3 position, Vector3 target, int areaMask)
    {
        var cs = CellSize;
        for (var step = 0; step < MaxMoveSteps; step++)
        {
            var minX = CellMinX(at.X);
            var minZ = CellMinZ(at.Z);
            var maxX = minX + cs;
            var maxZ = minZ + cs;
            var dx = target.X - position.X;
            var dz = target.Z - position.Z;
            if (target.X >= minX - 1e-5f && target.X <= maxX + 1e-5f && target.Z >= minZ - 1e-5f && target.Z <= maxZ + 1e-5f)
            {
                position.X = Math.Clamp(target.X, minX, maxX);
                position.Z = Math.Clamp(target.Z, minZ, maxZ);
                break;
            }
            var tx = dx > 0f ? (maxX - position.X) / dx : dx < 0f ? (minX - position.X) / dx : float.PositiveInfinity;
            var tz = dz > 0f ? (maxZ - position.Z) / dz : dz < 0f ? (minZ - position.Z) / dz : float.PositiveInfinity;
            var alongX = tx <= tz;
            var t = Math.Clamp(alongX ? tx : tz, 0f, 1f);
            var dir = alongX ? (dx > 0f ? 2 : 0) : (dz > 0f ? 1 : 3);
            var boundary = alongX ? (dx > 0f ? maxX : minX) : (dz > 0f ? maxZ : minZ);
            position.X += dx * t;
            position.Z += dz * t;
            if (alongX)
            {
                position.X = boundary;
            }
            else
            {
                position.Z = boundary;
            }
            var next = Link(at.Cell, dir);
            if (next >= 0 && InMask(next, areaMask))
            {
                at.Cell = next;
                at.X += DirX[dir];
                at.Z += DirZ[dir];
                continue;
            }
            // The edge of the mesh: keep the part of the move along it.
            if (alongX)
            {
                target.X = boundary;
            }
            else
            {
                target.Z = boundary;
            }
        }
        position.Y = HeightAt(at, position.X, position.Z);
    }

    /// <summary>The floor's height at (x, z) near cell <paramref name="at"/>, blended with its linked neighbours so slopes and small steps are smooth.</summary>
    public float HeightAt(in NavLocation at, float x, float z)
    {
        var c = at.Cell;
        var fx = (x - CellMinX(at.X)) / CellSize - 0.5f;
        var fz = (z - CellMinZ(at.Z)) / CellSize - 0.5f;
        var dirX = fx >= 0f ? 2 : 0;
        var dirZ = fz >= 0f ? 1 : 3;
        var nx = Link(c, dirX);
        var nz = Link(c, dirZ);
        var diagonal = nx >= 0 ? Link(nx, dirZ) : nz >= 0 ? Link(nz, dirX) : -1;
        var h00 = CellY[c];
        var h10 = nx >= 0 ? CellY[nx] : h00;
        var h01 = nz >= 0 ? CellY[nz] : h00;
        var h11 = diagonal >= 0 ? CellY[diagonal] : h10 + h01 - h00;
        var wx = MathF.Min(MathF.Abs(fx), 1f);
        var wz = MathF.Min(MathF.Abs(fz), 1f);
        var near = h00 + (h10 - h00) * wx;
        var far = h01 + (h11 - h01) * wx;
        return near + (far - near) * wz;
    }

    /// <summary>
    /// The cell under <paramref name="p"/> whose floor is within reach of p's height, or none. A point on the edge
    /// between two cells (where snapping puts points) finds the cell it belongs to.
    /// </summary>
    public NavLocation Locate(Vector3 p, int areaMask)
    {
        var x = CellColumnX(p.X);
        var z = CellColumnZ(p.Z);
        var cell = CellAt(x, z, p.Y);
        var reach = Settings.AgentClimb + Settings.AgentHeight * 0.5f;
        if (cell >= 0 && InMask(cell, areaMask) && MathF.Abs(CellY[cell] - p.Y) <= reach)
        {
            return new NavLocation { Cell = cell, X = x, Z = z };
        }
        return Closest(p, MathF.Min(reach, CellSize * 0.01f + 1e-4f), areaMask, out var at, out _) ? at : NavLocation.None;
    }
}

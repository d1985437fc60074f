using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// A built navigation mesh: walkable cells of a grid (several per column where floors are stacked), grouped into
/// rectangles joined by portals, each rectangle labelled with its connected component. Cells make lookups and
/// moves along the surface cheap; rectangles keep path searches small. Built on any thread, queried on the main one.
/// </summary>
internal sealed partial class NavSurface
{
    // Links of a cell to its four neighbours: 0 is -x, 1 is +z, 2 is +x, 3 is -z.
    public static readonly int[] DirX = { -1, 0, 1, 0 };
    public static readonly int[] DirZ = { 0, 1, 0, -1 };

    public NavMeshBuildSettings Settings;
    public float OriginX, OriginZ, CellSize;
    public int Width, Depth;

    /// <summary>Cells of column (x, z) are <c>ColumnStart[x + z * Width]</c> up to the next column's start.</summary>
    public int[] ColumnStart = new int[1];
    public int CellCount;
    public float[] CellY = Array.Empty<float>();
    public int[] CellRect = Array.Empty<int>();
    /// <summary>Four per cell: the neighbouring cell in each direction, or -1.</summary>
    public int[] CellLinks = Array.Empty<int>();

    public int RectCount;
    public NavRect[] Rects = Array.Empty<NavRect>();
    public int PortalCount;
    public NavPortal[] Portals = Array.Empty<NavPortal>();
    public int ComponentCount;

    /// <summary>Agents standing on this mesh: a mesh swapped out is reused only once none is left on it.</summary>
    public int Users;

    /// <summary>Problems met while building (a grid made coarser, say), for the log.</summary>
    public string? Warning;

    public bool IsEmpty => RectCount == 0;

    public int Column(int x, int z) => x + z * Width;

    public int CellColumnX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellColumnZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public float CellMinX(int x) => OriginX + x * CellSize;

    public float CellMinZ(int z) => OriginZ + z * CellSize;

    public int Link(int cell, int dir) => CellLinks[cell * 4 + dir];

    /// <summary>Makes room for a build's results, keeping arrays that are big enough (a rebuilt mesh reuses them).</summary>
    public void Reset(in NavMeshBuildSettings settings, float originX, float originZ, float cellSize, int width, int depth)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Grow(ref ColumnStart, width * depth + 1);
        Array.Clear(ColumnStart, 0, width * depth + 1);
        CellCount = 0;
        RectCount = 0;
        PortalCount = 0;
        ComponentCount = 0;
        Warning = null;
    }

    public void EnsureCells(int count)
    {
        Grow(ref CellY, count);
        Grow(ref CellRect, count);
        Grow(ref CellLinks, count * 4);
    }

    public int AddRect(in NavRect rect)
    {
        Grow(ref Rects, RectCount + 1);
        Rects[RectCount] = rect;
        return RectCount++;
    }

    public void AddPortal(in NavPortal portal)
    {
        Grow(ref Portals, PortalCount + 1);
        Portals[PortalCount++] = portal;
    }

    /// <summary>
    /// Makes <paramref name="array"/> hold at least <paramref name="needed"/>: doubled, and a quarter to spare the
    /// first time, so a level whose mesh gains a few cells at each rebuild (blocks mined) stops growing it at once.
    /// </summary>
    internal static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed + needed / 4, array.Length * 2));
        }
    }

    /// <summary>The cell of column (x, z) whose floor is nearest <paramref name="y"/>, or -1.</summary>
    public int CellAt(int x, int z, float y)
    {
        if (!InGrid(x, z))
        {
            return -1;
        }
        var column = Column(x, z);
        var best = -1;
        var bestGap = float.PositiveInfinity;
        for (var c = ColumnStart[column]; c < ColumnStart[column + 1]; c++)
        {
            var gap = MathF.Abs(CellY[c] - y);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The column of a cell, found by a search of the column starts.</summary>
    public void ColumnOf(int cell, out int x, out int z)
    {
        var column = Array.BinarySearch(ColumnStart, 0, Width * Depth + 1, cell);
        if (column < 0)
        {
            column = ~column - 1;
        }
        else
        {
            // Empty columns share a start: take the last column starting at this cell, which holds it.
            while (column + 1 < Width * Depth && ColumnStart[column + 1] == cell)
            {
                column++;
            }
        }
        x = column % Width;
        z = column / Width;
    }

    public Vector3 CellCenter(int x, int z, int cell) => new(OriginX + (x + 0.5f) * CellSize, CellY[cell], OriginZ + (z + 0.5f) * CellSize);
}

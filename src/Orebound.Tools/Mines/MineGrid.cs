using System.Numerics;

namespace Orebound.Tools.Mines;

/// <summary>
/// The cells of a mine in its object's own space. Cell (0, 0, 0) has its block's pivot at the object's origin;
/// the grid grows along +X, +Y (up) and +Z, one main block's size per cell.
/// </summary>
internal sealed class MineGrid
{
    public MineGrid(int sizeX, int sizeY, int sizeZ, Vector3 cellSize, Vector3 boxCenter)
    {
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        CellSize = cellSize;
        BoxCenter = boxCenter;
    }

    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }

    /// <summary>The main block's collider size: the distance between neighbouring pivots.</summary>
    public Vector3 CellSize { get; }

    /// <summary>The main block's collider centre relative to its pivot: where a cell's box sits around the pivot.</summary>
    public Vector3 BoxCenter { get; }

    public long CellCount => (long)SizeX * SizeY * SizeZ;

    /// <summary>Where a block of the cell has its pivot, in the mine object's own space.</summary>
    public Vector3 PivotOf(int x, int y, int z) => new(x * CellSize.X, y * CellSize.Y, z * CellSize.Z);

    /// <summary>The centre of the cell's box, in the mine object's own space.</summary>
    public Vector3 BoxCenterOf(int x, int y, int z) => PivotOf(x, y, z) + BoxCenter;
}

/*
 * A value type naming a block of cells by its lowest and highest cell on each axis, which
 * SpatialHashGrid uses to list, remove and gather items.
 */
namespace Orebound.Engine.Physics;

/// <summary>A block of grid cells, inclusive on both ends.</summary>
internal readonly struct CellRange : IEquatable<CellRange>
{
    public readonly int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public CellRange(int minX, int minY, int minZ, int maxX, int maxY, int maxZ)
    {
        MinX = minX;
        MinY = minY;
        MinZ = minZ;
        MaxX = maxX;
        MaxY = maxY;
        MaxZ = maxZ;
    }

    /// <summary>
    /// Both ends count, so 0 to 2 is 3 cells. The cast comes first to multiply in 64 bits: 3000
    /// cells on each axis make 27,000,000,000, too many for an int.
    /// </summary>
    public long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public bool Equals(CellRange other)
        => MinX == other.MinX && MinY == other.MinY && MinZ == other.MinZ
        && MaxX == other.MaxX && MaxY == other.MaxY && MaxZ == other.MaxZ;

    public override bool Equals(object? obj) => obj is CellRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(MinX, MinY, MinZ, MaxX, MaxY, MaxZ);

    public static bool operator ==(CellRange left, CellRange right) => left.Equals(right);

    public static bool operator !=(CellRange left, CellRange right) => !left.Equals(right);
}

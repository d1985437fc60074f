namespace Orebound.Engine.Navigation;

/// <summary>The build's grid of columns: where it starts, the edge of a cell, and how many columns each way.</summary>
internal readonly struct BuildGrid
{
    // Shapes that only graze a cell (float noise at an edge that lies on a cell border) do not take it.
    private const float Graze = 1e-3f;

    public readonly float OriginX, OriginZ, CellSize;
    public readonly int Width, Depth;

    public BuildGrid(float originX, float originZ, float cellSize, int width, int depth)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
    }

    /// <summary>The columns along x that the open range (min, max) overlaps by more than a graze; empty when none.</summary>
    public void ColumnsX(float min, float max, out int first, out int last)
        => Columns(min, max, OriginX, Width, out first, out last);

    public void ColumnsZ(float min, float max, out int first, out int last)
        => Columns(min, max, OriginZ, Depth, out first, out last);

    private void Columns(float min, float max, float origin, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / CellSize + Graze));
        last = Math.Min(count - 1, (int)MathF.Ceiling((max - origin) / CellSize - Graze) - 1);
    }
}

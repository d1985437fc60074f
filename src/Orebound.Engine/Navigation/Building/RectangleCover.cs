namespace Orebound.Engine.Navigation;

/// <summary>
/// Groups the mesh's cells into rectangles. Going through the cells row by row, each cell not yet taken seeds a
/// rectangle: the largest one with that cell as its lowest corner whose cells are free, of the seed's area, and
/// linked to one another along both axes (so no step too high for the agent runs through it).
/// </summary>
internal sealed class RectangleCover
{
    private int[] _row = Array.Empty<int>();
    private int[] _nextRow = Array.Empty<int>();

    public void Cover(NavSurface surface, int[] area)
    {
        var rect = surface.CellRect;
        Array.Fill(rect, -1, 0, surface.CellCount);
        for (var z = 0; z < surface.Depth; z++)
        {
            for (var x = 0; x < surface.Width; x++)
            {
                var column = surface.Column(x, z);
                for (var c = surface.ColumnStart[column]; c < surface.ColumnStart[column + 1]; c++)
                {
                    if (rect[c] < 0)
                    {
                        Grow(surface, area, x, z, c);
                    }
                }
            }
        }
    }

    private void Grow(NavSurface surface, int[] area, int x, int z, int seed)
    {
        var kind = area[seed];
        var rect = surface.CellRect;
        // The first row: as far along +x as free cells of the same area go.
        NavSurface.Grow(ref _row, surface.Width - x);
        NavSurface.Grow(ref _nextRow, surface.Width - x);
        var width = 0;
        for (var c = seed; c >= 0 && rect[c] < 0 && area[c] == kind; c = surface.Link(c, 2))
        {
            _row[width++] = c;
        }
        var bestWidth = width;
        var bestRows = 1;
        var limit = width;
        for (var rows = 1; z + rows < surface.Depth && limit > 0; rows++)
        {
            // The next row, as long as each cell sits on the one below and follows the one before it.
            var run = 0;
            while (run < limit)
            {
                var up = surface.Link(_row[run], 1);
                if (up < 0 || rect[up] >= 0 || area[up] != kind || (run > 0 && surface.Link(_nextRow[run - 1], 2) != up))
                {
                    break;
                }
                _nextRow[run++] = up;
            }
            limit = run;
            if (limit * (rows + 1) > bestWidth * bestRows)
            {
                bestWidth = limit;
                bestRows = rows + 1;
            }
            (_row, _nextRow) = (_nextRow, _row);
        }
        var id = surface.AddRect(new NavRect
        {
            X0 = x,
            Z0 = z,
            X1 = x + bestWidth,
            Z1 = z + bestRows,
            Area = kind,
            Seed = seed,
            MinY = float.PositiveInfinity,
            MaxY = float.NegativeInfinity,
        });
        ref var r = ref surface.Rects[id];
        var start = seed;
        for (var row = 0; row < bestRows; row++)
        {
            var c = start;
            for (var i = 0; i < bestWidth; i++)
            {
                rect[c] = id;
                r.MinY = MathF.Min(r.MinY, surface.CellY[c]);
                r.MaxY = MathF.Max(r.MaxY, surface.CellY[c]);
                c = surface.Link(c, 2);
            }
            start = surface.Link(start, 1);
        }
    }
}

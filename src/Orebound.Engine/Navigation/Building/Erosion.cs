namespace Orebound.Engine.Navigation;

/// <summary>
/// Takes the agent's radius off the walkable area. Every cell gets its distance to the nearest cell at an edge (one
/// missing a neighbour along a side or at a corner: a wall, a drop, the end of the grid), by two sweeps along the links
/// with steps of 5 straight and 7 across; cells nearer than the radius are dropped. A cell at the edge touches the
/// obstacle, so a cell k cells in keeps k cells (k × cell size) from it: with a radius of two cells, walls end up
/// exactly a radius away, and corners about a radius away all round.
/// </summary>
internal static class Erosion
{
    private const int Straight = 5;
    private const int Across = 7;

    public static void Keep(OpenSpans spans, float radius, float cellSize, ref int[] distance, ref bool[] keep)
    {
        var count = spans.Count;
        NavSurface.Grow(ref distance, count);
        NavSurface.Grow(ref keep, count);
        var links = spans.Links;
        for (var s = 0; s < count; s++)
        {
            distance[s] = IsEdge(links, s) ? 0 : int.MaxValue / 2;
        }
        var columns = spans.Width * spans.Depth;
        // Forward: from -x, from -z, and the two corners behind.
        for (var column = 0; column < columns; column++)
        {
            for (var s = spans.ColumnStart[column]; s < spans.ColumnStart[column + 1]; s++)
            {
                Relax(links, distance, s, 0, 3);
                Relax(links, distance, s, 3, 2);
            }
        }
        // Backward: from +x, from +z, and the two corners ahead.
        for (var column = columns - 1; column >= 0; column--)
        {
            for (var s = spans.ColumnStart[column + 1] - 1; s >= spans.ColumnStart[column]; s--)
            {
                Relax(links, distance, s, 2, 1);
                Relax(links, distance, s, 1, 0);
            }
        }
        var threshold = radius / cellSize * Straight - 1e-3f;
        for (var s = 0; s < count; s++)
        {
            keep[s] = distance[s] >= threshold;
        }
    }

    /// <summary>
    /// A cell at the edge touches something not walkable along a side or at a corner: one of its eight neighbours
    /// is missing (a corner neighbour counts as there when it is reached both ways round).
    /// </summary>
    private static bool IsEdge(int[] links, int s)
    {
        for (var dir = 0; dir < 4; dir++)
        {
            var side = links[s * 4 + dir];
            if (side < 0)
            {
                return true;
            }
            var turn = (dir + 1) & 3;
            if (links[side * 4 + turn] < 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Takes the distance through the neighbour in <paramref name="dir"/>, and through that one's neighbour in <paramref name="turn"/>.</summary>
    private static void Relax(int[] links, int[] distance, int s, int dir, int turn)
    {
        var n = links[s * 4 + dir];
        if (n < 0)
        {
            return;
        }
        distance[s] = Math.Min(distance[s], distance[n] + Straight);
        var corner = links[n * 4 + turn];
        if (corner >= 0)
        {
            distance[s] = Math.Min(distance[s], distance[corner] + Across);
        }
    }
}

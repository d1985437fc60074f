namespace Orebound.Engine.Navigation;

/// <summary>
/// The walkable side of the heightfield: per column, every top of a solid run where an agent fits (its area is
/// walkable and the next run above leaves its height free), with links to the neighbouring columns' floors that
/// an agent can step to (no higher or lower than its climb, with headroom over the step).
/// </summary>
internal sealed class OpenSpans
{
    public int Width, Depth, Count;
    public int[] ColumnStart = Array.Empty<int>();
    public float[] Floor = Array.Empty<float>();
    public float[] Ceiling = Array.Empty<float>();
    public int[] Area = Array.Empty<int>();
    public int[] Links = Array.Empty<int>();

    public void Build(Heightfield field, in NavMeshBuildSettings settings)
    {
        Width = field.Width;
        Depth = field.Depth;
        var columns = Width * Depth;
        NavSurface.Grow(ref ColumnStart, columns + 1);
        Grow(field.RunCount);
        Count = 0;
        for (var column = 0; column < columns; column++)
        {
            ColumnStart[column] = Count;
            for (var run = field.Heads[column]; run >= 0; run = field.Next[run])
            {
                var next = field.Next[run];
                var floor = field.Max[run];
                var ceiling = next >= 0 ? field.Min[next] : float.PositiveInfinity;
                if (field.Area[run] == NavAreas.NotWalkable || field.Area[run] == Heightfield.Steep || ceiling - floor < settings.AgentHeight)
                {
                    continue;
                }
                Floor[Count] = floor;
                Ceiling[Count] = ceiling;
                Area[Count] = field.Area[run];
                Count++;
            }
        }
        ColumnStart[columns] = Count;
        Link(settings.AgentHeight, settings.AgentClimb);
    }

    private void Grow(int count)
    {
        if (Floor.Length >= count)
        {
            return;
        }
        // Doubled, not made exact: a level mined out holds a few more runs at each update.
        var size = Math.Max(Math.Max(1024, count), Floor.Length * 2);
        Array.Resize(ref Floor, size);
        Array.Resize(ref Ceiling, size);
        Array.Resize(ref Area, size);
    }

    private void Link(float height, float climb)
    {
        NavSurface.Grow(ref Links, Count * 4);
        Array.Fill(Links, -1, 0, Count * 4);
        var starts = ColumnStart;
        // Each pair of columns is looked at once, from its -x or -z side: with one floor on each side the link
        // goes both ways; otherwise each floor picks its own nearest step.
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var column = x + z * Width;
                var first = starts[column];
                var end = starts[column + 1];
                if (first == end)
                {
                    continue;
                }
                if (x + 1 < Width)
                {
                    Pair(first, end, starts[column + 1], starts[column + 2], 2, height, climb);
                }
                if (z + 1 < Depth)
                {
                    Pair(first, end, starts[column + Width], starts[column + Width + 1], 1, height, climb);
                }
            }
        }
    }

    private void Pair(int a0, int a1, int b0, int b1, int dir, float height, float climb)
    {
        if (b0 == b1)
        {
            return;
        }
        var back = (dir + 2) & 3;
        if (a1 - a0 == 1 && b1 - b0 == 1)
        {
            if (Single(a0, b0, height, climb) >= 0)
            {
                Links[a0 * 4 + dir] = b0;
                Links[b0 * 4 + back] = a0;
            }
            return;
        }
        for (var s = a0; s < a1; s++)
        {
            Links[s * 4 + dir] = Neighbour(s, b0, b1, height, climb);
        }
        for (var s = b0; s < b1; s++)
        {
            Links[s * 4 + back] = Neighbour(s, a0, a1, height, climb);
        }
    }

    // The common case: one floor on each side.
    private int Single(int s, int n, float height, float climb)
    {
        var step = MathF.Abs(Floor[n] - Floor[s]);
        var headroom = MathF.Min(Ceiling[n], Ceiling[s]) - MathF.Max(Floor[n], Floor[s]);
        return step <= climb && headroom >= height ? n : -1;
    }

    private int Neighbour(int s, int n0, int n1, float height, float climb)
    {
        var best = -1;
        var bestStep = float.PositiveInfinity;
        for (var n = n0; n < n1; n++)
        {
            var step = MathF.Abs(Floor[n] - Floor[s]);
            var headroom = MathF.Min(Ceiling[n], Ceiling[s]) - MathF.Max(Floor[n], Floor[s]);
            if (step <= climb && headroom >= height && step < bestStep)
            {
                best = n;
                bestStep = step;
            }
        }
        return best;
    }
}

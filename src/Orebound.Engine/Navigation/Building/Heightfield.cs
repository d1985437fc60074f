namespace Orebound.Engine.Navigation;

/// <summary>
/// The solid part of the build grid: per column, the vertical runs of space taken by sources, lowest first, with the
/// area of each run's top face. Overlapping or touching runs merge, so a stack of blocks is one run.
/// </summary>
internal sealed class Heightfield
{
    public int Width, Depth;
    public float MinY, MaxY;

    /// <summary>The area of a top too steep to walk on (geometry, not a designer's choice of area).</summary>
    public const int Steep = 255;

    /// <summary>The surface areas of two merging runs whose tops lie this close together are combined.</summary>
    public float MergeTolerance;

    public int[] Heads = Array.Empty<int>();
    public float[] Min = Array.Empty<float>();
    public float[] Max = Array.Empty<float>();
    public int[] Area = Array.Empty<int>();
    public int[] Next = Array.Empty<int>();
    private int _count;
    private int _free = -1;

    public void Reset(int width, int depth, float minY, float maxY, float mergeTolerance)
    {
        Width = width;
        Depth = depth;
        MinY = minY;
        MaxY = maxY;
        MergeTolerance = mergeTolerance;
        NavSurface.Grow(ref Heads, width * depth);
        Array.Fill(Heads, -1, 0, width * depth);
        _count = 0;
        _free = -1;
        // Most columns hold one run (the floor): room for that from the start saves growing step by step.
        Reserve(width * depth + 1024);
    }

    /// <summary>Runs in use, merged ones included: an upper bound of the runs in the columns.</summary>
    public int RunCount => _count;

    private void Reserve(int size)
    {
        if (Min.Length >= size)
        {
            return;
        }
        Array.Resize(ref Min, size);
        Array.Resize(ref Max, size);
        Array.Resize(ref Area, size);
        Array.Resize(ref Next, size);
    }

    /// <summary>Adds a run [min, max] to column (x, z), merging it with the runs it meets.</summary>
    public void Add(int x, int z, float min, float max, int area)
    {
        if (max < MinY || min > MaxY)
        {
            return;
        }
        min = MathF.Max(min, MinY);
        max = MathF.Min(max, MaxY);
        var column = x + z * Width;
        var previous = -1;
        var current = Heads[column];
        while (current >= 0)
        {
            if (Min[current] > max)
            {
                break; // above the new run: it goes in before this one
            }
            if (Max[current] < min)
            {
                previous = current;
                current = Next[current];
                continue;
            }
            // They meet: the higher top decides the area; tops close together keep the stronger area.
            if (MathF.Abs(Max[current] - max) <= MergeTolerance)
            {
                area = Stronger(area, Area[current]);
            }
            else if (Max[current] > max)
            {
                area = Area[current];
            }
            min = MathF.Min(min, Min[current]);
            max = MathF.Max(max, Max[current]);
            var next = Next[current];
            Release(current);
            if (previous >= 0)
            {
                Next[previous] = next;
            }
            else
            {
                Heads[column] = next;
            }
            current = next;
        }
        var run = Allocate();
        Min[run] = min;
        Max[run] = max;
        Area[run] = area;
        if (previous >= 0)
        {
            Next[run] = Next[previous];
            Next[previous] = run;
        }
        else
        {
            Next[run] = Heads[column];
            Heads[column] = run;
        }
    }

    // Tops at about the same height: an area marked not walkable wins, a walkable one wins over a steep face (the end
    // of a ramp meeting a platform), and among walkable areas the higher number wins.
    private static int Stronger(int a, int b)
    {
        if (a == NavAreas.NotWalkable || b == NavAreas.NotWalkable)
        {
            return NavAreas.NotWalkable;
        }
        if (a == Steep)
        {
            return b;
        }
        return b == Steep ? a : Math.Max(a, b);
    }

    private int Allocate()
    {
        if (_free >= 0)
        {
            var run = _free;
            _free = Next[run];
            return run;
        }
        if (_count == Min.Length)
        {
            Reserve(Math.Max(1024, Min.Length * 2));
        }
        return _count++;
    }

    private void Release(int run)
    {
        Next[run] = _free;
        _free = run;
    }
}

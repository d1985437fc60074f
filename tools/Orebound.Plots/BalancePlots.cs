namespace Orebound.Plots;

/// <summary>
/// The levels' balance pictures: the level times over the seeds, and the scripted player's shortest and longest
/// trip of each level over the seeds. Levels keep the order in which the CSV first names them (the play order).
/// </summary>
public static class BalancePlots
{
    public const string LevelTimes = "level-times.png";
    public const string ShortestTrips = "trips-shortest.png";
    public const string LongestTrips = "trips-longest.png";

    /// <summary>Writes the three pictures into <paramref name="outDir"/>; returns their paths.</summary>
    public static IReadOnlyList<string> Write(string levelsCsv, string tripsCsv, string outDir)
    {
        var levels = SeedRows.Read(levelsCsv);
        Expect(levelsCsv, levels.Columns, "seconds");
        var trips = SeedRows.Read(tripsCsv);
        Expect(tripsCsv, trips.Columns, "shortest", "longest");
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        void Draw(string name, string title, string axis, IReadOnlyList<SeedRow> rows, int column)
        {
            var path = Path.Combine(outDir, name);
            SeedPlot.Write(path, title, axis, ByLevel(rows, column));
            written.Add(path);
        }
        Draw(LevelTimes, "Level times over seeds (the scripted player, headless)", "game time to finish the level (s)", levels.Rows, 0);
        Draw(ShortestTrips, "Shortest trip of each level over seeds (deliver, buy or sell: setting out to done)", "game time (s)", trips.Rows, 0);
        Draw(LongestTrips, "Longest trip of each level over seeds (deliver, buy or sell: setting out to done)", "game time (s)", trips.Rows, 1);
        return written;
    }

    public static IReadOnlyList<(string Level, IReadOnlyList<(int Seed, double Value)> Points)> ByLevel(IReadOnlyList<SeedRow> rows, int column)
        => rows.GroupBy(r => r.Level)
            .Select(g => (g.Key, (IReadOnlyList<(int, double)>)g.Select(r => (r.Seed, r.Values[column])).ToArray()))
            .ToArray();

    private static void Expect(string path, IReadOnlyList<string> columns, params string[] wanted)
    {
        if (!columns.SequenceEqual(wanted))
        {
            throw new CsvException($"{path}:1: expected the columns seed,level,{string.Join(',', wanted)}, found seed,level,{string.Join(',', columns)}");
        }
    }
}

/*
 * Turns timed starts into a CSV file, one row per sample under a fixed header, replacing an
 * existing file at that path.
 */
using System.Globalization;

namespace Orebound.Bench.Startup;

internal enum StartKind { NewGame, Resumed }

/// <summary>One timed start, as the plots read it: "kind,program,run,seconds".</summary>
internal readonly record struct StartupSample(StartKind Kind, string Program, int Run, double Seconds)
{
    public static string Name(StartKind kind) => kind == StartKind.NewGame ? "new game" : "resumed level-3 game";

    public static void WriteCsv(string path, IEnumerable<StartupSample> samples)
    {
        // GetFullPath comes first because a bare "out.csv" has no directory part, and
        // CreateDirectory rejects an empty path.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new StreamWriter(path);
        writer.WriteLine("kind,program,run,seconds");
        foreach (var s in samples)
        {
            // Invariant culture keeps the decimal point, so 1.23456 becomes 1.2346; a decimal
            // comma would add a column.
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name(s.Kind)},{s.Program},{s.Run},{s.Seconds:0.0000}"));
        }
    }
}

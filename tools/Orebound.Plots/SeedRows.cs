using System.Globalization;

namespace Orebound.Plots;

/// <summary>One row of an autopilot CSV: the seed, the level and its numbers in the order of the header.</summary>
public sealed record SeedRow(int Seed, string Level, IReadOnlyList<double> Values);

/// <summary>
/// Reads the CSV the seed script writes: a header "seed,level,NAME..." and one row per seed and level. A row that
/// is not a seed, a level and as many numbers is refused with its file, line and field.
/// </summary>
public static class SeedRows
{
    public static (IReadOnlyList<string> Columns, IReadOnlyList<SeedRow> Rows) Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0)
        {
            throw new CsvException($"{path}:1: the file is empty; expected a header \"seed,level,...\"");
        }
        var header = lines[0].Split(',');
        if (header.Length < 3 || header[0] != "seed" || header[1] != "level")
        {
            throw new CsvException($"{path}:1: expected a header \"seed,level,...\", found \"{lines[0]}\"");
        }
        var rows = new List<SeedRow>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            rows.Add(ReadRow(path, i + 1, lines[i], header));
        }
        return (header[2..], rows);
    }

    private static SeedRow ReadRow(string path, int line, string text, string[] header)
    {
        var fields = text.Split(',');
        if (fields.Length != header.Length)
        {
            throw new CsvException($"{path}:{line}: expected {header.Length} fields ({string.Join(',', header)}), found {fields.Length}");
        }
        if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
        {
            throw new CsvException($"{path}:{line}: field 'seed': expected a whole number, found \"{fields[0]}\"");
        }
        if (fields[1].Length == 0)
        {
            throw new CsvException($"{path}:{line}: field 'level': expected a level's name, found nothing");
        }
        var values = new double[fields.Length - 2];
        for (var f = 2; f < fields.Length; f++)
        {
            if (!double.TryParse(fields[f], NumberStyles.Float, CultureInfo.InvariantCulture, out values[f - 2]) || !double.IsFinite(values[f - 2]))
            {
                throw new CsvException($"{path}:{line}: field '{header[f]}': expected a number of seconds, found \"{fields[f]}\"");
            }
        }
        return new SeedRow(seed, fields[1], values);
    }
}

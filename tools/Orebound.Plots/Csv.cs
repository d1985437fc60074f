/*
 * Loads a whole CSV file into memory and gives the plots its cells by column name, as text or as a
 * number in invariant format. Read is the only way to get an instance.
 */
using System.Globalization;

namespace Orebound.Plots;

/// <summary>A bench's CSV file: a header line naming the columns, then one row a line (a field may be in double quotes).</summary>
internal sealed class Csv
{
    /// <summary>
    /// Column name to field index, case-sensitive; a name repeated in the header throws.
    /// </summary>
    private readonly Dictionary<string, int> _columns;

    private Csv(string[] header, List<string[]> rows)
    {
        _columns = header.Select((name, i) => (name, i)).ToDictionary(c => c.name, c => c.i, StringComparer.Ordinal);
        Rows = rows;
    }

    public IReadOnlyList<string[]> Rows { get; }

    /// <summary>
    /// Null means a missing file or one with only empty lines, and the caller skips its plot.
    /// </summary>
    public static Csv? Read(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToList();
        if (lines.Count == 0)
        {
            return null;
        }
        return new Csv(Split(lines[0]), lines.Skip(1).Select(Split).ToList());
    }

    public string Text(string[] row, string column) => row[_columns[column]];

    public double Number(string[] row, string column) => double.Parse(Text(row, column), CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes are dropped and only switch whether a comma separates: a,"b,c" gives a and b,c.
    /// </summary>
    private static string[] Split(string line)
    {
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var ch in line)
        {
            if (ch == '"')
            {
                quoted = !quoted;
            }
            else if (ch == ',' && !quoted)
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else
            {
                field.Append(ch);
            }
        }
        fields.Add(field.ToString());
        return fields.ToArray();
    }
}

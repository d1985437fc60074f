/*
 * Appends one row of render timings per call, creating the directory and writing the header only
 * when the file is new, so repeated runs add to the same table.
 */
using System.Globalization;

namespace Orebound.Bench.Output;

/// <summary>The render bench's medians, one line per view, level size and way of drawing: "view,blocks,in_view,mode,median_ms,p90_ms".</summary>
internal static class RenderCostCsv
{
    public const string Header = "view,blocks,in_view,mode,median_ms,p90_ms";

    public static void Append(string path, string view, int blocks, int inView, string mode, double median, double p90)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Checked before the writer opens, because opening it creates the file.
        var fresh = !File.Exists(path);
        using var writer = new StreamWriter(path, append: true);
        if (fresh)
        {
            writer.WriteLine(Header);
        }
        // Quoting keeps a comma inside mode from splitting the column.
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{view},{blocks},{inView},\"{mode}\",{median:0.0000},{p90:0.0000}"));
    }
}

using System.Globalization;

namespace Orebound.Bench.Output;

/// <summary>
/// Frame times as the plotting tool reads them: "series,frame,microseconds", one line a frame, each series a run of
/// the same bench (tools/Orebound.Plots draws their histograms).
/// </summary>
internal static class FrameTimesCsv
{
    public const string Header = "series,frame,microseconds";

    /// <summary>Appends <paramref name="times"/> (in frame order) as <paramref name="series"/>; a new file starts with the header.</summary>
    public static void Append(string path, string series, IReadOnlyList<double> times)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var fresh = !File.Exists(path);
        using var writer = new StreamWriter(path, append: true);
        if (fresh)
        {
            writer.WriteLine(Header);
        }
        for (var i = 0; i < times.Count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{series},{i},{times[i]:0.0}"));
        }
    }
}

/*
 * Draws one line per series through the counts of its frame times, with both axes in powers of
 * ten. The points are placed at logarithms, and LogTicks labels them with the plain numbers.
 */
using ScottPlot;

namespace Orebound.Plots;

/// <summary>Histograms of frame times, one per series, on a log count scale so the rare long frames show.</summary>
internal static class FrameTimePlot
{
    public static bool Draw(Csv csv, string output, string title)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var series = csv.Rows.Select(r => csv.Text(r, "series")).Distinct().ToList();
        var all = csv.Rows.Select(r => csv.Number(r, "microseconds")).ToArray();
        // Must come before Max, which throws on an empty array; false tells the caller that no
        // picture was written.
        if (all.Length == 0)
        {
            return false;
        }
        // Bins of equal width on a log time axis: from 1 µs to the longest frame.
        var top = Math.Log10(Math.Max(10, all.Max()));
        const int Bins = 60;
        for (var s = 0; s < series.Count; s++)
        {
            var times = csv.Rows.Where(r => csv.Text(r, "series") == series[s]).Select(r => csv.Number(r, "microseconds")).ToArray();
            var counts = new double[Bins];
            foreach (var t in times)
            {
                // With a longest frame of 10,000 µs top is 4, so 100 µs falls in bin 2 / 4 * 60 =
                // 30. The longest itself gives 60 and is clamped to 59.
                var bin = (int)Math.Clamp(Math.Log10(Math.Max(1, t)) / top * Bins, 0, Bins - 1);
                counts[bin]++;
            }
            var xs = Enumerable.Range(0, Bins).Select(i => (i + 0.5) * top / Bins).ToArray();
            // An empty bin has no logarithm, and a bin with one frame sits at 0.
            var ys = counts.Select(c => c > 0 ? Math.Log10(c) : double.NaN).ToArray();
            var line = plot.Add.Scatter(xs, ys);
            line.MarkerSize = 5;
            line.Color = palette.GetColor(s);
            line.LineWidth = 2;
            line.LegendText = $"{series[s]} ({times.Length:N0} frames)";
        }
        plot.Axes.Bottom.TickGenerator = LogTicks(top, "µs");
        // No bin can hold more than all frames, so their total bounds the axis.
        plot.Axes.Left.TickGenerator = LogTicks(Math.Log10(all.Length), "");
        plot.Title(title);
        plot.XLabel("frame time (log scale)");
        plot.YLabel("frames (log scale)");
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(output, 900, 500);
        return true;
    }

    /// <summary>
    /// One tick per power of ten, rounded up: a top of 3.4 gives ticks 0 to 4, labelled 1 to
    /// 10,000.
    /// </summary>
    private static ScottPlot.TickGenerators.NumericManual LogTicks(double top, string unit)
    {
        var ticks = new List<Tick>();
        for (var e = 0; e <= Math.Ceiling(top); e++)
        {
            ticks.Add(new Tick(e, $"{Math.Pow(10, e):N0}{(unit.Length > 0 ? " " + unit : "")}"));
        }
        return new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
    }
}

using System.Globalization;
using ScottPlot;

namespace Orebound.Plots;

/// <summary>
/// One picture of a number over the seeds, per level: each seed's value as a point, the level's median as a dashed
/// line and its middle half (the quartiles) as a band, so a level whose times scatter widely shows at a glance.
/// </summary>
public static class SeedPlot
{
    public const int Width = 1100;
    public const int Height = 620;

    public static void Write(string path, string title, string axis, IReadOnlyList<(string Level, IReadOnlyList<(int Seed, double Value)> Points)> levels)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        for (var i = 0; i < levels.Count; i++)
        {
            var (level, points) = levels[i];
            var color = palette.GetColor(i);
            var spread = Spread.Of(points.Select(p => p.Value).ToArray());
            var band = plot.Add.VerticalSpan(spread.Lower, spread.Upper);
            band.FillStyle.Color = color.WithAlpha(0.15);
            band.LineStyle.Width = 0;
            var median = plot.Add.HorizontalLine(spread.Median);
            median.Color = color;
            median.LinePattern = LinePattern.Dashed;
            median.LineWidth = 2;
            var dots = plot.Add.ScatterPoints(points.Select(p => (double)p.Seed).ToArray(), points.Select(p => p.Value).ToArray());
            dots.Color = color;
            dots.MarkerSize = 6;
            dots.LegendText = $"{level}: median {Seconds(spread.Median)}, middle half {Seconds(spread.Lower)}–{Seconds(spread.Upper)}, " +
                $"all {Seconds(spread.Min)}–{Seconds(spread.Max)} ({points.Count} seeds)";
        }
        plot.Title(title);
        plot.Axes.Bottom.Label.Text = "seed";
        plot.Axes.Left.Label.Text = axis;
        var all = levels.SelectMany(l => l.Points).ToArray();
        var seeds = all.Select(p => p.Seed).DefaultIfEmpty(0).ToArray();
        plot.Axes.SetLimitsX(seeds.Min() - 1, seeds.Max() + 1);
        plot.Axes.SetLimitsY(0, all.Select(p => p.Value).DefaultIfEmpty(1).Max() * 1.25);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    // Whole seconds for level times, tenths for the short trips.
    private static string Seconds(double s) => s.ToString(s < 20 ? "F1" : "F0", CultureInfo.InvariantCulture) + " s";
}

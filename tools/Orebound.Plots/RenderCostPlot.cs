using ScottPlot;

namespace Orebound.Plots;

/// <summary>A frame's cost against the blocks a level holds, one line per way of drawing, for one view.</summary>
internal static class RenderCostPlot
{
    public static bool Draw(Csv csv, string output, string view)
    {
        var rows = csv.Rows.Where(r => csv.Text(r, "view") == view).ToList();
        if (rows.Count == 0)
        {
            return false;
        }
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        // The in-view modes name their block count; they are one way of drawing at every level size.
        static string Way(string mode) => System.Text.RegularExpressions.Regex.Replace(mode, "the [0-9]+ in view", "the blocks in view");
        var ways = rows.Select(r => Way(csv.Text(r, "mode"))).Distinct().ToList();
        for (var w = 0; w < ways.Count; w++)
        {
            var points = rows.Where(r => Way(csv.Text(r, "mode")) == ways[w]).OrderBy(r => csv.Number(r, "blocks")).ToList();
            var line = plot.Add.Scatter(points.Select(r => csv.Number(r, "blocks")).ToArray(), points.Select(r => csv.Number(r, "median_ms")).ToArray());
            line.Color = palette.GetColor(w);
            line.LineWidth = 2;
            line.MarkerSize = 7;
            line.LegendText = ways[w];
        }
        plot.Title($"Frame time against the level's blocks: {view} (medians)");
        plot.XLabel("blocks in the level");
        plot.YLabel("milliseconds a frame");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(output, 900, 500);
        return true;
    }
}

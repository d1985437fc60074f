/*
 * Groups the rows by kind of start and, within it, by program, and draws a bar and the single
 * points for each pair. Kinds and programs keep the order in which the CSV first names them, and a
 * program has the same colour in every kind.
 */
using ScottPlot;

namespace Orebound.Plots;

/// <summary>Start-up against the bare window: every start as a point, the medians as bars, per kind of start.</summary>
internal static class StartupPlot
{
    public static bool Draw(Csv csv, string output)
    {
        var plot = new Plot();
        var kinds = csv.Rows.Select(r => csv.Text(r, "kind")).Distinct().ToList();
        var programs = csv.Rows.Select(r => csv.Text(r, "program")).Distinct().ToList();
        var palette = new ScottPlot.Palettes.Category10();
        var ticks = new List<Tick>();
        for (var k = 0; k < kinds.Count; k++)
        {
            for (var p = 0; p < programs.Count; p++)
            {
                var ms = csv.Rows.Where(r => csv.Text(r, "kind") == kinds[k] && csv.Text(r, "program") == programs[p])
                    .Select(r => csv.Number(r, "seconds") * 1000).Order().ToArray();
                // A pair without rows leaves its place empty and gets no tick.
                if (ms.Length == 0)
                {
                    continue;
                }
                // The extra 1 leaves a gap between kinds: two programs take 0 and 1, then 3 and 4.
                var x = k * (programs.Count + 1) + p;
                // Relies on the sort above; of four starts it takes the third smallest.
                var bar = plot.Add.Bar(x, ms[ms.Length / 2]);
                bar.Color = palette.GetColor(p).WithAlpha(0.6);
                var points = plot.Add.ScatterPoints(ms.Select(_ => (double)x).ToArray(), ms);
                points.Color = palette.GetColor(p);
                ticks.Add(new Tick(x, $"{programs[p]}\n{kinds[k]}"));
            }
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Margins(bottom: 0);
        plot.Title("Process start to the first frame shown, and exit (bars: medians)");
        plot.YLabel("milliseconds");
        plot.SavePng(output, 900, 500);
        return true;
    }
}

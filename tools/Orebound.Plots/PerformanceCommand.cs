namespace Orebound.Plots;

/// <summary>
/// performance [IN] [OUT]: the plots of docs/performance.md from the CSV files the benches write (see each bench's
/// --csv). A missing input file is skipped with a line saying so; the plots of the others are drawn.
/// </summary>
internal static class PerformanceCommand
{
    public const string Usage = "usage: orebound-plots performance [IN] [OUT]     (defaults: artifacts docs/perf)";

    public static int Run(string[] args)
    {
        if (args.Length > 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var input = args.Length > 0 ? args[0] : "artifacts";
        var output = args.Length > 1 ? args[1] : Path.Combine("docs", "perf");
        Directory.CreateDirectory(output);

        var plots = new (string File, Func<Csv, string, bool> Draw, string Png)[]
        {
            ("startup.csv", StartupPlot.Draw, "startup.png"),
            ("battle-frames.csv", (csv, png) => FrameTimePlot.Draw(csv, png, "Headless frame times at 240 frames a second: the stress load and the mining level alone"), "battle-frames.png"),
            ("render-cost.csv", (csv, png) => RenderCostPlot.Draw(csv, png, "game view"), "render-cost-game-view.png"),
            ("render-cost.csv", (csv, png) => RenderCostPlot.Draw(csv, png, "whole level"), "render-cost-whole-level.png"),
        };
        foreach (var (file, draw, png) in plots)
        {
            var csv = Csv.Read(Path.Combine(input, file));
            var target = Path.Combine(output, png);
            if (csv == null)
            {
                Console.WriteLine($"plots: no {Path.Combine(input, file)}; {target} left as it is");
                continue;
            }
            Console.WriteLine(draw(csv, target) ? $"plots: {target}" : $"plots: nothing to draw in {file} for {png}");
        }
        return 0;
    }
}

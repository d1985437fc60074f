using System.Diagnostics;
using System.Globalization;
using Orebound.Bench.Output;

namespace Orebound.Bench.Fighting;

/// <summary>
/// The spread of frame times and the bytes allocated in a long battle at the stress load (<see cref="BattleLevel"/>:
/// 5,000 blocks, 100 bots of two sides, 8 towers), frame by frame at 240 frames a second of game time, against the
/// mining level alone in the same run: a fight has its busy moments (a wave arriving, a volley bursting among many)
/// that a mean hides. The bytes are every thread's (the navigation mesh is rebuilt on a worker), and the collections
/// of each generation are counted.
///   dotnet run -c Release --project bench/Orebound.Bench -- --battle-frames [--seconds S] [--warm-up S] [--csv FILE]
/// </summary>
internal static class BattleFrameProbe
{
    private const float FrameSeconds = 1f / 240f;

    public static int Run(string[] args)
    {
        var seconds = Option(args, "--seconds", 120);
        var csv = Value(args, "--csv");
        if (csv != null && File.Exists(csv))
        {
            File.Delete(csv);
        }
        foreach (var load in new[] { BattleLoad.MiningOnly, BattleLoad.Battle })
        {
            using var level = new BattleLevel(load);
            level.World.RunFrames(Option(args, "--warm-up", 60) * 240, FrameSeconds);   // waves met, code tiered up, first blows bound
            Console.WriteLine($"{load,-10} after the warm-up: {level.Census()}");
            var frames = (int)(seconds / FrameSeconds);
            var times = new double[frames];
            var tick = 1e6 / Stopwatch.Frequency;
            var collections = Collections();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var f = 0; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                level.World.RunFrame(FrameSeconds);
                times[f] = (Stopwatch.GetTimestamp() - start) * tick;
            }
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            var after = Collections();
            if (csv != null)
            {
                FrameTimesCsv.Append(csv, load == BattleLoad.Battle ? "stress load" : "mining level alone", times);
            }
            var sorted = times.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{load,-10} {frames} frames: mean {sorted.Average(),7:0.0} µs, median {sorted[frames / 2],7:0.0} µs, p99 {sorted[(int)(frames * 0.99)],7:0.0} µs, max {sorted[^1],8:0.0} µs; {allocated / (double)frames:0.00} bytes a frame on all threads ({allocated:N0} in all); collections gen0 {after.Gen0 - collections.Gen0}, gen1 {after.Gen1 - collections.Gen1}, gen2 {after.Gen2 - collections.Gen2}"));
            Console.WriteLine($"           {level.Census()}");
        }
        return 0;
    }

    private static (int Gen0, int Gen1, int Gen2) Collections() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    private static int Option(string[] args, string name, int fallback)
        => int.TryParse(Value(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Orebound.Bench.Fighting;

/// <summary>
/// The spread of frame times and the bytes allocated in a long battle (<see cref="BattleLevel"/>), frame by frame at
/// 240 frames a second of game time, against the mining level alone in the same run: a fight has its busy moments
/// (a wave arriving, a volley bursting among many) that a mean hides.
///   dotnet run -c Release --project bench/Orebound.Bench -- --battle-frames [--seconds S]
/// </summary>
internal static class BattleFrameProbe
{
    private const float FrameSeconds = 1f / 240f;

    public static int Run(string[] args)
    {
        var seconds = Option(args, "--seconds", 120);
        foreach (var load in new[] { BattleLoad.MiningOnly, BattleLoad.Battle })
        {
            using var level = new BattleLevel(load);
            level.World.RunFrames(Option(args, "--warm-up", 60) * 240, FrameSeconds);   // waves met, code tiered up, first blows bound
            Console.WriteLine($"{load,-10} after the warm-up: {level.Census()}");
            var frames = (int)(seconds / FrameSeconds);
            var times = new double[frames];
            var tick = 1e6 / Stopwatch.Frequency;
            var gc = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                level.World.RunFrame(FrameSeconds);
                times[f] = (Stopwatch.GetTimestamp() - start) * tick;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine(FormattableString.Invariant(
                $"{load,-10} {frames} frames: mean {times.Average(),7:0.0} µs, median {times[frames / 2],7:0.0} µs, p99 {times[(int)(frames * 0.99)],7:0.0} µs, max {times[^1],8:0.0} µs; {allocated / (double)frames:0.00} bytes a frame, {GC.CollectionCount(0) - gc} collections"));
            Console.WriteLine($"           {level.Census()}");
        }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}

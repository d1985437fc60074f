using System.Diagnostics;
using System.Globalization;

namespace Orebound.Bench.Frames;

/// <summary>
/// Frame by frame, what steady play costs: each frame's time (median, 99th percentile, maximum), the bytes allocated
/// on every thread over the measured frames (background mesh builds and the thread pool included) and the
/// collections, for the loads of <see cref="FrameLoads"/>. Measured frames are paced at 240 a second of the machine's
/// time, as a window would run them, so background work gets the time it gets in play.
///   dotnet run -c Release --project bench/Orebound.Bench -- --steady-frames [--load NAME]... [--frames N]
///       [--warm-up N] [--paced-warm-up N] [--unpaced] [--csv DIR]
/// With --spikes, also the main thread's bytes by the world's step and the other threads' bytes over the measured frames.
/// With --csv, one file per load (frame, microseconds) and a summary.csv, for the plotting tool.
/// </summary>
internal static class SteadyFrames
{
    private const double PaceSeconds = 1.0 / 240.0;

    public static int Run(string[] args)
    {
        var loads = Values(args, "--load");
        if (loads.Count == 0)
        {
            loads.AddRange(FrameLoads.Names);
        }
        var frames = IntOption(args, "--frames", 10_000);
        var warmUp = IntOption(args, "--warm-up", 18_000);
        var pacedWarmUp = IntOption(args, "--paced-warm-up", 2_400);
        var paced = !args.Contains("--unpaced");
        var csv = Values(args, "--csv").FirstOrDefault();
        var spikes = IntOption(args, "--spikes", 0);
        if (csv != null)
        {
            Directory.CreateDirectory(csv);
        }
        Console.WriteLine(FormattableString.Invariant($"Steady frames: {frames} measured after {warmUp} of warm-up back to back and {pacedWarmUp} more, {(paced ? "paced at 240 a second" : "back to back")}; bytes of every thread (GC.GetTotalAllocatedBytes), collections gen0/gen1/gen2"));
        var records = new List<FrameRecord>();
        foreach (var name in loads)
        {
            using var load = FrameLoads.Make(name);
            Console.WriteLine($"{load.Name}: {load.Description}");
            // The warm-up runs back to back: it only has to grow what grows (pools, buffers, lists) and tier the code up.
            Run(load, warmUp, paced: false);
            // Then paced, as a window runs: background mesh builds (far slower than frames run back to back) get
            // their time to finish, and each builder and mesh grows to the level once before the measured frames.
            Run(load, pacedWarmUp, paced);
            Console.WriteLine($"  after the warm-up: {load.Census()}");
            var record = Measure(load, frames, paced, spikes);
            Console.WriteLine("  " + record.Summary());
            Console.WriteLine($"  at the end: {load.Census()}");
            records.Add(record);
            if (csv != null)
            {
                record.WriteCsv(Path.Combine(csv, $"frames-{load.Name}.csv"));
            }
        }
        if (csv != null)
        {
            WriteSummary(Path.Combine(csv, "summary.csv"), records);
        }
        return 0;
    }

    private static void Run(IFrameLoad load, int frames, bool paced)
    {
        var pace = new Pace(paced);
        for (var f = 0; f < frames; f++)
        {
            load.Frame();
            pace.Wait();
        }
    }

    private static FrameRecord Measure(IFrameLoad load, int frames, bool paced, int spikes)
    {
        var split = spikes > 0 ? new FrameSplit(load.World) : null;
        var slow = new List<string>();
        var times = new double[frames];
        var tick = 1e6 / Stopwatch.Frequency;
        var pace = new Pace(paced);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var f = 0; f < frames; f++)
        {
            split?.Begin();
            var start = Stopwatch.GetTimestamp();
            load.Frame();
            times[f] = (Stopwatch.GetTimestamp() - start) * tick;
            split?.End();
            if (split != null && times[f] > spikes && slow.Count < 200)
            {
                slow.Add(FormattableString.Invariant($"    frame {f}: {times[f]:0} µs: {split.Describe()}"));
            }
            pace.Wait();
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        slow.ForEach(Console.WriteLine);
        if (split != null)
        {
            var steps = split.DescribeBytes(out var main);
            Console.WriteLine(FormattableString.Invariant($"    the main thread's bytes by step: {steps}; other threads {bytes - main:N0} B"));
        }
        // A count of gen0 includes the gen1 and gen2 ones: each generation is said once.
        var g2 = GC.CollectionCount(2) - gen2;
        var g1 = GC.CollectionCount(1) - gen1 - g2;
        var g0 = GC.CollectionCount(0) - gen0 - g1 - g2;
        return new FrameRecord(load.Name, times, bytes, g0, g1, g2);
    }

    private static void WriteSummary(string path, List<FrameRecord> records)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("load,frames,mean,median,p99,max,over1ms,bytes,bytesPerFrame,gen0,gen1,gen2");
        foreach (var r in records)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Load},{r.Frames},{r.Mean:0.###},{r.Median:0.###},{r.P99:0.###},{r.Max:0.###},{r.Over(1000)},{r.Bytes},{r.BytesPerFrame:0.###},{r.Gen0},{r.Gen1},{r.Gen2}"));
        }
    }

    /// <summary>Holds each frame to its slot of 1/240 s: sleeps while more than a millisecond is left, then spins.</summary>
    private sealed class Pace
    {
        private readonly bool _on;
        private long _next = Stopwatch.GetTimestamp();

        public Pace(bool on) => _on = on;

        public void Wait()
        {
            if (!_on)
            {
                return;
            }
            _next += (long)(PaceSeconds * Stopwatch.Frequency);
            var now = Stopwatch.GetTimestamp();
            if (now > _next)
            {
                _next = now; // a slow frame: the next slot starts now, as a window's would
                return;
            }
            while (_next - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 1000 * 2)
            {
                Thread.Sleep(1);
            }
            while (Stopwatch.GetTimestamp() < _next)
            {
                Thread.SpinWait(20);
            }
        }
    }

    private static List<string> Values(string[] args, string name)
    {
        var values = new List<string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                values.Add(args[i + 1]);
            }
        }
        return values;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}

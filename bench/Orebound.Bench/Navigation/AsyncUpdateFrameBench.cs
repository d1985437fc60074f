using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;

namespace Orebound.Bench.Navigation;

/// <summary>
/// Frame times while the mesh is rebuilt in the background, against the same frames with no rebuild: the 100 × 100
/// level of 3,000 blocks with 100 agents walking to random points, frames paced at 240 a second as the game runs them.
/// In the rebuilding half a block is taken out and an update started as soon as the last one is in, so one is always
/// building. BenchmarkDotNet does not fit (it measures one call, not the spread of frames in a running loop).
///   dotnet run -c Release --project bench/Orebound.Bench -- --nav-frames [--frames N] [--agents N]
/// </summary>
internal static class AsyncUpdateFrameBench
{
    private const double FrameSeconds = 1.0 / 240.0;

    public static int Run(string[] args)
    {
        var frames = IntOption(args, "--frames", 4000);
        var agentCount = IntOption(args, "--agents", 100);
        using var level = new NavLevel();
        var random = new Random(5);
        var agents = new List<NavAgent>();
        var scene = level.World.Scenes.ActiveScene;
        for (var i = 0; i < agentCount; i++)
        {
            var obj = new SceneObject($"agent {i}");
            obj.Transform.Position = RandomPoint(random);
            var agent = new NavAgent { Speed = 3.5f, Acceleration = 10f };
            obj.AddComponent(agent);
            scene.Add(obj);
            agents.Add(agent);
        }

        var dt = (float)FrameSeconds;
        Loop(level, agents, random, 600, dt, rebuild: false, out _); // warm up: code tiered up, paths and buffers grown
        Loop(level, agents, random, 600, dt, rebuild: true, out _);
        var gcBefore = GC.CollectionCount(0);
        var quiet = Loop(level, agents, random, frames, dt, rebuild: false, out _);
        var gcQuiet = GC.CollectionCount(0) - gcBefore;
        gcBefore = GC.CollectionCount(0);
        var rebuilding = Loop(level, agents, random, frames, dt, rebuild: true, out var updates, swaps: true);
        var gcRebuilding = GC.CollectionCount(0) - gcBefore;

        Console.WriteLine($"Navigation frames: {agentCount} agents on {NavLevel.BlockCount} blocks, {frames} frames each, paced at 240 a second");
        Report("no update running", quiet, 0);
        Report("updates always running", rebuilding, updates);
        Report("  frames taking one in", _swapFrames.ToArray(), 0);
        Report("  the other frames", _otherFrames.ToArray(), 0);
        Console.WriteLine($"garbage collections: {gcQuiet} without updates, {gcRebuilding} with");
        var limit = 2.0 * Percentile(rebuilding, 0.5);
        var over = rebuilding.Count(t => t > limit);
        Console.WriteLine($"frames over twice the median while updating: {over} of {rebuilding.Length} (limit {limit:0.0} µs)");
        return 0;
    }

    /// <summary>Runs frames, timing each; with <paramref name="rebuild"/>, keeps one background update going.</summary>
    private static readonly List<double> _swapFrames = new();
    private static readonly List<double> _otherFrames = new();

    private static double[] Loop(NavLevel level, List<NavAgent> agents, Random random, int frames, float dt, bool rebuild, out int updates, bool swaps = false)
    {
        var times = new double[frames];
        var world = level.World;
        NavMeshBuildOperation? update = null;
        var nextBlock = 0;
        updates = 0;
        var tick = 1e6 / Stopwatch.Frequency;
        var next = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames; f++)
        {
            // Outside the timed frame: new destinations for those that arrived, and a new update when the last is in.
            foreach (var agent in agents)
            {
                if (!agent.HasPath || agent.HasArrived)
                {
                    agent.SetDestination(RandomPoint(random));
                }
            }
            if (rebuild && (update == null || update.IsDone) && nextBlock < level.Blocks.Count)
            {
                var index = level.Sources.FindIndex(s => s.Component == level.Blocks[nextBlock]);
                nextBlock += 7;
                if (index >= 0)
                {
                    var source = level.Sources[index];
                    source.Transform = default;
                    source.Size = Vector3.Zero;
                    level.Sources[index] = source;
                }
                update = level.Navigation.UpdateNavMeshDataAsync(level.Data, NavLevel.Settings, level.Sources, NavLevel.Volume);
                updates++;
            }
            var running = level.Navigation.UpdatesRunning;
            var start = Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            times[f] = (Stopwatch.GetTimestamp() - start) * tick;
            if (swaps)
            {
                (level.Navigation.UpdatesRunning < running ? _swapFrames : _otherFrames).Add(times[f]);

            }
            next += (long)(FrameSeconds * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < next)
            {
                Thread.SpinWait(20);
            }
        }
        return times;
    }

    private static Vector3 RandomPoint(Random random) => new((float)random.NextDouble() * NavLevel.Size, 0f, (float)random.NextDouble() * NavLevel.Size);

    private static void Report(string label, double[] times, int updates)
    {
        var line = FormattableString.Invariant($"  {label,-24} median {Percentile(times, 0.5),7:0.0} µs   p99 {Percentile(times, 0.99),7:0.0} µs   max {times.Max(),8:0.0} µs");
        Console.WriteLine(updates > 0 ? FormattableString.Invariant($"{line}   ({updates} updates)") : line);
    }

    private static double Percentile(double[] times, double p)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}

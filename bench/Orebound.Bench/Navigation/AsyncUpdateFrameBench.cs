using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;

namespace Orebound.Bench.Navigation;

/// <summary>
/// Frame times while the mesh is rebuilt in the background, against the same frames with no rebuild: the 100 × 100
/// level (2,574 blocks) with 100 agents walking to random points, frames paced at 240 a second as the game runs
/// them. Updates take a block out and start as the mesh refresher starts them, one a second (<c>--every 1</c>), or
/// back to back so one is always building (<c>--every 0</c>). BenchmarkDotNet does not fit: it measures one call,
/// not the spread of frames in a running loop.
///   dotnet run -c Release --project bench/Orebound.Bench -- --nav-frames [--every S] [--frames N] [--agents N]
/// </summary>
internal static class AsyncUpdateFrameBench
{
    private const double FrameSeconds = 1.0 / 240.0;

    public static int Run(string[] args)
    {
        var frames = IntOption(args, "--frames", 4800);
        var agentCount = IntOption(args, "--agents", 100);
        var every = FloatOption(args, "--every", 1f);
        using var level = new NavLevel();
        var random = new Random(5);
        var agents = new List<NavAgent>();
        for (var i = 0; i < agentCount; i++)
        {
            var obj = new SceneObject($"agent {i}");
            obj.Transform.Position = RandomPoint(random);
            var agent = new NavAgent();
            obj.AddComponent(agent);
            level.World.Scenes.ActiveScene.Add(obj);
            agents.Add(agent);
        }

        var run = new FrameLoop(level, agents, random);
        run.Frames(1200, every: -1f, out _); // warm up: code tiered up, paths and buffers grown
        run.Frames(1200, every, out _);
        var gc = GC.CollectionCount(0);
        var quiet = run.Frames(frames, every: -1f, out _);
        var quietGc = GC.CollectionCount(0) - gc;
        gc = GC.CollectionCount(0);
        var updating = run.Frames(frames, every, out var updates);
        var updatingGc = GC.CollectionCount(0) - gc;

        Console.WriteLine(FormattableString.Invariant($"Navigation frames: {agentCount} agents on {NavLevel.BlockCount} blocks, {frames} frames each, paced at 240 a second, an update {(every > 0f ? $"every {every} s" : "always building")}"));
        var median = Percentile(quiet.All, 0.5);
        Report("no update", quiet.All, median);
        Report($"with updates ({updates})", updating.All, median);
        Report("  while one builds", updating.Building, median);
        Report("  taking one in", updating.Swapping, median);
        Report("  the rest", updating.Rest, median);
        Console.WriteLine($"garbage collections: {quietGc} without updates, {updatingGc} with");
        return 0;
    }

    private sealed class FrameLoop
    {
        private readonly NavLevel _level;
        private readonly List<NavAgent> _agents;
        private readonly Random _random;
        private int _nextBlock;

        public FrameLoop(NavLevel level, List<NavAgent> agents, Random random)
        {
            _level = level;
            _agents = agents;
            _random = random;
        }

        /// <summary>Frames, timed one by one; an update is started every <paramref name="every"/> seconds (0: as soon as the last is in; below 0: never).</summary>
        public Times Frames(int frames, float every, out int updates)
        {
            var times = new Times();
            var world = _level.World;
            var navigation = _level.Navigation;
            NavMeshBuildOperation? update = null;
            updates = 0;
            var sinceUpdate = 0.0;
            var tick = 1e6 / Stopwatch.Frequency;
            var next = Stopwatch.GetTimestamp();
            for (var f = 0; f < frames; f++)
            {
                foreach (var agent in _agents)
                {
                    if (!agent.HasPath || agent.HasArrived)
                    {
                        agent.SetDestination(RandomPoint(_random));
                    }
                }
                sinceUpdate += FrameSeconds;
                var start = Stopwatch.GetTimestamp();
                // As the refresher does it, inside the frame: empty a source, start the update.
                var due = every >= 0f && (update == null || update.IsDone) && sinceUpdate >= every;
                if (due)
                {
                    EmptyNextBlock();
                    update = navigation.UpdateNavMeshDataAsync(_level.Data, NavLevel.Settings, _level.Sources, NavLevel.Volume);
                    updates++;
                    sinceUpdate = 0.0;
                }
                var building = navigation.UpdatesRunning;
                world.RunFrame((float)FrameSeconds);
                var time = (Stopwatch.GetTimestamp() - start) * tick;
                times.All.Add(time);
                (navigation.UpdatesRunning < building ? times.Swapping : building > 0 ? times.Building : times.Rest).Add(time);
                next += (long)(FrameSeconds * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < next)
                {
                    Thread.SpinWait(20);
                }
            }
            return times;
        }

        private void EmptyNextBlock()
        {
            var index = _level.Sources.FindIndex(s => s.Component == _level.Blocks[_nextBlock % _level.Blocks.Count]);
            _nextBlock += 7;
            if (index >= 0)
            {
                var source = _level.Sources[index];
                source.Transform = default;
                source.Size = Vector3.Zero;
                _level.Sources[index] = source;
            }
        }
    }

    private sealed class Times
    {
        public readonly List<double> All = new(), Building = new(), Swapping = new(), Rest = new();
    }

    private static Vector3 RandomPoint(Random random) => new((float)random.NextDouble() * NavLevel.Size, 0f, (float)random.NextDouble() * NavLevel.Size);

    /// <summary>Median, 99th percentile and maximum, and how many frames took more than twice the quiet median.</summary>
    private static void Report(string label, List<double> times, double quietMedian)
    {
        if (times.Count == 0)
        {
            Console.WriteLine($"  {label,-24} no frames");
            return;
        }
        var over = times.Count(t => t > 2.0 * quietMedian);
        Console.WriteLine(FormattableString.Invariant(
            $"  {label,-24} {times.Count,5} frames: median {Percentile(times, 0.5),6:0.0} µs, p99 {Percentile(times, 0.99),6:0.0} µs, max {times.Max(),7:0.0} µs; over twice the quiet median: {over} ({100.0 * over / times.Count:0.0}%)"));
    }

    private static double Percentile(List<double> times, double p)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static float FloatOption(string[] args, string name, float fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}

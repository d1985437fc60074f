using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kelvane;
using Orebound.Desktop;
using Orebound.Autopilot;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.UI;

namespace Orebound.Bench.Autopilot;

/// <summary>
/// The scripted player in the first level, half a minute of play in (mining, the pile filling) and walking to its next
/// errand, for the benchmarks of its costs.
/// </summary>
public abstract class AutopilotLevel
{
    /// <summary>The level played (0: the first) and the frames played before measuring, at least.</summary>
    private protected virtual (int Scene, int Frames) Start => (0, 1800);

    /// <summary>The player reads the fighting around the miner, as the program's does.</summary>
    private protected virtual bool Reads => true;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orebound-bench-autopilot", Guid.NewGuid().ToString("N"));
    private HeadlessPlatform _platform = null!;
    private protected World _world = null!;
    private protected ScriptedPlayer _player = null!;
    private protected LevelView _level = null!;
    private protected LevelMap _map = null!;
    private protected readonly Planner _planner = new();
    private protected readonly IPointerSink _nowhere = new Nowhere();

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _world = new World(new WorldOptions { DataRoot = _dir, LogToFile = false, Seed = 5 });
        ContentLoader.Load(_world, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        KelvaneManager.Start(KelvaneSettings.Default);
        _player = new ScriptedPlayer(new AutopilotSettings(), Reads ? new FightThreats() : null);
        _platform = new HeadlessPlatform(HeadlessPlatform.DefaultFrameTime, _player) { IsWatched = true };
        var host = new GameHost(_world, _platform, new HostOptions { Opened = w => w.App.Start(Start.Scene, GameProgram.GameAssemblies) });
        host.Open(TextWriter.Null);
        for (var i = 0; i < Start.Frames || !_player.IsWalking; i++)
        {
            host.RunFrame();
        }
        _level = LevelView.Read(_world, _world.Scenes.ActiveScene);
        _map = new LevelMap(_world);
        _map.Build(_level);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _platform.Dispose();
        _world.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed class Nowhere : IPointerSink
    {
        public void Enqueue(PointerEvent pointerEvent)
        {
        }

        public void Enqueue(Orebound.Engine.Input.Key key)
        {
        }

        public void Enqueue(Orebound.Engine.Input.KeyCode code)
        {
        }
    }
}

/// <summary>
/// What every frame pays (a look at the level, the way along the route and a push of the stick, while game time stands
/// between two plans), and a plan (four times a second at most), in the first level and in the third's great mine.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 2000)]
public class AutopilotFrameBenchmarks : AutopilotLevel
{
    [Params(1, 3)]
    public int Level { get; set; }

    private protected override (int Scene, int Frames) Start => (Level - 1, 1800);

    [Benchmark]
    public void SteerAFrame() => _player.Poll(_world, 0, _nowhere);

    [Benchmark]
    public int Plan() => (int)_planner.Next(_level, _map, _level.Miner!.Transform.Position, _world.Time.Time).Kind;
}

/// <summary>Rebuilds of the scripted player's map (every few seconds at most, while blocks go), of the first level and of the third.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 40)]
public class AutopilotMapBenchmarks : AutopilotLevel
{
    [Params(1, 3)]
    public int Level { get; set; }

    private protected override (int Scene, int Frames) Start => (Level - 1, 1800);

    /// <summary>The whole level's map: when a level starts, before a walk out of the miner's surroundings, at a building's new stage.</summary>
    [Benchmark]
    public void RebuildTheMap() => _map.Build(_level);

    /// <summary>What mining rebuilds: the miner's surroundings (on a level small enough for one mesh, the whole map), from the sources kept; built off the frame in play, waited for here.</summary>
    [Benchmark]
    public void RebuildTheSurroundings()
    {
        _map.StartNear(_level.Miner!.Transform.Position);
        _map.TakeIn();
    }
}

/// <summary>
/// The second level a minute in, raiders about: a frame of steering by a player that reads the fighting against one
/// that does not (the baseline, <c>ReadsFights</c> false), and a read of the fighting by itself (every frame).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 2000)]
public class AutopilotFightBenchmarks : AutopilotLevel
{
    private readonly FightThreats _threats = new();

    [Params(false, true)]
    public bool ReadsFights { get; set; }

    private protected override (int Scene, int Frames) Start => (1, 3600);

    private protected override bool Reads => ReadsFights;

    [Benchmark]
    public void SteerAFrame() => _player.Poll(_world, 0, _nowhere);

    [Benchmark]
    public float ReadTheFight() => _threats.Read(_level, _level.Miner!.Transform.Position).Health;
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game.GuideSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Guide;

/// <summary>
/// What the level's guide costs a frame: the first level and the third (its mine of about 2,500 blocks), headless, the
/// miner walking to and fro a few metres from the rock, with the guide and its pointer working and with both switched
/// off (the baseline), in one run. <see cref="Evaluate"/> is one whole answer worked out afresh (done only when
/// something it rests on changes); <see cref="NearestRock"/> the look for the rock (twice a second while mining)
/// against <see cref="EveryBlock"/>, a look at every block of the level for the nearest.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 4, iterationCount: 15)]
public class GuideFrameBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-guide", Guid.NewGuid().ToString("N"));
    private readonly RockFinder _rocks = new();
    private World _world = null!;
    private LevelGuide _guide = null!;
    private Transform _miner = null!;
    private PickableStorage _stones = null!;
    private Vector3 _start;
    private LayerMask _blocks;
    private int _step;

    [Params("Level1", "Level3")]
    public string Level { get; set; } = "Level1";

    [Params(true, false)]
    public bool Guided { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        var root = ContentLoader.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        ContentLoader.Load(_world, root, ContentTypes.FromAssemblies(Orebound.Desktop.GameProgram.GameAssemblies));
        var scene = _world.App.Start(Level == "Level3" ? 2 : 0, Orebound.Desktop.GameProgram.GameAssemblies);
        foreach (var obj in scene.RootObjects.ToList())
        {
            if (obj.Name is "Raider Camp" or "Guard Post")
            {
                obj.SetActive(false);
            }
        }
        var guide = scene.RootObjects.Single(o => o.Name == "Guide");
        _guide = guide.GetComponent<LevelGuide>()!;
        if (!Guided)
        {
            _guide.Enabled = false;
            guide.GetComponent<GoalPointer>()!.Enabled = false;
        }
        _miner = scene.RootObjects.Single(o => o.CompareTag("Player")).Transform;
        _start = _miner.Position;
        _stones = _world.Assets.OfType<PickableStorage>().Single(s => s.Name == "Stones");
        _blocks = LayerMask.GetMask("Blocks");
        _world.RunFrames(600, 1f / 60f); // past the title card, the first frames and the pools' fills
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A frame with the miner a step further on its walk (two metres east and back, short of the rock).</summary>
    [Benchmark(Baseline = true)]
    public void Frame()
    {
        _step = (_step + 1) % 240;
        var x = _step < 120 ? _step / 60f : (240 - _step) / 60f;
        _miner.Position = _start + new Vector3(x, 0f, -1f);
        _world.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Evaluate() => _guide.Evaluate();

    [Benchmark]
    public Collider? NearestRock() => _rocks.Nearest(_miner.Position, _blocks, _stones);

    /// <summary>The baseline of the look for the rock: every block of the level asked how far it is.</summary>
    [Benchmark]
    public Collider? EveryBlock()
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var from = _miner.Position;
        foreach (var (collider, block) in MineableEntity.ColliderAssociation)
        {
            if (block is MineableBomb || !collider.Enabled)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(from, collider.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = collider;
            }
        }
        return best;
    }
}

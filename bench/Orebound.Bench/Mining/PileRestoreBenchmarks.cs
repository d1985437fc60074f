using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.ItemSystem;
using Orebound.Engine;

namespace Orebound.Bench.Mining;

/// <summary>
/// Restoring a storage record onto the carried pile: the work follows the models the pile can show, not the units
/// counted. Ten kinds of 2,147,483,647 units each cost what ten kinds of 10 units cost when the pile shows the same
/// number of models (the baseline: a limit of 64, full either way), and a limit of 2,147,483,647 shows at most
/// <see cref="PickableVisualizer.MostPlaces"/> models.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class PileRestoreBenchmarks
{
    private const string Small = "{\"MembersIndexesList\":[{\"x\":0,\"y\":10},{\"x\":1,\"y\":10},{\"x\":2,\"y\":10},{\"x\":3,\"y\":10},{\"x\":4,\"y\":10},{\"x\":5,\"y\":10},{\"x\":6,\"y\":10},{\"x\":7,\"y\":10},{\"x\":8,\"y\":10},{\"x\":9,\"y\":10}]}";

    private static readonly string Huge = Small.Replace("\"y\":10", "\"y\":2147483647", StringComparison.Ordinal);

    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-pile-restore", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private PickableStorage _storage = null!;
    private int _round;

    [Params(64, int.MaxValue)]
    public int Limit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dataRoot);
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
    }

    // A fresh storage with ten kinds and a fresh empty pile listening to it, as at a start.
    [IterationSetup]
    public void FreshPile()
    {
        _round++;
        _storage = _world.Assets.Load(new PickableStorage { Name = $"Stones {_round}" });
        var visual = new SceneObject("Model");
        for (var i = 0; i < 10; i++)
        {
            _storage.Members.Add(new PickableConfig { Name = $"Kind {_round}.{i}" }.Setup(_storage, visual: visual));
        }
        var config = _world.Assets.Load(new PickableColectorConfig { Name = $"Collector {_round}" }.Setup(new Vector2Int(8, 8), new Vector3(0.25f), defaultLimit: Limit));
        var miner = new SceneObject("Miner");
        var back = new SceneObject("Back");
        back.Transform.SetParent(miner.Transform, keepWorld: false);
        var pile = new PickableVisualizer { Config = config, VisualizePoint = back.Transform };
        pile.ListeningStorages.Add(_storage);
        miner.AddComponent(pile);
        _world.Scenes.ActiveScene.Add(miner);
    }

    [Benchmark(Baseline = true, Description = "Restore 10 kinds of 10 units")]
    public void TenUnitsEach() => _storage.LoadData(Small);

    [Benchmark(Description = "Restore 10 kinds of 2,147,483,647 units")]
    public void BillionsEach() => _storage.LoadData(Huge);

    [IterationCleanup]
    public void Clear()
    {
        foreach (var root in _world.Scenes.ActiveScene.RootObjects.ToArray())
        {
            root.Destroy();
        }
        _world.FlushDestroyed();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dataRoot, recursive: true);
    }
}

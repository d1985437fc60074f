using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;

namespace Orebound.Bench.Mining;

/// <summary>
/// Taking items out of a pool and putting them back, removing a pool entry by index, and taking a unit off the carried
/// pile, over pools and piles of growing size: the cost must stay flat. Every operation leaves the pool or pile as it
/// found it, so each one measures the same thing. The ones that switch objects on and off end with an empty frame
/// (objects switched on wait for their first frame to start, and would otherwise pile up); <see cref="EmptyFrame"/>
/// is that frame alone.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PoolAndPileBenchmarks
{
    private World _world = null!;
    private PickablePool _pool = null!;
    private PickableStorage _storage = null!;
    private PickableConfig _stone = null!;
    private PickableConfig _gold = null!;
    private readonly DropSection _row = new() { count = 3, Chanse = 1f };
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-pool", Guid.NewGuid().ToString("N"));
    private int _cursor;

    /// <summary>Items in the pool; models on the pile.</summary>
    [Params(100, 1_000, 10_000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        _storage = _world.Assets.Load(new PickableStorage { Name = "Stones" });
        _pool = _world.Assets.Load(new PickablePool { Name = "StonePool" });
        var template = new SceneObject("StoneItem");
        var item = template.AddComponent<Pickable>();
        item.SelfCollider = template.AddComponent(new SphereCollider { Radius = 0.2f }) as Collider;
        item.Pool = _pool;
        _pool.Prefab = item;
        _row.DropPrefab = item;
        _stone = Kind("Stone", item);
        _gold = Kind("Gold", item);
        item.Config = _stone;

        var poolerObject = new SceneObject("Pooler");
        var pooler = new Pooler();
        pooler.PoolingSections.Add(new Pooler.ItemsSpawnSection { Prefab = item, count = Size });
        poolerObject.AddComponent(pooler);
        _world.Scenes.ActiveScene.Add(poolerObject);

        var config = _world.Assets.Load(new PickableColectorConfig { Name = "Collector" }.Setup(new Vector2Int(8, 8), new Vector3(0.25f), defaultLimit: Size));
        var miner = new SceneObject("Miner");
        var back = new SceneObject("Back");
        back.Transform.SetParent(miner.Transform, keepWorld: false);
        var pile = new PickableVisualizer { Config = config, VisualizePoint = back.Transform };
        pile.ListeningStorages.Add(_storage);
        miner.AddComponent(pile);
        _world.Scenes.ActiveScene.Add(miner);
        // Stone and gold in turn, so taking a stone leaves a hole that the last model fills.
        for (var i = 0; i < Size; i++)
        {
            _storage.AddResorse(i % 2 == 0 ? _stone : _gold, 1, null);
        }
        _world.RunFrame(1f / 60f);
        if (_pool.Storage.Count != Size || pile._visualStorageCursor != Size)
        {
            throw new InvalidOperationException($"Expected {Size} pooled items and models, found {_pool.Storage.Count} and {pile._visualStorageCursor}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>A drop row's three items out of the pool (activated) and back in (released).</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _world.RunFrame(0f);

    [Benchmark]
    public void GetItemsAndRelease()
    {
        _pool.GetItems(_row);
        foreach (var item in _row.DropPerAction!)
        {
            item.SceneObject.SetActive(false);
        }
        _world.RunFrame(0f);
    }

    /// <summary>The entry at some index removed by swapping the last one in, then put back at the end.</summary>
    [Benchmark]
    public void RemoveFromStorage()
    {
        _cursor = (_cursor * 7 + 3) % Size;
        var item = _pool.Storage[_cursor];
        _pool.RemoveFromStorage(_cursor);
        item.PoolIndex = _pool.AddToStorage(item);
    }

    /// <summary>
    /// The newest stone taken off the pile (its model destroyed; the last model would fill a hole) and one put back on
    /// (a model cloned onto the top): the usual pattern of a site taking what was just collected.
    /// </summary>
    [Benchmark]
    public void PileTakeAndPutBack()
    {
        _storage.TakeResorse(_stone, 1, null);
        _storage.AddResorse(_stone, 1, null);
        _world.RunFrame(0f);   // the taken model is destroyed at the frame's end
    }

    private PickableConfig Kind(string name, Pickable item)
    {
        var model = new SceneObject(name + "Model");
        model.AddComponent(new MeshRenderer());
        var kind = new PickableConfig { Name = name }.Setup(_storage, item, model);
        _storage.Members.Add(kind);
        return _world.Assets.Load(kind);
    }
}

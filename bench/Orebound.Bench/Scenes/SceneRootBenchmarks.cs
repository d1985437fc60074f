using BenchmarkDotNet.Attributes;
using Orebound.Engine;

namespace Orebound.Bench.Scenes;

/// <summary>
/// What a scene's root list costs the operations that change it, in a scene of 300 or 30,000 roots: destroying a
/// root (and adding one in its place), destroying a child (a carried model off the pile), and moving a root under
/// another object and back. None of them may grow with the number of roots.
/// </summary>
[MemoryDiagnoser]
public class SceneRootBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ob-bench-roots-" + Guid.NewGuid().ToString("N"));
    private readonly Random _random = new(5);
    private SceneObject[] _roots = null!;
    private SceneObject _carrier = null!;
    private World _world = null!;

    [Params(300, 30_000)]
    public int Roots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        _roots = new SceneObject[Roots];
        _carrier = _world.Scenes.ActiveScene.Add(new SceneObject("carrier"));
        for (var i = 0; i < Roots; i++)
        {
            _roots[i] = _world.Scenes.ActiveScene.Add(new SceneObject($"block {i}"));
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
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void DestroyARoot()
    {
        var i = _random.Next(_roots.Length);
        _roots[i].Destroy();
        _world.FlushDestroyed();
        _roots[i] = _world.Scenes.ActiveScene.Add(new SceneObject("block"));
    }

    [Benchmark]
    public void DestroyAChild()
    {
        var model = new SceneObject("model");
        model.Transform.SetParent(_carrier.Transform, keepWorld: false);
        model.Destroy();
        _world.FlushDestroyed();
    }

    [Benchmark]
    public void MoveARootUnderAnotherAndBack()
    {
        var root = _roots[_random.Next(_roots.Length)].Transform;
        root.SetParent(_carrier.Transform);
        root.SetParent(null);
    }
}

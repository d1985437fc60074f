using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Bench.Content;

/// <summary>
/// Loading a level of 5,000 blocks, each a copy of a three-component template with two children: the whole
/// scene load (read the file, build the objects, run every block's creation and enabling steps), and the
/// reading alone (the part done off the main thread). Goal for the whole load: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private const int Blocks = 5000;
    private string _root = "";
    private World _world = null!;
    private ContentLibrary _library = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = BenchContent.Write(Blocks);
        _world = new World(new WorldOptions { DataRoot = Path.Combine(_root, "data"), LogToFile = false, Seed = 1 });
        _library = ContentLoader.Load(_world, _root, BenchContent.Types);
    }

    [IterationSetup(Target = nameof(LoadScene))]
    public void LoadEmptyScene() => _world.Scenes.LoadScene(1);

    [Benchmark(Description = "Load a 5,000-block scene (read, build, create)")]
    public int LoadScene() => _world.Scenes.LoadScene(0).RootObjects.Count;

    [Benchmark(Description = "Read and check the 5,000-block scene file")]
    public object? Prepare() => _library.Scenes[0].Prepare();

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Cloning;
using Orebound.Engine.Content;

namespace Orebound.Bench.Content;

/// <summary>
/// Cloning a template of ten components (numbers, a string, a vector, a list, a record, references to its own
/// parts and an event binding each): the copy alone, and a copy placed in the running scene, started by a frame
/// and destroyed at its end.
/// Goal for the copy: under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private string _root = "";
    private World _world = null!;
    private SceneObject _heavy = null!;
    private SceneObject _block = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = BenchContent.Write(blocks: 1);
        _world = new World(new WorldOptions { DataRoot = Path.Combine(_root, "data"), LogToFile = false, Seed = 1 });
        var library = ContentLoader.Load(_world, _root, BenchContent.Types);
        _world.Scenes.LoadScene(1);
        _heavy = library.FindTemplate("Heavy")!;
        _block = library.FindTemplate("Block")!;
    }

    [Benchmark(Description = "Clone a 10-component template")]
    public SceneObject CloneHeavy() => Cloner.Clone(_heavy);

    [Benchmark(Description = "Clone a block template (3 components, 2 children)")]
    public SceneObject CloneBlock() => Cloner.Clone(_block);

    // A frame runs the copy's first steps and its destruction, as in play.
    [Benchmark(Description = "Instantiate the 10-component template live, one frame, destroy")]
    public void InstantiateAndDestroy()
    {
        var clone = Cloner.Instantiate(_heavy);
        clone.Destroy();
        _world.RunFrame(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Engine.Cloning;
using Orebound.Engine.Content;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Bench.Economy;

/// <summary>
/// The repository's first level, headless, the miner standing at its start: as it is, and with 20 more houses (40
/// construction sites with their floating counters), 20 upgrade stations (with their price panels) and 20 trading
/// posts placed far from the miner. None of them is entered, so none of them polls: what they add to a frame is
/// what they cost while the player is elsewhere. <see cref="Frame"/> is the world's frame; <see cref="UIList"/> is
/// the window's per-frame UI work before drawing (the draw list, and the world-space canvases placed, culled and
/// sorted).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class IdleEconomyBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-economy", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private readonly UIDrawList _list = new();
    private readonly WorldCanvasQueue _queue = new();
    private Camera? _camera;

    /// <summary>How many of each (house, station, trading post) are added to the level.</summary>
    [Params(0, 20)]
    public int Extra { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        var root = ContentLoader.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var library = ContentLoader.Load(_world, root, ContentTypes.FromAssemblies(Orebound.Desktop.GameProgram.GameAssemblies));
        _world.App.Start(0, Orebound.Desktop.GameProgram.GameAssemblies);
        for (var i = 0; i < Extra; i++)
        {
            // In rows along the north of the cave, beyond the mine: seen from the start, culled by distance or view.
            var x = -14f + i * 1.4f;
            Cloner.Instantiate(library.FindTemplate("House")!, new Vector3(x, 0, 13), Quaternion.Identity);
            Cloner.Instantiate(library.FindTemplate("UpgradeStation")!, new Vector3(x, 0, 15), Quaternion.Identity);
            Cloner.Instantiate(library.FindTemplate("Shop")!, new Vector3(x, 0, -13), Quaternion.Identity);
        }
        _world.RunFrames(240, 1f / 60f);
        _camera = _world.Get<RenderRegistry>().MainCamera;
        Console.WriteLine($"// canvases: {_world.Get<CanvasRegistry>().Canvases.Count}");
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
    public void Frame() => _world.RunFrame(1f / 60f);

    [Benchmark]
    public int UIList()
    {
        _list.Refresh(_world);
        _queue.Collect(_list.Elements, _camera, _world.Screen);
        return _queue.Count;
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Rendering;

namespace Orebound.Bench.Levels;

/// <summary>
/// The repository's levels, headless, the miner standing at its start: the first level (99 hand-placed blocks, the
/// baseline), the third (its generated mine of about 2,500 blocks), the third with the miner in a lane of the mine
/// (blocks all round the view, the ones in reach mined until the pile is full), and the third with its mine taken
/// away. The
/// raiders' camp and the guard post are switched off, so no bot walks and the frames differ only by what the levels
/// hold: the blocks asleep in the third must add nothing. <see cref="Frame"/> is the world's frame;
/// <see cref="GridWalk"/> is what the window's renderer does per frame before it draws (the shapes of the cells in
/// view, each placed and tested against the camera's frustum), <see cref="EveryShapeWalk"/> the same for every
/// running shape, as the renderer did before it had its grid.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 4, iterationCount: 15)]
public class LevelFrameBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-levels", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private Camera _camera = null!;
    private readonly List<MeshRenderer> _candidates = new(1024);

    [Params("Level1", "Level3", "Level3 in the mine", "Level3 without its mine")]
    public string Level { get; set; } = "Level1";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        var root = ContentLoader.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        ContentLoader.Load(_world, root, ContentTypes.FromAssemblies(Orebound.Desktop.GameProgram.GameAssemblies));
        var scene = _world.App.Start(Level.StartsWith("Level3", StringComparison.Ordinal) ? 2 : 0, Orebound.Desktop.GameProgram.GameAssemblies);
        foreach (var obj in scene.RootObjects.ToList())
        {
            if (obj.Name is "Raider Camp" or "Guard Post")
            {
                obj.SetActive(false);
            }
            if (obj.CompareTag("Player") && Level.EndsWith("in the mine", StringComparison.Ordinal))
            {
                obj.Transform.Position = new System.Numerics.Vector3(-21f, 0f, 4f); // the west lane: blocks all round the view
            }
            if (obj.Name == "Mine" && Level.EndsWith("without its mine", StringComparison.Ordinal))
            {
                obj.Transform.Find("Generated Blocks")!.SceneObject.Destroy();
            }
        }
        _world.RunFrames(600, 1f / 60f); // past the first frames, the pools' fills and the first radar looks
        _camera = _world.Get<RenderRegistry>().MainCamera!;
        var blocks = new List<MineableEntity>();
        foreach (var obj in scene.RootObjects)
        {
            obj.GetComponentsInChildren(blocks);
        }
        var seen = EveryShapeWalk();
        var inCells = GridWalk();
        Console.WriteLine($"// {Level}: {blocks.Count} blocks, {_world.Get<RenderRegistry>().RendererCount} shapes, {_world.Get<RenderRegistry>().Grid.CellCount} cells, {_candidates.Count} looked at, {seen} in view ({inCells} by the grid)");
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

    [Benchmark(Baseline = true)]
    public void Frame() => _world.RunFrame(1f / 60f);

    /// <summary>What the renderer did before its grid: every running shape placed and tested against the view.</summary>
    [Benchmark]
    public int EveryShapeWalk()
    {
        var frustum = Frustum.FromViewProjection(_camera.ViewProjectionMatrix);
        var inView = 0;
        foreach (var renderer in _world.Get<RenderRegistry>().Renderers)
        {
            renderer.GetWorldPlacement(out _, out var bounds);
            if (frustum.Intersects(bounds))
            {
                inView++;
            }
        }
        return inView;
    }

    /// <summary>What the renderer does now: the cells in view from the grid, then their shapes placed and tested.</summary>
    [Benchmark]
    public int GridWalk()
    {
        var frustum = Frustum.FromViewProjection(_camera.ViewProjectionMatrix);
        _world.Get<RenderRegistry>().Grid.Collect(frustum, _candidates);
        var inView = 0;
        foreach (var renderer in _candidates)
        {
            renderer.GetWorldPlacement(out _, out var bounds);
            if (frustum.Intersects(bounds))
            {
                inView++;
            }
        }
        return inView;
    }
}

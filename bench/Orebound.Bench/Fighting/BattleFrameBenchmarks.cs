using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orebound.Desktop.Rendering;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Bench.Fighting;

/// <summary>
/// One headless frame of the mining level with 100 bots of two sides and four towers (<see cref="BattleLevel"/>):
/// <see cref="Frame"/> is the world's frame (game and engine work, no drawing); <see cref="FrameAndUI"/> adds the
/// window's per-frame UI work before drawing (the draw list with the 100 health bars, the world-space canvases placed,
/// culled and sorted). A minute of battle is played first, so waves have met, bots fall and come back throughout.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 6000)]
public class BattleFrameBenchmarks
{
    private BattleLevel _level = null!;
    private readonly UIDrawList _list = new();
    private readonly WorldCanvasQueue _queue = new();
    private Camera? _camera;

    [Params(BattleLoad.MiningOnly, BattleLoad.Pooled, BattleLoad.Battle)]
    public BattleLoad Load { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = new BattleLevel(Load);
        _level.World.RunFrames(3600, 1f / 60f);
        _camera = _level.World.Get<RenderRegistry>().MainCamera;
        Console.WriteLine($"// after a minute: {_level.Census()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// at the end: {_level.Census()}");
        _level.Dispose();
    }

    [Benchmark]
    public void Frame() => _level.World.RunFrame(1f / 60f);

    [Benchmark]
    public int FrameAndUI()
    {
        _level.World.RunFrame(1f / 60f);
        _list.Refresh(_level.World);
        _queue.Collect(_list.Elements, _camera, _level.World.Screen);
        return _queue.Count;
    }
}

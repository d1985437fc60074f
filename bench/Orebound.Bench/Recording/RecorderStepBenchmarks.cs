using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orebound.Host;
using Orebound.Host.Recording;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Orebound.Bench.Recording;

/// <summary>
/// The recorder's own work for one frame, without the game around it: the screen, the window's state, one drag,
/// the step, and the frame's record (a chunk to the file every 240 frames). A whole frame is too noisy to show it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 200000)]
public class RecorderStepBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orebound-bench-recorder", Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private RunRecorder _recorder = null!;
    private IPointerSink _sink = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _world = new World(new WorldOptions { DataRoot = Path.Combine(_dir, "data"), LogToFile = false, Seed = 3 });
        _recorder = RunRecorder.Create(Path.Combine(_dir, "steps.obrec"), new RunSetup());
        _recorder.Begin(_world, "Headless", watched: false, 1280, 720);
        _sink = _recorder.Listen(new Nowhere());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.Dispose();
        _world.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        _recorder.Screen(1280, 720);
        _recorder.Window(focused: true, minimized: false);
        _sink.Enqueue(PointerEvent.Drag(PointerEvent.MousePointerId, new Vector2(_frame++ % 2, 120f)));
        _recorder.FrameTime(1f / 240f);
        _recorder.EndFrame();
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

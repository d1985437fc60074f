using System.Collections;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Routines;

namespace Orebound.Bench.Routines;

/// <summary>
/// One headless frame at 240 frames per second with 100 busy components (a routine every frame, one every 0.1 s,
/// one every physics step), beside 0 or 10,000 sleeping routines: a third wait a long scaled time, a third a long
/// real time, a third wait for one of the first third to end. The sleepers must cost the frame nothing.
/// </summary>
[MemoryDiagnoser]
public class SleepingRoutineBenchmarks
{
    private const float FrameTime = 1f / 240f;

    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ob-bench-routines-" + Guid.NewGuid().ToString("N"));
    private World _world = null!;

    [Params(0, 10_000)]
    public int Sleeping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        var scene = _world.Scenes.ActiveScene;
        for (var i = 0; i < 100; i++)
        {
            var busy = new SceneObject($"busy {i}");
            busy.AddComponent(new Busy());
            scene.Add(busy);
        }
        var sleepers = new SceneObject("sleepers");
        var sleeper = new Sleeper();
        sleepers.AddComponent(sleeper);
        scene.Add(sleepers);
        sleeper.Fall(Sleeping);
        _world.RunFrames(240, FrameTime);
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
    public void Frame() => _world.RunFrame(FrameTime);

    private sealed class Busy : Component
    {
        private static readonly WaitForSeconds Tenth = new(0.1f);
        public int Steps;

        protected override void Start()
        {
            StartRoutine(Every(null));
            StartRoutine(Every(Tenth));
            StartRoutine(Every(WaitForFixedStep.Instance));
        }

        private IEnumerator Every(object? wait)
        {
            while (true)
            {
                Steps++;
                yield return wait;
            }
        }
    }

    private sealed class Sleeper : Component
    {
        private static readonly WaitForSeconds LongScaled = new(1e6f);
        private static readonly WaitForSecondsRealtime LongReal = new(1e6f);

        public void Fall(int count)
        {
            var scaled = new List<Routine>();
            for (var i = 0; i < count; i++)
            {
                switch (i % 3)
                {
                    case 0:
                        scaled.Add(StartRoutine(Wait(LongScaled)));
                        break;
                    case 1:
                        StartRoutine(Wait(LongReal));
                        break;
                    default:
                        StartRoutine(Wait(scaled[i / 3]));
                        break;
                }
            }
        }

        private static IEnumerator Wait(object wait)
        {
            yield return wait;
        }
    }
}

using BenchmarkDotNet.Attributes;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Feedback;
using Orebound.Engine.Input;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Orebound.Bench.Core;

/// <summary>
/// What reaching a world service costs, in a world holding the services of a level in play. <c>world.Get&lt;T&gt;()</c>
/// against the way systems were found before it (a walk over the frame's systems testing each one's type, which is
/// what the physics, the audio and the keys were reached by) and against a reference held by the caller (what a
/// per-frame path keeps). Nothing may allocate.
/// </summary>
[MemoryDiagnoser]
public class ServiceLookupBenchmarks
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ob-bench-services-" + Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private PhysicsWorld _heldPhysics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        KelvaneManager.Start(_world, KelvaneSettings.NoAds);
        _world.Get<UIEventSystem>();
        _world.Get<KeyInput>();
        _heldPhysics = _world.Get<PhysicsWorld>();
        _world.Get<NavigationWorld>();
        _world.Get<AudioSystem>();
        _world.Get<HapticFeedback>();
        _world.Get<DisplaySettings>();
        _world.Get<RenderRegistry>();
        _world.Get<CanvasRegistry>();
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
    public PhysicsWorld? PhysicsBySystemWalk() => Walk<PhysicsWorld>();

    [Benchmark]
    public PhysicsWorld PhysicsByGet() => _world.Get<PhysicsWorld>();

    [Benchmark]
    public AudioSystem? AudioBySystemWalk() => Walk<AudioSystem>();

    [Benchmark]
    public AudioSystem AudioByGet() => _world.Get<AudioSystem>();

    [Benchmark]
    public PhysicsWorld PhysicsHeld() => _heldPhysics;

    // The lookup systems had before: the first of the frame's systems of the type asked for.
    private T? Walk<T>() where T : class, IWorldSystem
    {
        var systems = _world.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T found)
            {
                return found;
            }
        }
        return null;
    }
}

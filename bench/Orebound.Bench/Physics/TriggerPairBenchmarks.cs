using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Physics;

/// <summary>
/// One physics step with bots shuffling on the spot inside zero or four overlapping trigger zones (four zones: four
/// pairs per bot, all of them standing inside for the whole run). The step's cost beyond the zero-zone run is the
/// pairs' own: finding, ordering and comparing them, which must grow as n log n in the pairs, not n².
/// </summary>
[MemoryDiagnoser]
public class TriggerPairBenchmarks
{
    private const float Side = 80f;

    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ob-bench-pairs-" + Guid.NewGuid().ToString("N"));
    private readonly List<Transform> _bots = new();
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private int _tick;

    [Params(250, 1000, 4000)]
    public int Bots { get; set; }

    [Params(0, 4)]
    public int Zones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        _physics = _world.Get<PhysicsWorld>();
        var scene = _world.Scenes.ActiveScene;
        for (var i = 0; i < Zones; i++)
        {
            var zone = new SceneObject($"zone {i}");
            zone.Transform.Position = new Vector3(Side * 0.5f + i, 1f, Side * 0.5f - i);
            zone.AddComponent(new BoxCollider { Size = new Vector3(Side + 10f, 4f, Side + 10f), IsTrigger = true });
            scene.Add(zone);
        }
        var random = new Random(3);
        for (var i = 0; i < Bots; i++)
        {
            var bot = new SceneObject($"bot {i}");
            bot.Transform.Position = new Vector3((float)random.NextDouble() * Side, 1f, (float)random.NextDouble() * Side);
            bot.AddComponent(new Body());
            bot.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            scene.Add(bot);
            _bots.Add(bot.Transform);
        }
        _physics.Step();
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
    public void StepWithBotsInZones()
    {
        _tick++;
        var shift = (_tick & 1) == 0 ? 0.05f : -0.05f;
        for (var i = 0; i < _bots.Count; i++)
        {
            var p = _bots[i].Position;
            _bots[i].Position = new Vector3(p.X + shift, p.Y, p.Z);
        }
        _physics.Step();
    }
}

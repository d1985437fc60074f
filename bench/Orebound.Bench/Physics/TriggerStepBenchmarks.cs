/*
 * Times a physics step in which bots on the mine's free lane keep crossing the edges of a row of
 * trigger zones. Setup places the zones and bots and remembers the bots' transforms; each
 * benchmark call shifts them all, then steps the physics once.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Physics;

/// <summary>One physics step with 100 moving bodies and 40 trigger zones among 5,000 blocks.</summary>
[MemoryDiagnoser]
public class TriggerStepBenchmarks
{
    private MineLayout _mine = null!;
    private readonly List<Transform> _movers = new();
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _mine = new MineLayout();
        var random = new Random(2);
        for (var i = 0; i < 40; i++)
        {
            var zone = new SceneObject($"zone {i}");
            // Zones one unit wide stand 1.25 apart, leaving gaps of 0.25, and the row runs from
            // -0.5 to 49.25 along the lane.
            zone.Transform.Position = new Vector3(i * 1.25f, 1f, MineLayout.LaneZ);
            zone.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f), IsTrigger = true });
            _mine.World.Scenes.ActiveScene.Add(zone);
        }
        for (var i = 0; i < 100; i++)
        {
            var bot = new SceneObject($"bot {i}");
            bot.Transform.Position = new Vector3((float)random.NextDouble() * 50f, 1f, MineLayout.LaneZ);
            bot.AddComponent(new Body());
            bot.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            _mine.World.Scenes.ActiveScene.Add(bot);
            _movers.Add(bot.Transform);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _mine.Dispose();

    [Benchmark]
    public void StepWithMovingBodies()
    {
        _tick++;
        // Alternating the sign makes two calls cancel out, so the shifts don't carry bots off the
        // lane. A bot going from x = 0.9 to 0.6 reaches into the first zone, which ends at 0.5,
        // and leaves it on the way back.
        var shift = (_tick & 1) == 0 ? 0.3f : -0.3f;
        for (var i = 0; i < _movers.Count; i++)
        {
            var p = _movers[i].Position;
            _movers[i].Position = new Vector3(p.X + shift, p.Y, p.Z);
        }
        _mine.Physics.Step();
    }
}

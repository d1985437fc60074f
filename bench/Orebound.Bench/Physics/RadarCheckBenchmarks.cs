using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Physics;

/// <summary>
/// A tower's radar over the mine: "is any bot within 11 m?", with 8 bots walking the lane far off, among 5,000
/// blocks. <see cref="CheckSphere"/> is the query as the game asks it (the bots' layer found by its roster);
/// <see cref="EveryLayerThenFilter"/> the same query as the broadphase answered it before its listings knew their
/// layers: every collider listed in the sphere's box gathered, then each one's layer looked at.
/// </summary>
[MemoryDiagnoser]
public class RadarCheckBenchmarks
{
    private const int BotLayer = 7;
    private const float AimRadius = 11f;
    private static readonly Vector3 Tower = new(20f, 0f, 12f);

    private MineLayout _mine = null!;
    private LayerMask _bots;

    [GlobalSetup]
    public void Setup()
    {
        _mine = new MineLayout();
        _bots = LayerMask.FromLayer(BotLayer);
        for (var i = 0; i < 8; i++)
        {
            var bot = new SceneObject($"bot {i}") { Layer = BotLayer };
            bot.Transform.Position = new Vector3(45f + i, 1f, MineLayout.LaneZ);
            bot.AddComponent(new SphereCollider { Radius = 0.4f });
            _mine.World.Scenes.ActiveScene.Add(bot);
        }
        if (CheckSphere() || EveryLayerThenFilter())
        {
            throw new InvalidOperationException("No bot should be within the radar's reach.");
        }
        _mine.Physics.Gather(new Bounds(Tower - new Vector3(AimRadius), Tower + new Vector3(AimRadius)));
    }

    [GlobalCleanup]
    public void Cleanup() => _mine.Dispose();

    [Benchmark]
    public bool CheckSphere() => _mine.Physics.CheckSphere(Tower, AimRadius, _bots);

    [Benchmark(Baseline = true)]
    public bool EveryLayerThenFilter()
    {
        var physics = _mine.Physics;
        physics.SyncMoved();
        var region = new Bounds(Tower - new Vector3(AimRadius), Tower + new Vector3(AimRadius));
        var candidates = physics.Gather(region);
        for (var i = 0; i < candidates; i++)
        {
            var c = physics.CandidateAt(i);
            if (_bots.Contains(c.SceneObject.Layer) && c.Bounds.Intersects(region))
            {
                return true;
            }
        }
        return false;
    }
}

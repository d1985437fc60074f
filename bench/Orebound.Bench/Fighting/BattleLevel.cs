using System.Numerics;
using Game.AISystem;
using Game.MineableSystem;
using Orebound.Bench.Mining;
using Orebound.Engine;
using Orebound.Engine.Cloning;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Testing.Fighting;

namespace Orebound.Bench.Fighting;

/// <summary>
/// The stress load: the mining level of 5,000 blocks (the miner mining by itself, its items collected and spent) with
/// the level's navigation mesh kept up to date as blocks are mined out, and, but for <see cref="BattleLoad.MiningOnly"/>:
/// two sides of 50 bots each, pooled by a spawner at either end of the lanes, four cannon towers (eight in all) and a
/// healing spring per side. In <see cref="BattleLoad.Battle"/> the sides are enemies: waves walk the lanes and round the rows, fight, fall
/// to blows and shells and come back with the next waves; in <see cref="BattleLoad.Pooled"/> they are at peace, so the
/// bots stay parked in their pools and the towers find nobody.
/// </summary>
internal sealed class BattleLevel : IDisposable
{
    public const int BotsPerSide = 50;
    public const int Blocks = 5000;
    public const int TowersPerSide = 4;

    private readonly MiningLevel _mining;

    /// <param name="blocks">The mining level's blocks (the stress load's by default).</param>
    /// <param name="towersPerSide">Cannon towers before each camp, spread along its strip.</param>
    public BattleLevel(BattleLoad load, int blocks = Blocks, int towersPerSide = TowersPerSide)
    {
        _mining = new MiningLevel(blocks: blocks, bagFull: true);
        var world = World;
        var scene = world.Scenes.ActiveScene;
        world.Assets.Load(new NavMeshAgentType { Name = "Bots", AgentTypeID = 0, AgentRadius = 0.4f, AgentHeight = 1.8f, AgentClimb = 0.3f });
        foreach (var entity in MineableEntity.ColliderAssociation.Values.ToList())
        {
            entity.SceneObject.AddComponent(new NavmeshDynamicObstacle());
        }
        var width = MiningLevel.Columns * MiningLevel.Spacing;
        var depth = MiningLevel.LaneZ(_mining.Lanes);
        Camera(scene, new Vector3(width / 2f, 0f, depth / 2f));
        if (load != BattleLoad.MiningOnly)
        {
            var kit = new BotKit(world);
            var counter = new FallCounter { Level = this };
            var tally = new SceneObject("Falls");
            tally.AddComponent(counter);
            scene.Add(tally);
            var west = kit.Side("West");
            var east = kit.Side("East");
            if (load == BattleLoad.Battle)
            {
                Fighters.MakeEnemies(west, east);
            }
            Camp(counter, kit, scene, west, kit.Kind("WestKind", 70, 7), new Color(0.15f, 0.6f, 0.55f), new Vector3(-5f, 0f, depth / 2f), depth, towersPerSide);
            Camp(counter, kit, scene, east, kit.Kind("EastKind", 50, 6), new Color(0.85f, 0.3f, 0.1f), new Vector3(width + 5f, 0f, depth / 2f), depth, towersPerSide);
        }
        var refresher = new NavMeshRefresher
        {
            BoundsCenter = new Vector3(width / 2f, 1f, depth / 2f),
            BoundsSize = new Vector3(width + 24f, 8f, depth + 24f),
            BuildMask = LayerMask.FromLayer(0) | LayerMask.FromLayer(MiningLevel.BlockLayer),
        };
        var navMesh = new SceneObject("NavMesh");
        navMesh.AddComponent(refresher);
        scene.Add(navMesh);
        Refresher = refresher;
    }

    public World World => _mining.World;

    public NavMeshRefresher Refresher { get; }

    /// <summary>Bots fallen since the level was made.</summary>
    public int Falls { get; private set; }

    /// <summary>A side's camp: its spawner of 50 bots in a strip along the end of the lanes, its towers and a spring.</summary>
    private static void Camp(FallCounter counter, BotKit kit, Orebound.Engine.Scenes.Scene scene, Fraction side, AliveConfig kind, Color color, Vector3 centre, float depth, int towers)
    {
        var template = kit.Bot($"{side.Name} Bot", side, kind, color);
        template.GetComponent<Alive>()!.DieEvent.Calls.Add(new PersistentCall(counter, nameof(FallCounter.Fell)));
        var camp = new SceneObject($"{side.Name} Camp");
        camp.Transform.Position = centre;
        var area = new SceneObject("Area");
        area.Transform.SetParent(camp.Transform, keepWorld: false);
        area.Transform.LocalScale = new Vector3(4f, 1f, depth);
        camp.AddComponent(new SpawnerAI { BotPrefab = template.GetComponent<Targetable>(), BotsCount = BotsPerSide, SpawnArea = area.Transform, yPositionSpawn = 0f });
        scene.Add(camp);
        var away = centre.X < 0f ? -4f : 4f;
        // Evenly along the strip (two: a quarter of its length in from either end).
        for (var t = 0; t < towers; t++)
        {
            var along = (t + 0.5f) / towers - 0.5f;
            kit.Tower(scene, side, centre + new Vector3(away, 0f, along * depth), 12f);
        }
        // The side's standard: a member always in play, as the miner is in a level, so the other side sends its waves.
        var standard = new SceneObject($"{side.Name} Standard") { Layer = BotKit.BotLayer };
        standard.Transform.Position = centre + new Vector3(away * 0.5f, 0f, 0f);
        standard.AddComponent(new SphereCollider { Radius = 0.5f });
        Fighters.Join(standard, side, kit.Kind($"{side.Name} Standard Kind", 1_000_000, 0));
        scene.Add(standard);
        var spring = new SceneObject($"{side.Name} Spring");
        spring.Transform.Position = centre;
        spring.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1f, 0f), Size = new Vector3(4f, 2f, 8f) });
        spring.AddComponent(new SaveArea { FriendlyFraction = side, HealStrength = 4 });
        scene.Add(spring);
    }

    private static void Camera(Orebound.Engine.Scenes.Scene scene, Vector3 lookAt)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = lookAt + new Vector3(0f, 40f, -45f);
        camera.Transform.LookAt(lookAt);
        camera.AddComponent(new Camera { FieldOfView = 60f, FarClipPlane = 300f });
        scene.Add(camera);
    }

    /// <summary>Bots in play and in the pools, and the mining level's own count: a quick check that the frame does what it should.</summary>
    public string Census()
    {
        var sides = string.Join(", ", World.Assets.OfType<Fraction>().Select(f => $"{f.Name} {f.WorkingMembers.Count} in play / {f.FreeMembers.Count} pooled"));
        var bots = World.Assets.OfType<Fraction>().SelectMany(f => f.WorkingMembers).Select(m => m.GetComponent<BotStateMachine>()).OfType<BotStateMachine>().ToList();
        var walking = bots.Count(b => b.GetComponent<NavAgent>()!.Velocity.Length() > 0.2f);
        var swinging = bots.Count(b => b.Current is AttackState);
        return $"{sides} ({walking} walking, {swinging} in their attack state, {Falls} falls so far); mesh updates {World.Get<NavigationWorld>().UpdatesStarted}; {_mining.Census()}";
    }

    internal void CountFall() => Falls++;

    public void Dispose() => _mining.Dispose();
}

/// <summary>Counts the falls (every bot's death event calls it).</summary>
internal sealed class FallCounter : Component
{
    public BattleLevel? Level;

    public void Fell() => Level?.CountFall();
}

public enum BattleLoad
{
    /// <summary>The mining level and its navigation mesh alone: the baseline.</summary>
    MiningOnly,

    /// <summary>100 bots parked in their pools, four towers with nobody to shoot.</summary>
    Pooled,

    /// <summary>100 bots of two sides fighting, four towers shooting.</summary>
    Battle,
}

using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Testing.Fighting;

namespace Orebound.Game.Tests.bots;

/// <summary>
/// Sides, fighters and bots built as the scene data builds them (the events bound through the scene data's bindings),
/// on a floor with a navigation mesh, for the fighting tests.
/// </summary>
internal sealed class Arena
{
    public const int BlockLayer = 9;
    public const int BotLayer = 12;
    public const int GroundLayer = 13;

    private readonly TestWorld _t;

    public Arena(TestWorld test) => _t = test;

    private World World => _t.World;

    public Fraction Side(string name) => Fighters.Side(World, name);

    /// <summary>Two sides that fight each other.</summary>
    public (Fraction A, Fraction B) Enemies(string a = "Guards", string b = "Raiders")
    {
        var first = Side(a);
        var second = Side(b);
        Fighters.MakeEnemies(first, second);
        return (first, second);
    }

    public AliveConfig Kind(string name, int health = 100, int damage = 5) => Fighters.Kind(World, name, health, damage);

    /// <summary>A fighter in the scene that moves by itself (so trigger volumes hear of it), standing at <paramref name="at"/>.</summary>
    public Targetable Fighter(string name, Fraction side, AliveConfig kind, Vector3 at)
    {
        var obj = new SceneObject(name) { Layer = BotLayer };
        obj.Transform.Position = at;
        obj.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0f, 0.5f, 0f) });
        obj.AddComponent<Body>();
        var (member, _) = Fighters.Join(obj, side, kind);
        _t.Add(obj);
        return member;
    }

    /// <summary>A floor of <paramref name="size"/> units with the level's mesh refresher (blocks and ground build the mesh).</summary>
    public NavMeshRefresher Floor(float size = 40f)
    {
        var floor = TestWorld.Make("Floor", new BoxCollider { Size = new Vector3(size, 1f, size) });
        floor.Layer = GroundLayer;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        _t.Add(floor);
        var refresher = new NavMeshRefresher { BuildMask = LayerMask.FromLayer(GroundLayer) | LayerMask.FromLayer(BlockLayer) };
        _t.Spawn("NavMesh", refresher);
        return refresher;
    }

    /// <summary>A unit block standing on the floor at (x, z), marked as a dynamic obstacle.</summary>
    public SceneObject Block(float x, float z)
    {
        var block = TestWorld.Make($"Block {x},{z}", new BoxCollider { Size = Vector3.One }, new NavmeshDynamicObstacle());
        block.Layer = BlockLayer;
        block.Transform.Position = new Vector3(x, 0.5f, z);
        return _t.Add(block);
    }

    /// <summary>
    /// A bot template (detached, active) of the shape the content uses: moving → attack within 2 units, back beyond
    /// them, death from either, and from death on (the next activation) straight back to moving.
    /// </summary>
    public SceneObject BotTemplate(string name, Fraction side, AliveConfig kind)
    {
        var bot = new SceneObject(name) { Layer = BotLayer };
        bot.AddComponent(new Animator { Controller = BotAnimations() });
        bot.AddComponent(new NavAgent { Speed = 4f, Acceleration = 40f, AngularSpeed = 720f, StoppingDistance = 1.6f, Radius = 0.4f });
        bot.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });
        Fighters.Join(bot, side, kind);
        BotMachine.AddTo(bot, side, kind, new ParticleEffect { PlayOnAwake = false, BurstCount = 12, Lifetime = 0.6f });
        return bot;
    }

    private AnimatorController? _animations;

    /// <summary>Standing, and a swing of 0.8 s whose blow (at 0.3 s) calls the attack state's <c>Attack</c>, played while "AttackAvailable".</summary>
    public AnimatorController BotAnimations()
    {
        if (_animations != null)
        {
            return _animations;
        }
        var swing = World.Assets.Load(new AnimationClip { Name = "Swing", Length = 0.8f, Loop = true });
        swing.Events.Add(new AnimationEvent { Time = 0.3f, Method = nameof(AttackState.Attack) });
        var controller = new AnimatorController { Name = "Bot Animations", DefaultState = "Idle" };
        controller.Parameters.Add(new AnimatorParameter { Name = MovingToTargetState.VerticalParameter, Type = AnimatorParameterType.Float });
        controller.Parameters.Add(new AnimatorParameter { Name = AttackState.AttackAvailableParameter, Type = AnimatorParameterType.Bool });
        controller.States.Add(new AnimatorState { Name = "Idle" });
        controller.States.Add(new AnimatorState { Name = "Attack", Clip = swing });
        controller.Transitions.Add(new AnimatorTransition
        {
            FromAnyState = true, To = "Attack",
            Conditions = { new AnimatorCondition { Parameter = AttackState.AttackAvailableParameter, Mode = AnimatorConditionMode.True } },
        });
        controller.Transitions.Add(new AnimatorTransition
        {
            From = "Attack", To = "Idle",
            Conditions = { new AnimatorCondition { Parameter = AttackState.AttackAvailableParameter, Mode = AnimatorConditionMode.False } },
        });
        return _animations = World.Assets.Load(controller);
    }

    /// <summary>A bot of <see cref="BotTemplate"/> put into the scene at <paramref name="at"/>.</summary>
    public SceneObject Bot(string name, Fraction side, AliveConfig kind, Vector3 at)
    {
        var bot = BotTemplate(name, side, kind);
        bot.Transform.Position = at;
        return _t.Add(bot);
    }
}

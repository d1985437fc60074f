/*
 * Builds fighting bots and cannon towers in code and wires their parts together by events. The
 * constructor loads two animator controllers into the world, and the bots and towers the kit makes
 * share them. `Side` and `Kind` make the membership and hit-point assets that `Bot` and `Tower`
 * take. `Bot` returns a template that is in no scene yet, while `Tower` puts its finished object
 * into the scene it is given. The clips find their targets by child path, so the names of the
 * children and the paths of the tracks must change together.
 */
using System.Numerics;
using Game.AISystem;
using Game.BuildingSystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Orebound.Testing;
using Orebound.Testing.Fighting;

namespace Orebound.Bench.Fighting;

/// <summary>
/// Bot and tower templates built in code with the parts the level's content gives them: an agent, a collider, an
/// animator (standing, running, a swing whose blow calls <c>Attack</c>), the side membership and hit points, a
/// world-space health bar, the machine with its three states and five transitions, a death burst; a tower with its two
/// pivots, muzzle flash, shells that burst where they strike, and its recoil.
/// </summary>
internal sealed class BotKit
{
    /// <summary>
    /// Ties bots to towers: `Bot` puts its object on this layer and `Tower` builds both of the
    /// aim's masks from it. A bot on another layer would fall outside those masks.
    /// </summary>
    public const int BotLayer = 12;

    private readonly World _world;
    private readonly AnimatorController _bots;
    private readonly AnimatorController _towers;

    public BotKit(World world)
    {
        // Must be set before the two calls below, which load their clips and controllers through
        // it.
        _world = world;
        _bots = BotAnimations();
        _towers = TowerAnimations();
    }

    public Fraction Side(string name) => Fighters.Side(_world, name);

    public AliveConfig Kind(string name, int health, int damage) => Fighters.Kind(_world, name, health, damage);

    public SceneObject Bot(string name, Fraction side, AliveConfig kind, Color color)
    {
        var bot = new SceneObject(name) { Layer = BotLayer };
        bot.AddComponent(new NavAgent { Speed = 3f, Acceleration = 12f, AngularSpeed = 360f, StoppingDistance = 1.4f, Radius = 0.32f, Height = 1.8f });
        // The centre is half the height, so the capsule stands on the bot's origin and reaches
        // from 0 to 1.8.
        bot.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        bot.AddComponent(new Animator { Controller = _bots });
        // Joining comes before the bar is wired, because it creates the `Alive` whose events the
        // loop below subscribes to.
        var (_, alive) = Fighters.Join(bot, side, kind);
        var bar = new HPSlider();
        foreach (var e in new[] { alive.OnEnableEvent, alive.TakeDamageEvent, alive.TakeHealEvent })
        {
            e.Calls.Add(new PersistentCall(bar, nameof(HPSlider.DrawHP)));
        }
        bot.AddComponent(bar);
        // The burst waits to be played (`PlayOnAwake` is off), and its 30 particles fit within the
        // limit of 36.
        BotMachine.AddTo(bot, side, kind, new ParticleEffect { PlayOnAwake = false, BurstCount = 30, MaxParticles = 36, Lifetime = 0.9f, Shape = EmitterShape.Sphere });
        Model(bot, color);
        HealthBar(bot, bar, kind.Health);
        return bot;
    }

    /// <summary>
    /// Each limb's object sits at its joint and its mesh is offset from there, so turning the
    /// object swings the limb about that joint. A leg pivots at 0.5 with its mesh centred 0.25
    /// lower, which puts the foot at 0; an arm hangs from 1.15. The head is a child of the body and
    /// leans with it.
    /// </summary>
    private static void Model(SceneObject bot, Color color)
    {
        var model = TestWorld.Child(bot, "Model");
        var body = TestWorld.Child(model, "Body", new MeshRenderer { Color = color, Offset = new Vector3(0f, 0.4f, 0f), Scale = new Vector3(0.7f, 0.78f, 0.46f) });
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        TestWorld.Child(body, "Head", new MeshRenderer { Color = color, Offset = new Vector3(0f, 1.15f, 0f), Scale = new Vector3(0.44f) });
        foreach (var (name, x) in new[] { ("LegL", -0.17f), ("LegR", 0.17f) })
        {
            TestWorld.Child(model, name, new MeshRenderer { Color = color, Offset = new Vector3(0f, -0.25f, 0f), Scale = new Vector3(0.22f, 0.5f, 0.24f) }).Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
        }
        foreach (var (name, x) in new[] { ("ArmL", -0.46f), ("ArmR", 0.46f) })
        {
            TestWorld.Child(model, name, new MeshRenderer { Color = color, Offset = new Vector3(0f, -0.26f, 0f), Scale = new Vector3(0.18f, 0.52f, 0.2f) }).Transform.LocalPosition = new Vector3(x, 1.15f, 0f);
        }
    }

    /// <summary>
    /// Builds the bar's picture and hands its slider and fill to `bar`, which sits on the bot
    /// itself. The canvas is laid out as 96 by 13 and scaled by 0.012, so it measures about 1.15 by
    /// 0.16 in the world.
    /// </summary>
    private static void HealthBar(SceneObject bot, HPSlider bar, int health)
    {
        var canvas = TestWorld.Child(bot, "Health Bar", new Canvas { RenderMode = CanvasRenderMode.WorldSpace }, new RectTransform { SizeDelta = new Vector2(96f, 13f) });
        canvas.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        canvas.Transform.LocalScale = new Vector3(0.012f);
        var back = TestWorld.Child(canvas, "Bar", new RectTransform(), new Image { Color = new Color(0.08f, 0.08f, 0.1f, 0.85f) });
        back.GetComponent<RectTransform>()!.Stretch();
        var fill = TestWorld.Child(back, "Fill", new RectTransform(), new Image { Color = Color.Green });
        // The maximum is the kind's health, so the slider counts in hit points: a kind of 70 gives
        // a range up to 70, in whole steps.
        var slider = new Slider { MaxValue = health, WholeNumbers = true, FillRect = fill.GetComponent<RectTransform>() };
        back.AddComponent(slider);
        // Only the bar's back and its fill start hidden; the canvas above them stays active.
        back.SetActive(false);
        bar._Slider = slider;
        bar.HPFiller = fill.GetComponent<Image>();
    }

    /// <summary>A cannon tower of <paramref name="side"/> at <paramref name="at"/>, shooting at bots within <paramref name="radius"/>.</summary>
    public TowerAim Tower(Orebound.Engine.Scenes.Scene scene, Fraction side, Vector3 at, float radius)
    {
        var tower = new SceneObject("Tower");
        tower.Transform.Position = at;
        tower.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.9f, 0f), Size = new Vector3(1.8f) });
        var animator = (Animator)tower.AddComponent(new Animator { Controller = _towers });
        TestWorld.Child(tower, "Base", new MeshRenderer { Shape = PrimitiveShape.Cylinder, Offset = new Vector3(0f, 0.8f, 0f), Scale = new Vector3(1.8f, 0.8f, 1.8f) });
        var turret = TestWorld.Child(tower, "Turret", new MeshRenderer { Shape = PrimitiveShape.Sphere, Scale = new Vector3(1.45f, 1.05f, 1.45f) });
        turret.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        // The cradle hangs from the turret, so the barrel, muzzle and shells below it follow both
        // of the aim's pivots.
        var cradle = TestWorld.Child(turret, "Cradle");
        cradle.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        TestWorld.Child(cradle, "Barrel", new MeshRenderer { Shape = PrimitiveShape.Cylinder, Offset = new Vector3(0f, 0f, -0.75f), Rotation = new Vector3(90f, 0f, 0f), Scale = new Vector3(0.32f, 0.55f, 0.32f) });
        var muzzle = TestWorld.Child(cradle, "Muzzle");
        var shells = TestWorld.Child(cradle, "Shells");
        // Both ends share one place and one turn, so flash and shell leave from the same point,
        // beyond the barrel's centre on its -Z side.
        foreach (var end in new[] { muzzle, shells })
        {
            end.Transform.LocalPosition = new Vector3(0f, 0f, -1.35f);
            end.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        }
        // With a burst of 0, playing this effect releases nothing by itself; shells come from
        // `Emit`. Equal speeds and no cone give every shell the same course for the same aim. At
        // 22 a level shot covers a radius of 12 in about 0.55 s and drops about 0.9.
        var shellEffect = (ParticleEffect)shells.AddComponent(new ParticleEffect
        {
            PlayOnAwake = false, BurstCount = 0, MaxParticles = 8, Lifetime = 2.5f, StartSpeedMin = 22f, StartSpeedMax = 22f, ConeAngle = 0f,
            Gravity = new Vector3(0f, -6f, 0f),
        });
        // Shells can strike anything in their way, not just bots, although the aim's own masks
        // hold the bot layer alone.
        shells.AddComponent(new ParticleCollision { CollidesWith = LayerMask.Everything });
        var flash = new ParticleEffect { PlayOnAwake = false, BurstCount = 12, MaxParticles = 16, Lifetime = 0.3f, ConeAngle = 28f };
        // Playing the flash also emits one shell, so the aim needs to start only the flash it
        // holds as `CanonShot`. The shell effect must therefore exist before this call is made.
        flash.Played.Calls.Add(new PersistentCall(shellEffect, nameof(ParticleEffect.Emit), 1));
        muzzle.AddComponent(flash);
        var aim = new TowerAim
        {
            animator = animator, CanonShot = flash, RotationPivotXZ = turret.Transform, RotationPivotY = cradle.Transform, AimRadius = radius,
            fraction = side, OverlapMask = LayerMask.FromLayer(BotLayer), Damage = 20, ReloadTime = 1.2f, Layer = LayerMask.FromLayer(BotLayer),
            ShellEffect = shellEffect,
        };
        var shell = new CanonShell();
        // Closes the circle of a shot: the shell's collision event calls back the aim of the tower
        // that fired it.
        shell.CollisionEvent.Calls.Add(new PersistentCall(aim, nameof(TowerAim.Hit)));
        shells.AddComponent(shell);
        tower.AddComponent(aim);
        // The tower enters the scene last, when its parts and event calls are all in place.
        scene.Add(tower);
        return aim;
    }

    private AnimatorController BotAnimations()
    {
        // The looping clips start and end on the same value, so the pose does not jump when they
        // wrap round.
        var idle = Clip("BotIdle", 1.6f, ("Model/Body", AnimatedAxis.Z, new Curve(new Keyframe(0f, -2f), new Keyframe(0.8f, 2f), new Keyframe(1.6f, -2f))));
        // Each leg runs opposite to the other, and the left arm opposite to the left leg. The
        // right arm has no track here; the swing is what moves it.
        var run = Clip("BotRun", 0.6f,
            ("Model/LegL", AnimatedAxis.X, new Curve(new Keyframe(0f, 30f), new Keyframe(0.3f, -30f), new Keyframe(0.6f, 30f))),
            ("Model/LegR", AnimatedAxis.X, new Curve(new Keyframe(0f, -30f), new Keyframe(0.3f, 30f), new Keyframe(0.6f, -30f))),
            ("Model/ArmL", AnimatedAxis.X, new Curve(new Keyframe(0f, -25f), new Keyframe(0.3f, 25f), new Keyframe(0.6f, -25f))));
        // The arm draws back to -120 degrees by 0.45 s, then sweeps 190 degrees to 70 by 0.62 s,
        // as the body's lean peaks at 14.
        var swing = Clip("BotSwing", 1f,
            ("Model/ArmR", AnimatedAxis.X, new Curve(new Keyframe(0f, -20f), new Keyframe(0.45f, -120f), new Keyframe(0.62f, 70f), new Keyframe(1f, -20f))),
            ("Model/Body", AnimatedAxis.X, new Curve(new Keyframe(0f, 0f), new Keyframe(0.62f, 14f), new Keyframe(1f, 0f))));
        // The blow lands at 0.62 s, on the keyframe where the arm ends its sweep; move the two
        // together.
        swing.Events.Add(new AnimationEvent { Time = 0.62f, Method = nameof(AttackState.Attack) });
        // An available attack leads to the swing from any state, and its end leads to Idle, from
        // where a `Vertical` above 0.2 leads on to Run. Exactly 0.2 satisfies neither comparison,
        // so the state holds. The conditions spell the parameter names out while the declarations
        // take them from constants, so both must agree.
        return _world.Assets.Load(new AnimatorController
        {
            Name = "BotAnimator",
            Parameters =
            {
                new AnimatorParameter { Name = MovingToTargetState.VerticalParameter, Type = AnimatorParameterType.Float },
                new AnimatorParameter { Name = AttackState.AttackAvailableParameter, Type = AnimatorParameterType.Bool },
            },
            States = { new AnimatorState { Name = "Idle", Clip = idle }, new AnimatorState { Name = "Run", Clip = run, Speed = 0.45f, SpeedParameter = "Vertical" }, new AnimatorState { Name = "Swing", Clip = swing } },
            DefaultState = "Idle",
            Transitions =
            {
                new AnimatorTransition { FromAnyState = true, To = "Swing", Duration = 0.08f, Conditions = { new AnimatorCondition { Parameter = "AttackAvailable", Mode = AnimatorConditionMode.True } } },
                new AnimatorTransition { From = "Swing", To = "Idle", Duration = 0.15f, Conditions = { new AnimatorCondition { Parameter = "AttackAvailable", Mode = AnimatorConditionMode.False } } },
                new AnimatorTransition { From = "Idle", To = "Run", Duration = 0.1f, Conditions = { new AnimatorCondition { Parameter = "Vertical", Mode = AnimatorConditionMode.Greater, Threshold = 0.2f } } },
                new AnimatorTransition { From = "Run", To = "Idle", Duration = 0.15f, Conditions = { new AnimatorCondition { Parameter = "Vertical", Mode = AnimatorConditionMode.Less, Threshold = 0.2f } } },
            },
        });
    }

    private AnimatorController TowerAnimations()
    {
        // The barrel points along -Z, so +0.4 drives it backwards: there in 0.05 s, and back over
        // the remaining 0.4 s.
        var recoil = Clip("TowerRecoil", 0.45f, ("Turret/Cradle/Barrel", AnimatedAxis.Z, new Curve(new Keyframe(0f, 0f), new Keyframe(0.05f, 0.4f), new Keyframe(0.45f, 0f))));
        // `Clip` makes looping rotation tracks. The recoil has to shift the barrel, once a shot,
        // so both settings are replaced here; as a rotation, 0.4 would be a barely visible turn.
        recoil.Tracks[0].Property = AnimatedProperty.LocalPosition;
        recoil.Loop = false;
        // Rest has no clip. A new trigger may restart a recoil still under way, and otherwise the
        // exit time of 1 lets the clip play out before Rest.
        return _world.Assets.Load(new AnimatorController
        {
            Name = "TowerAnimator",
            Parameters = { new AnimatorParameter { Name = TowerAim.ShootTrigger, Type = AnimatorParameterType.Trigger } },
            States = { new AnimatorState { Name = "Rest" }, new AnimatorState { Name = "Recoil", Clip = recoil } },
            DefaultState = "Rest",
            Transitions =
            {
                new AnimatorTransition { FromAnyState = true, To = "Recoil", CanTransitionToSelf = true, Conditions = { new AnimatorCondition { Parameter = TowerAim.ShootTrigger, Mode = AnimatorConditionMode.Trigger } } },
                new AnimatorTransition { From = "Recoil", To = "Rest", HasExitTime = true, ExitTime = 1f },
            },
        });
    }

    /// <summary>
    /// Makes one rotation track per tuple, with angles in degrees and paths relative to the
    /// animated object, and loads the clip into the world. Clips loop unless the caller changes
    /// that on the result.
    /// </summary>
    private AnimationClip Clip(string name, float length, params (string Path, AnimatedAxis Axis, Curve Curve)[] tracks)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = true };
        foreach (var (path, axis, curve) in tracks)
        {
            clip.Tracks.Add(new AnimationTrack { Path = path, Property = AnimatedProperty.LocalRotation, Axis = axis, Curve = curve });
        }
        return _world.Assets.Load(clip);
    }
}

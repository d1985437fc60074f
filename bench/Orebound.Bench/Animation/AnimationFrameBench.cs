/*
 * Measures one world step in which a crowd of animators plays a state machine built in code. Setup
 * makes two controllers, one whose clip carries a strike event and one without, shares them among
 * the models and runs the world until it has settled. Frame then steps that same world over and
 * over, so state carries over from one call to the next. Swing, Track and Controller only build
 * data, and strings alone join it: object names, track paths, parameter names and the event's
 * method must agree.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;

namespace Orebound.Bench.Animation;

/// <summary>
/// One frame of 100 swinging miner models (a pick two levels down, "KirkaSpeed" driven), 20 of which throw sparks
/// from a particle effect at every strike, plus 20 looping dust effects. Allocation per frame must be zero.
/// </summary>
[MemoryDiagnoser]
public class AnimationFrameBench
{
    private const int Animators = 100;
    private const int SparkingAnimators = 20;
    private const int DustEffects = 20;

    private World _world = null!;
    private readonly List<Animator> _animators = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions
        {
            DataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-anim", Guid.NewGuid().ToString("N")),
            LogToFile = false,
            Seed = 1,
        });
        var plain = Controller(Swing(withSparks: false));
        var sparking = Controller(Swing(withSparks: true));
        for (var i = 0; i < Animators; i++)
        {
            var sparks = i < SparkingAnimators;
            var model = new SceneObject($"Model{i}");
            // Ten models to a row, 2 units apart: model 37 stands at x 14, z 6.
            model.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            var arm = new SceneObject("Arm");
            arm.Transform.SetParent(model.Transform, keepWorld: false);
            var pick = new SceneObject("Pick");
            pick.Transform.SetParent(arm.Transform, keepWorld: false);
            if (sparks)
            {
                // With PlayOnAwake off, the start is left to the clip's event, so the effect sits
                // on the same object as the animator. The cap of 32 has room for two overlapping
                // bursts of 12.
                model.AddComponent(new ParticleEffect { PlayOnAwake = false, BurstCount = 12, MaxParticles = 32, Lifetime = 0.6f });
            }
            var animator = new Animator { Controller = sparks ? sparking : plain };
            model.AddComponent(animator);
            _world.Scenes.ActiveScene.Add(model);
            // Idle has no clip, so without this nothing would swing. It is not set back to false,
            // which keeps the models in the Mine state.
            animator.SetBool("Mine", true);
            // Gives 1, 1.5 or 2 by turns, so the models do not all swing in step.
            animator.SetFloat("KirkaSpeed", 1f + i % 3 * 0.5f);
            _animators.Add(animator);
        }
        for (var i = 0; i < DustEffects; i++)
        {
            var dust = new SceneObject($"Dust{i}");
            dust.AddComponent(new ParticleEffect { Loop = true, Duration = 0.5f, BurstCount = 4, RatePerSecond = 30f, MaxParticles = 64, Lifetime = 1f });
            _world.Scenes.ActiveScene.Add(dust);
        }
        // Four seconds of game time, longer than the 1 s clip and the longest particle lifetime,
        // so that start-up work stays out of the measurement.
        _world.RunFrames(240, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Takes the animators in turn, number 42 at frame 142. No transition tests "Vertical", so
        // this adds the cost of a parameter write without changing a state.
        _animators[(int)(_world.Time.FrameCount % Animators)].SetFloat("Vertical", 0.5f);
        _world.RunFrame(1f / 60f);
    }

    private static AnimationClip Swing(bool withSparks)
    {
        var clip = new AnimationClip
        {
            Name = withSparks ? "SwingWithSparks" : "Swing",
            Length = 1f,
            Tracks =
            {
                Track("Arm", AnimatedProperty.LocalRotation, AnimatedAxis.Y, 0f, 20f),
                Track("Arm/Pick", AnimatedProperty.LocalRotation, AnimatedAxis.X, -60f, 90f),
                Track("Arm/Pick", AnimatedProperty.LocalPosition, AnimatedAxis.Z, 0.5f, 0.8f),
            },
        };
        if (withSparks)
        {
            // Falls on the middle key of the tracks, where the swing reaches its far end.
            clip.Events.Add(new AnimationEvent { Time = 0.6f, Method = nameof(ParticleEffect.Play) });
        }
        return clip;
    }

    /// <summary>
    /// The curve leaves from, reaches to at 0.6 and is back at from at 1, so a repeated swing joins
    /// without a jump. The path is made of child names below the animated model, as Setup names
    /// them.
    /// </summary>
    private static AnimationTrack Track(string path, AnimatedProperty property, AnimatedAxis axis, float from, float to)
    {
        var curve = new Curve(new Keyframe(0f, from), new Keyframe(0.6f, to), new Keyframe(1f, from));
        curve.MakeSmooth();
        return new AnimationTrack { Path = path, Property = property, Axis = axis, Curve = curve };
    }

    private static AnimatorController Controller(AnimationClip swing) => new()
    {
        Parameters =
        {
            new AnimatorParameter { Name = "Mine", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "KirkaSpeed", Type = AnimatorParameterType.Float, DefaultFloat = 1f },
            new AnimatorParameter { Name = "Vertical", Type = AnimatorParameterType.Float },
        },
        States =
        {
            new AnimatorState { Name = "Idle" },
            new AnimatorState { Name = "Mine", Clip = swing, SpeedParameter = "KirkaSpeed" },
        },
        Transitions =
        {
            new AnimatorTransition { From = "Idle", To = "Mine", Conditions = { new AnimatorCondition { Parameter = "Mine", Mode = AnimatorConditionMode.True } } },
            new AnimatorTransition { From = "Mine", To = "Idle", HasExitTime = true, Conditions = { new AnimatorCondition { Parameter = "Mine", Mode = AnimatorConditionMode.False } } },
        },
    };
}

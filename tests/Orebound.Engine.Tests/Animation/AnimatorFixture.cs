/*
 * Builds the world, model, clips and controller that the animator tests share, and counts the
 * strikes. The constructor wires everything together but leaves the model out of the scene, so a
 * test can change clips or add components first. Spawn then puts it into the scene, and RunFrames
 * or RunSeconds moves the game time on. During those frames the animator plays Swing, whose event
 * calls Strike on the counter beside it, and the counter notes the time. Dispose ends the world
 * and removes its data folder.
 */
using Orebound.Engine.Animation;

namespace Orebound.Engine.Tests.Animation;

/// <summary>Counts the strikes an animation event calls, with the game time of each.</summary>
public sealed class StrikeCounter : Component
{
    public List<double> Times { get; } = new(1024); // room enough that counting allocates nothing

    public int Count => Times.Count;

    /// <summary>
    /// Takes the time from the current world's clock, so a strike carries the time of the frame
    /// that fired it, not the exact point within that frame.
    /// </summary>
    public void Strike() => Times.Add(World.Current.Time.Time);
}

/// <summary>
/// A world with a miner model (root "Model" with the animator, child "Arm", grandchild "Pick") and the pieces of
/// a mining controller: an idle state, a looping one-second swing with a strike at its middle, a run.
/// </summary>
public sealed class AnimatorFixture : IDisposable
{
    /// <summary>A frame length that is exact in binary, so play heads land exactly on event times.</summary>
    public const float Frame = 0.125f;

    /// <summary>
    /// A new GUID for each fixture keeps tests that run side by side out of each other's data.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-anim-tests", Guid.NewGuid().ToString("N"));

    public AnimatorFixture()
    {
        // The seed is fixed so that runs repeat. No log file is written; Warnings reads the
        // entries held by the world's log.
        World = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        // The track's path starts below the object with the animator, so "Arm/Pick" must match the
        // names given to the scene objects further down. The linear curve turns the pick from 0 to
        // 90 degrees, 45 at the strike. The event finds its method by name, and nameof keeps that
        // name right after a rename.
        Swing = new AnimationClip
        {
            Name = "Swing",
            Length = 1f,
            Loop = true,
            Tracks = { new AnimationTrack { Path = "Arm/Pick", Property = AnimatedProperty.LocalRotation, Axis = AnimatedAxis.X, Curve = Curve.Linear(0f, 0f, 1f, 90f) } },
            Events = { new AnimationEvent { Time = 0.5f, Method = nameof(StrikeCounter.Strike) } },
        };
        // The empty path names no child, so this track moves the model's root itself, from 0 to 1
        // in Y. Loop is not set here and keeps the class's default.
        RunClip = new AnimationClip
        {
            Name = "Run",
            Length = 1f,
            Tracks = { new AnimationTrack { Path = "", Property = AnimatedProperty.LocalPosition, Axis = AnimatedAxis.Y, Curve = Curve.Linear(0f, 0f, 1f, 1f) } },
        };
        // KirkaSpeed starts at 1, so the swing runs at the clip's own pace until a test sets it.
        // Vertical does two jobs: it starts and ends the run around 0.1 and also sets its speed.
        // Idle and Hurt have no clip, and no transition here leads to Hurt.
        Controller = new AnimatorController
        {
            Name = "Miner",
            Parameters =
            {
                new AnimatorParameter { Name = "Mine", Type = AnimatorParameterType.Bool },
                new AnimatorParameter { Name = "KirkaSpeed", Type = AnimatorParameterType.Float, DefaultFloat = 1f },
                new AnimatorParameter { Name = "Vertical", Type = AnimatorParameterType.Float },
                new AnimatorParameter { Name = "Hit", Type = AnimatorParameterType.Trigger },
            },
            States =
            {
                new AnimatorState { Name = "Idle" },
                new AnimatorState { Name = "Mine", Clip = Swing, SpeedParameter = "KirkaSpeed" },
                new AnimatorState { Name = "Run", Clip = RunClip, SpeedParameter = "Vertical" },
                new AnimatorState { Name = "Hurt" },
            },
            Transitions =
            {
                When("Idle", "Mine", "Mine", AnimatorConditionMode.True),
                When("Mine", "Idle", "Mine", AnimatorConditionMode.False),
                When("Idle", "Run", "Vertical", AnimatorConditionMode.Greater, 0.1f),
                When("Run", "Idle", "Vertical", AnimatorConditionMode.Less, 0.1f),
            },
        };

        Model = new SceneObject("Model");
        Arm = new SceneObject("Arm");
        Arm.Transform.SetParent(Model.Transform, keepWorld: false);
        Arm.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 1f, 0f);
        Pick = new SceneObject("Pick");
        Pick.Transform.SetParent(Arm.Transform, keepWorld: false);
        // Local positions are set after parenting, so they are offsets from the parent. With
        // nothing rotated, the pick sits at (0.5, 1, 0.8) in the model's space.
        Pick.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 0.8f);
        Strikes = Model.AddComponent<StrikeCounter>();
        // The controller is assigned before AddComponent, so the animator already has it when it
        // joins the model.
        Animator = new Animator { Controller = Controller };
        Model.AddComponent(Animator);
    }

    public World World { get; }
    public AnimationClip Swing { get; }
    public AnimationClip RunClip { get; }
    public AnimatorController Controller { get; }
    public SceneObject Model { get; }
    public SceneObject Arm { get; }
    public SceneObject Pick { get; }
    public StrikeCounter Strikes { get; }
    public Animator Animator { get; }

    /// <summary>
    /// Makes a transition with a single condition. The threshold matters to the Greater and Less
    /// modes; the True and False ones leave it at 0.
    /// </summary>
    public static AnimatorTransition When(string from, string to, string parameter, AnimatorConditionMode mode, float threshold = 0f) => new()
    {
        From = from,
        To = to,
        Conditions = { new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold } },
    };

    /// <summary>Puts the model into the running scene, so its components run.</summary>
    public AnimatorFixture Spawn()
    {
        World.Scenes.ActiveScene.Add(Model);
        // Returned so that a test can go straight on, as in Spawn().Animator.
        return this;
    }

    public void RunFrames(int frames, float deltaTime = Frame) => World.RunFrames(frames, deltaTime);

    /// <summary>
    /// Rounds to whole frames: 1 s at 0.125 is 8 frames, but 0.3 s gives 2.4 and runs only 2. Use
    /// multiples of the frame length where exact times matter.
    /// </summary>
    public void RunSeconds(float seconds, float deltaTime = Frame) => RunFrames((int)Math.Round(seconds / deltaTime), deltaTime);

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows warnings logged after the call.
    /// </summary>
    public IEnumerable<string> Warnings()
        => World.Log.Entries.Where(e => e.Level == Diagnostics.LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        // The world goes first, so that it is finished with the folder before the folder is
        // deleted. A folder that was never created is no error; other failures to delete reach the
        // test.
        World.Dispose();
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

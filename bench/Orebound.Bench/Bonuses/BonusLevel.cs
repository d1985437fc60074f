/*
 * Builds a small scene in code and steps it one frame at a time, so that a benchmark can weigh
 * idle pickups against a bonus that is running. The constructor loads the shared config and clip,
 * then starts the scene with Build as its builder; Build makes the display before the pickups,
 * because each pickup's events are bound to it. Frame then advances the world that Dispose
 * releases.
 */
using System.Numerics;
using Game.BuffSystem;
using Game.ControlSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Testing;
using Orebound.Testing.Bonuses;

namespace Orebound.Bench.Bonuses;

/// <summary>
/// A headless level for the bonus benchmarks: the save manager, the bonus display, a player standing still, a field
/// of idle speed-bonus pickups away from it, and optionally one bonus running with its panel counting down and a
/// sound played every frame.
/// </summary>
public sealed class BonusLevel : IDisposable
{
    private readonly TestWorld _test = new(seed: 3);
    /// <summary>
    /// Set only when a bonus is running; while it is null, Frame plays nothing and just steps the
    /// world.
    /// </summary>
    private AudioSource? _sound;

    public BonusLevel(int idlePickups, bool running)
    {
        var control = World.Assets.Load(new ControlSystemConfig { Name = "Control" });
        var clip = World.Assets.Load(new AudioClip { Name = "Strike", File = "sounds/strike.wav" });
        _test.Start(0, new[] { typeof(SaveManager).Assembly }, new CodeScene("Bonuses", scene => Build(scene, control, clip, idlePickups, running)));
    }

    public World World => _test.World;

    /// <summary>One frame, with the running level's sound played in it.</summary>
    public void Frame()
    {
        _sound?.Play();
        World.RunFrame(1f / 60f);
    }

    private void Build(Scene scene, ControlSystemConfig control, AudioClip clip, int idlePickups, bool running)
    {
        scene.Add(TestWorld.Make("SaveManager", new SaveManager()));
        var canvas = TestWorld.Make("Display", new Canvas(), new RectTransform());
        var timers = TestWorld.Child(canvas, "Timers", new RectTransform(), new VerticalLayoutGroup());
        var popups = TestWorld.Child(canvas, "Popups", new RectTransform(), new VerticalLayoutGroup());
        var display = new BonusUI { parentTimer = timers.Transform, parentMessage = popups.Transform, timer = BonusDisplayParts.Panel(), _message = BonusDisplayParts.Popup() };
        canvas.AddComponent(display);
        scene.Add(canvas);

        var player = TestWorld.Make("Player", new CharacterMotor());
        player.Tag = "Player";
        scene.Add(player);

        // A grid of pickups 3 m apart, all well away from the player.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, idlePickups)));
        for (var i = 0; i < idlePickups; i++)
        {
            var pickup = Pickup(control, display, $"Pickup {i}", 1000);
            // Fills rows of side pickups along x, then moves on along z. For 2000 pickups side is
            // 45, so number 1999 is in column 19 of row 44, at x 77, z 152.
            pickup.Transform.Position = new Vector3(20f + (i % side) * 3f, 0f, 20f + (i / side) * 3f);
            scene.Add(pickup);
        }
        if (running)
        {
            // At 60 frames a second, 1,000,000 seconds is 60 million frames, so the countdown
            // outlasts the measuring.
            var bonus = Pickup(control, display, "Running", 1_000_000);
            scene.Add(bonus);
            _sound = bonus.AddComponent(new AudioSource { Clip = clip, PitchJitter = 0.1f }) as AudioSource;
            // Activated directly, since the player stands still and nothing here walks it into the
            // trigger.
            bonus.GetComponent<MoveSpeed>()!.Activate();
        }
    }

    private static SceneObject Pickup(ControlSystemConfig control, BonusUI display, string name, int seconds)
    {
        var obj = TestWorld.Make(name, new BoxCollider { IsTrigger = true, Size = new Vector3(1.3f, 1.6f, 1.3f) });
        var bonus = new MoveSpeed { ControlConfig = control, timeActive = seconds, textMessage = "Speed boost!" };
        // The event calls are bound in code, by method name: start and stop go to the bonus
        // itself, the animation event to the shared display.
        bonus.StartEvent.Calls.Add(new PersistentCall(bonus, nameof(MoveSpeed.Action)));
        bonus.StopEvent.Calls.Add(new PersistentCall(bonus, nameof(MoveSpeed.Deactivate)));
        bonus.AnimationEvent.Calls.Add(new PersistentCall(display, nameof(BonusUI.ShowMessage)));
        obj.AddComponent(bonus);
        return obj;
    }

    public void Dispose() => _test.Dispose();
}

/*
 * Builds and steps a small game world whose scene is put together in code instead of being read
 * from content files. The constructor loads the shared config and clip, registers Build as the
 * only scene and starts the app on it; Frame then advances the world by a sixtieth of a second.
 * Build makes the display before the pickups, because each pickup's events point at it. The sound
 * field is set only when a running bonus is asked for, and that is what makes Frame play a sound
 * or not. Dispose ends the world and then removes its data folder.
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

namespace Orebound.Bench.Bonuses;

/// <summary>
/// A headless level for the bonus benchmarks: the save manager, the bonus display, a player standing still, a field
/// of idle speed-bonus pickups away from it, and optionally one bonus running with its panel counting down and a
/// sound played every frame.
/// </summary>
public sealed class BonusLevel : IDisposable
{
    /// <summary>
    /// A new name for each instance, so that no saved data from another run is found.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "orebound-bench-bonus", Guid.NewGuid().ToString("N"));
    private AudioSource? _sound;

    public BonusLevel(int idlePickups, bool running)
    {
        World = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 3 });
        var control = World.Assets.Load(new ControlSystemConfig { Name = "Control" });
        var clip = World.Assets.Load(new AudioClip { Name = "Strike", File = "sounds/strike.wav" });
        // The lambda holds the arguments until the scene is built, so the config and clip must be
        // loaded before this.
        World.Scenes.SetSceneList(new[] { new CodeScene("Bonuses", scene => Build(scene, control, clip, idlePickups, running)) });
        World.App.Start(0, new[] { typeof(SaveManager).Assembly });
    }

    public World World { get; }

    /// <summary>One frame, with the running level's sound played in it.</summary>
    public void Frame()
    {
        _sound?.Play();
        World.RunFrame(1f / 60f);
    }

    private void Build(Scene scene, ControlSystemConfig control, AudioClip clip, int idlePickups, bool running)
    {
        scene.Add(Make("SaveManager", new SaveManager()));
        var canvas = Make("Display", new Canvas(), new RectTransform());
        var timers = Child(canvas, "Timers", new RectTransform(), new VerticalLayoutGroup());
        var popups = Child(canvas, "Popups", new RectTransform(), new VerticalLayoutGroup());
        // The two templates are handed over as components whose objects are not added to the
        // scene; the timers and popups children are the parents for what is shown.
        var display = new BonusUI { parentTimer = timers.Transform, parentMessage = popups.Transform, timer = PanelTemplate(), _message = PopupTemplate() };
        canvas.AddComponent(display);
        scene.Add(canvas);

        var player = Make("Player", new CharacterMotor());
        player.Tag = "Player";
        scene.Add(player);

        // A grid of pickups 3 m apart, all well away from the player.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, idlePickups)));
        // 2000 pickups give a side of 45, so pickup 100 is at column 10, row 2: x 50, z 26. The
        // boxes are 1.3 wide, which leaves 1.7 between neighbours.
        for (var i = 0; i < idlePickups; i++)
        {
            var pickup = Pickup(control, display, $"Pickup {i}", 1000);
            pickup.Transform.Position = new Vector3(20f + (i % side) * 3f, 0f, 20f + (i / side) * 3f);
            scene.Add(pickup);
        }
        if (running)
        {
            // A million seconds is 60 million frames at this step, so the bonus does not run out
            // during a measurement.
            var bonus = Pickup(control, display, "Running", 1_000_000);
            scene.Add(bonus);
            _sound = bonus.AddComponent(new AudioSource { Clip = clip, PitchJitter = 0.1f }) as AudioSource;
            // Started by hand, so the benchmark does not depend on the player touching the
            // trigger. It comes last, when the events are wired and the pickup is in the scene.
            bonus.GetComponent<MoveSpeed>()!.Activate();
        }
    }

    private static SceneObject Pickup(ControlSystemConfig control, BonusUI display, string name, int seconds)
    {
        var obj = Make(name, new BoxCollider { IsTrigger = true, Size = new Vector3(1.3f, 1.6f, 1.3f) });
        var bonus = new MoveSpeed { ControlConfig = control, timeActive = seconds, textMessage = "Speed boost!" };
        // These calls name their method by string, and nameof keeps the names true through a
        // rename. Start and stop go back to the bonus itself, while the message goes to the shared
        // display.
        bonus.StartEvent.Calls.Add(new PersistentCall(bonus, nameof(MoveSpeed.Action)));
        bonus.StopEvent.Calls.Add(new PersistentCall(bonus, nameof(MoveSpeed.Deactivate)));
        bonus.AnimationEvent.Calls.Add(new PersistentCall(display, nameof(BonusUI.ShowMessage)));
        obj.AddComponent(bonus);
        return obj;
    }

    private static PanelMessage PanelTemplate()
    {
        var root = Make("Panel", new RectTransform());
        var panel = new PanelMessage
        {
            timer = Child(root, "Time", new RectTransform(), new Text()).GetComponent<Text>(),
            message = Child(root, "Text", new RectTransform(), new Text()).GetComponent<Text>(),
        };
        root.AddComponent(panel);
        // The panel is its own target here, so hiding it also destroys it.
        panel.HideEvent.Calls.Add(new PersistentCall(panel, nameof(PanelMessage.Destroy)));
        return panel;
    }

    private static MessagePopup PopupTemplate()
    {
        var root = Make("Popup", new RectTransform());
        // The label is made first, so that the popup has its Message before SetText is called.
        var popup = new MessagePopup { Message = Child(root, "Label", new RectTransform(), new Text()).GetComponent<Text>() };
        root.AddComponent(popup);
        popup.SetText("");
        return popup;
    }

    private static SceneObject Make(string name, params Component[] components)
    {
        var obj = new SceneObject(name);
        foreach (var c in components)
        {
            obj.AddComponent(c);
        }
        return obj;
    }

    /// <summary>
    /// With keepWorld false the child keeps its local values under the new parent instead of its
    /// place in the world.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, params Component[] components)
    {
        var child = Make(name, components);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    public void Dispose()
    {
        // The world goes first, so that it is finished with the folder before the delete. An
        // IOException, which includes a missing folder, is ignored because leftovers in the temp
        // folder do not affect a result; other exceptions still reach the caller.
        World.Dispose();
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

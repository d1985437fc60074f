using System.Numerics;
using Game.BuffSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Game.Tests.Support;
using Orebound.Testing.Bonuses;

namespace Orebound.Game.Tests.bonuses;

/// <summary>
/// A level with the save manager, the bonus display (panel and popup templates wired as the content wires them), a
/// player that walks on a character motor, and the bonus pickups a test adds. <see cref="Restart"/> closes the app
/// and starts it again over the same data folder with the same level.
/// </summary>
public sealed class BonusFixture : IDisposable
{
    /// <summary>A frame that is exact in binary: a whole number of seconds is a whole number of frames.</summary>
    public const float Frame = 0.25f;

    private readonly Action<BonusFixture, Scene>? _populate;

    public BonusFixture(Action<BonusFixture, Scene>? populate = null, int timersPool = 5, int messagesPool = 3)
    {
        _populate = populate;
        TimersPool = timersPool;
        MessagesPool = messagesPool;
        Test = new TestWorld();
        Build();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public int TimersPool { get; }
    public int MessagesPool { get; }
    public BonusUI Display { get; private set; } = null!;
    public CharacterMotor Player { get; private set; } = null!;

    /// <summary>What the pickups' events said, in order ("Speed start", "Speed stop").</summary>
    public List<string> Heard { get; } = new();

    public IEnumerable<PanelMessage> ShownPanels => Display.timersPool.Where(p => p.SceneObject.ActiveSelf);
    public IEnumerable<MessagePopup> ShownPopups => Display.messagesPool.Where(p => p.SceneObject.ActiveSelf);

    /// <summary>A pickup of kind <typeparamref name="T"/> at <paramref name="position"/>, its events heard and bound to the display.</summary>
    public T Pickup<T>(Scene scene, string name, Vector3 position, int seconds, string id = "", string text = "") where T : Bonus, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 2f, 1f) });
        var bonus = new T { timeActive = seconds, textMessage = text.Length > 0 ? text : name, ID = id };
        obj.AddComponent(bonus);
        Hear(bonus, name);
        scene.Add(obj);
        return bonus;
    }

    /// <summary>Binds <paramref name="bonus"/>'s display event to the display, and its start and stop events to <see cref="Heard"/>.</summary>
    public void Hear(Bonus bonus, string name)
    {
        bonus.AnimationEvent.Calls.Add(new PersistentCall(Display, nameof(BonusUI.ShowMessage)));
        bonus.StartEvent.AddListener(() => Heard.Add($"{name} start"));
        bonus.StopEvent.AddListener(() => Heard.Add($"{name} stop"));
    }

    /// <summary>Walks the player onto <paramref name="target"/> (or anywhere) through the motor, and lets the physics step see it.</summary>
    public void WalkTo(Vector3 target)
    {
        Player.Move(target - Player.Transform.Position);
        World.RunFrame(Frame);
    }

    public void WalkAway() => WalkTo(new Vector3(0f, 0f, -20f));

    public void RunSeconds(float seconds) => World.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Pauses the app (which saves), then closes it and starts it again over the same data.</summary>
    public void Restart()
    {
        World.App.Pause();
        World.App.Quit();
        Heard.Clear();
        Test.Restart();
        Build();
    }

    private void Build()
    {
        Test.Start(0, new CodeScene("Bonuses", scene =>
        {
            var saveManager = new SceneObject("SaveManager");
            saveManager.AddComponent<SaveManager>();
            scene.Add(saveManager);

            var canvas = new SceneObject("Bonus Display");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var timers = TestWorld.Child(canvas, "Timers", new RectTransform());
            var popups = TestWorld.Child(canvas, "Popups", new RectTransform());
            Display = canvas.AddComponent(new BonusUI
            {
                parentTimer = timers.Transform,
                parentMessage = popups.Transform,
                timer = BonusDisplayParts.Panel(),
                _message = BonusDisplayParts.Popup(),
                TimersPoolSize = TimersPool,
                MessagePoolSize = MessagesPool,
            }) as BonusUI ?? throw new InvalidOperationException();
            scene.Add(canvas);

            var player = new SceneObject("Player") { Tag = "Player" };
            player.Transform.Position = new Vector3(0f, 0f, -20f);
            Player = player.AddComponent<CharacterMotor>();
            scene.Add(player);

            _populate?.Invoke(this, scene);
        }), new CodeScene("Elsewhere", _ => { }));
        World.RunFrame(Frame);
    }

    public void Dispose() => Test.Dispose();
}

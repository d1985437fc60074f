using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Game.Tests.Support;

namespace Orebound.Game.Tests.control;

/// <summary>The parts of a real screen-overlay joystick: the touch area, the body and its knob.</summary>
public sealed record JoystickRig(FloatingJoystick Joystick, Canvas Canvas, RectTransform Area, RectTransform Body, RectTransform Knob);

/// <summary>The miner's body with its motor and controller, and the model's animator below it.</summary>
public sealed record MinerRig(PlayerController Controller, CharacterMotor Motor, Animator Animator)
{
    public Transform Transform => Controller.Transform;
    public float Vertical => Animator.GetFloat(PlayerController.VerticalParameter);
}

/// <summary>
/// A running empty level with the UI event system, the control configuration and helpers that add cameras, a
/// joystick on a screen-overlay canvas, floors and the miner. Pointer events go through the real event system.
/// </summary>
public sealed class ControlFixture : IDisposable
{
    public const float Fps60 = 1f / 60f;

    public ControlFixture()
    {
        Test.Start(0, new CodeScene("Level", _ => { }));
        Events = World.Get<UIEventSystem>();
        Config = World.Assets.Load(new ControlSystemConfig());
    }

    public TestWorld Test { get; } = new();
    public World World => Test.World;
    public UIEventSystem Events { get; }
    public ControlSystemConfig Config { get; }

    public SceneObject Add(SceneObject obj) => World.Scenes.ActiveScene.Add(obj);

    /// <summary>A main camera turned by Euler angles (degrees).</summary>
    public Camera MainCamera(Vector3 eulerDegrees, string name = "Main Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Rotation = Rotations.Euler(eulerDegrees);
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        Add(obj);
        return camera;
    }

    /// <summary>
    /// A joystick whose touch area covers the whole screen, with a circular body of <paramref name="bodySize"/>
    /// canvas units (200 × 200 unless given) and an 80-unit knob, then one frame so its start has run.
    /// </summary>
    public JoystickRig Joystick(Vector2? bodySize = null, float scaleFactor = 1f)
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ConstantScaleFactor = scaleFactor;
        root.AddComponent<RectTransform>();

        var area = Child(root, "Touch Area");
        area.Stretch();
        var body = Child(area.SceneObject, "Body");
        body.SizeDelta = bodySize ?? new Vector2(200f, 200f);
        body.SceneObject.AddComponent(new Image { Shape = ImageShape.Circle });
        var knob = Child(body.SceneObject, "Knob");
        knob.SizeDelta = new Vector2(80f, 80f);
        knob.SceneObject.AddComponent(new Image { Shape = ImageShape.Circle });

        var joystick = new FloatingJoystick { joystickBody = body, joystickHandle = knob, canvas = canvas };
        area.SceneObject.AddComponent(joystick);
        Add(root);
        World.RunFrame(Fps60);
        return new JoystickRig(joystick, canvas, area, body, knob);
    }

    /// <summary>A joystick with no UI whose axes the test sets by hand: for the controller's own arithmetic.</summary>
    public FloatingJoystick BareStick()
    {
        var obj = new SceneObject("Stick");
        var stick = obj.AddComponent<FloatingJoystick>();
        Add(obj);
        return stick;
    }

    /// <summary>A solid box given by its lowest and highest corners.</summary>
    public BoxCollider Block(Vector3 min, Vector3 max, string name = "Floor")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = (min + max) * 0.5f;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = max - min;
        Add(obj);
        return box;
    }

    /// <summary>The miner standing with its feet at <paramref name="feet"/> (the motor's pivot is its capsule's bottom).</summary>
    public MinerRig Miner(Vector3 feet)
    {
        var obj = new SceneObject("Miner") { Tag = "Player" };
        obj.Transform.Position = feet;
        var model = new SceneObject("Model");
        model.Transform.SetParent(obj.Transform, keepWorld: false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Name = "Miner",
            Parameters = { new AnimatorParameter { Name = PlayerController.VerticalParameter, Type = AnimatorParameterType.Float } },
            States = { new AnimatorState { Name = "Idle" } },
        };
        var controller = new PlayerController { _Animator = animator, Config = Config };
        obj.AddComponent(controller);
        var motor = obj.AddComponent<CharacterMotor>();
        Add(obj);
        return new MinerRig(controller, motor, animator);
    }

    /// <summary>Queues the events and runs one frame, in whose input step they are delivered.</summary>
    public void Send(params PointerEvent[] events)
    {
        foreach (var e in events)
        {
            Events.Enqueue(e);
        }
        World.RunFrame(Fps60);
    }

    public static PointerEvent Down(float x, float y, int finger = 0) => PointerEvent.Down(finger, new Vector2(x, y));
    public static PointerEvent Drag(float x, float y, int finger = 0) => PointerEvent.Drag(finger, new Vector2(x, y));
    public static PointerEvent Up(float x, float y, int finger = 0) => PointerEvent.Up(finger, new Vector2(x, y));

    private static RectTransform Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj.AddComponent<RectTransform>();
    }

    public void Dispose() => Test.Dispose();
}

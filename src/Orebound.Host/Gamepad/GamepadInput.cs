using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host.Gamepad;

/// <summary>
/// The gamepad as the game hears it. Its left stick is a finger of its own on the floating stick, so the miner
/// walks through the same path as a person's finger (the stick's camera turn included): outside the dead zone it goes
/// down where the keys' finger does, in the lower left, and sits out from there the way and as far as the stick is
/// pushed; back inside, it lifts. Start is Escape, the D-pad and A and B are a menu's keys. A gamepad plugged in
/// mid-game is heard from its first frame; one that goes away lifts its finger and pauses the game.
/// </summary>
internal sealed class GamepadInput
{
    /// <summary>
    /// How far the stick must be pushed before the miner walks, as a share of its reach: a worn stick resting off
    /// centre would otherwise walk it, since any push at all walks at full speed.
    /// </summary>
    public const float DeadZone = 0.25f;

    /// <summary>How far the finger sits out at a full push, as a share of the screen's shorter side (the keys' reach).</summary>
    public const float ReachShare = 0.25f;

    private static readonly (GamepadButtons Button, Key Key)[] ButtonKeys =
    [
        (GamepadButtons.Start, Key.Escape),
        (GamepadButtons.DPadUp, Key.Up),
        (GamepadButtons.DPadDown, Key.Down),
        (GamepadButtons.DPadLeft, Key.Left),
        (GamepadButtons.DPadRight, Key.Right),
        (GamepadButtons.A, Key.Confirm),
        (GamepadButtons.B, Key.Back),
    ];

    private readonly IGamepad _pad;
    private bool _connected;
    private string _name = "";
    private bool _down;
    private Vector2 _position;

    public GamepadInput(IGamepad pad) => _pad = pad;

    public bool IsConnected => _connected;

    /// <summary>The stick's finger is down.</summary>
    public bool IsDown => _down;

    /// <summary>Reads the gamepad for <paramref name="frame"/> and queues what it did.</summary>
    public void Poll(World world, int frame, IPointerSink sink, DeviceInUse devices, int screenWidth, int screenHeight)
    {
        var state = _pad.Read(frame);
        if (!state.Connected)
        {
            if (_connected)
            {
                _connected = false;
                Release(sink);
                world.Log.Info($"Gamepad lost: {_name}; the game pauses");
                devices.UseKeys(sink);
                sink.Enqueue(Key.GamepadLost);
            }
            return;
        }
        if (!_connected)
        {
            _connected = true;
            _name = state.Name;
            world.Log.Info($"Gamepad connected: {_name}");
        }
        var push = DeadZoned(state.Stick);
        if (push != Vector2.Zero || state.Pressed != GamepadButtons.None)
        {
            devices.UseGamepad(sink);
        }
        Steer(sink, push, screenWidth, screenHeight);
        foreach (var (button, key) in ButtonKeys)
        {
            if ((state.Pressed & button) != 0)
            {
                sink.Enqueue(key);
            }
        }
    }

    /// <summary>Lifts the stick's finger (the platform lost the devices).</summary>
    public void Release(IPointerSink sink)
    {
        if (_down)
        {
            _down = false;
            sink.Enqueue(PointerEvent.Up(PointerEvent.GamepadPointerId, _position));
        }
    }

    /// <summary>The stick with its dead zone cut out: zero inside it, and from its edge out to the rim 0 to 1, so a push just past it is a small one.</summary>
    public static Vector2 DeadZoned(Vector2 stick)
    {
        var length = stick.Length();
        if (!(length > DeadZone))
        {
            return Vector2.Zero;
        }
        var scaled = MathF.Min((length - DeadZone) / (1f - DeadZone), 1f);
        return stick / length * scaled;
    }

    /// <summary>Where the finger goes down: the keys' finger's place, in the lower left.</summary>
    public static Vector2 Origin(int screenWidth, int screenHeight)
    {
        var inset = ReachShare * MathF.Min(screenWidth, screenHeight);
        return new Vector2(inset, inset);
    }

    private void Steer(IPointerSink sink, Vector2 push, int screenWidth, int screenHeight)
    {
        if (push == Vector2.Zero)
        {
            Release(sink);
            return;
        }
        var origin = Origin(screenWidth, screenHeight);
        if (!_down)
        {
            _down = true;
            _position = origin;
            sink.Enqueue(PointerEvent.Down(PointerEvent.GamepadPointerId, origin));
        }
        var next = origin + push * (ReachShare * MathF.Min(screenWidth, screenHeight));
        if (next != _position)
        {
            _position = next;
            sink.Enqueue(PointerEvent.Drag(PointerEvent.GamepadPointerId, next));
        }
    }
}

using System.Numerics;
using Orebound.Host;
using Orebound.Host.Gamepad;
using Orebound.Engine;
using Orebound.Engine.Input;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// Collects the window's mouse, touch, the walking keys and the gamepad each frame into the UI's pointer events,
/// and the keys the game hears: the keys bound to pause and the gamepad's Start mean <see cref="Key.Escape"/>, the
/// gamepad's D-pad, A and B a menu's keys. Which keys walk and pause is the player's (<see cref="KeyBindings"/>).
/// While a page waits for a key to bind, every key pressed goes to the game as it is, and nothing walks or pauses.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly (ControlAction Action, Vector2 Way)[] Walks =
    [
        (ControlAction.WalkRight, new Vector2(1f, 0f)),
        (ControlAction.WalkLeft, new Vector2(-1f, 0f)),
        (ControlAction.WalkUp, new Vector2(0f, 1f)),
        (ControlAction.WalkDown, new Vector2(0f, -1f)),
    ];

    private readonly MousePointer _mouse = new();
    private readonly TouchPointers _touches = new();
    private readonly KeyboardFinger _keys = new();
    private readonly GamepadInput _gamepad = new(new RaylibGamepad());
    private readonly DeviceInUse _devices = new();

    /// <summary>This frame's key presses, for the window's own keys as well.</summary>
    public PressedKeys Pressed { get; } = new();

    /// <summary>Starts hearing the mouse button's every press and release (the window is open).</summary>
    public void Open(World world)
    {
        if (!MouseButtonHook.Install())
        {
            world.Log.Warning("Mouse: presses are read once a frame; a click shorter than a frame may be missed");
        }
    }

    public void Dispose() => MouseButtonHook.Uninstall();

    public void Poll(World world, int frame, IPointerSink events, float realDeltaTime, int screenWidth, int screenHeight)
    {
        var bindings = world.Get<KeyBindings>();
        var mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _mouse.Poll(events, screenHeight);
        // Raylib mirrors the mouse as touch 0 while its button is held, and in the frame it is let go.
        var mouseMirrored = _mouse.IsDown || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        _touches.Poll(events, screenHeight, mouseMirrored);
        Pressed.Poll();
        var listening = bindings.ListeningFor != null;
        var held = listening ? Vector2.Zero : HeldDirection(bindings);
        _keys.Update(events, held, realDeltaTime, screenWidth, screenHeight);
        if (mousePressed || _mouse.IsDown || Pressed.Count > 0 || held != Vector2.Zero)
        {
            _devices.UseKeys(events);
        }
        if (listening)
        {
            for (var i = 0; i < Pressed.Count; i++)
            {
                var code = (KeyCode)(int)Pressed[i];
                if (Enum.IsDefined(code))
                {
                    events.Enqueue(code);
                }
            }
        }
        else if (WasPressed(bindings, ControlAction.Pause))
        {
            events.Enqueue(Key.Escape);
        }
        _gamepad.Poll(world, frame, events, _devices, screenWidth, screenHeight);
    }

    /// <summary>True when a key bound to <paramref name="action"/> was pressed this frame.</summary>
    public bool WasPressed(KeyBindings bindings, ControlAction action)
    {
        for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
        {
            var code = bindings.Get(action, slot);
            if (code != KeyCode.None && Pressed.WasPressed((KeyboardKey)(int)code))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Lifts every pointer: the window lost focus and will not hear the releases.</summary>
    public void ReleaseAll(IPointerSink events)
    {
        _mouse.Release(events);
        _touches.ReleaseAll(events);
        _keys.Release(events);
        _gamepad.Release(events);
    }

    private static Vector2 HeldDirection(KeyBindings bindings)
    {
        var way = Vector2.Zero;
        foreach (var (action, step) in Walks)
        {
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                var code = bindings.Get(action, slot);
                if (code != KeyCode.None && Raylib.IsKeyDown((KeyboardKey)(int)code))
                {
                    way += step;
                    break;
                }
            }
        }
        return way;
    }
}

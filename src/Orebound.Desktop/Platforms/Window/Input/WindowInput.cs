using System.Numerics;
using Orebound.Host;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// Collects the window's mouse, touch and direction keys each frame into the UI's pointer events, and the keys the
/// game hears: Escape, the Pause key and a gamepad's Start button all mean <see cref="Key.Escape"/>.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly MousePointer _mouse = new();
    private readonly TouchPointers _touches = new();
    private readonly KeyboardFinger _keys = new();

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

    public void Poll(IPointerSink events, float realDeltaTime, int screenWidth, int screenHeight)
    {
        _mouse.Poll(events, screenHeight);
        // Raylib mirrors the mouse as touch 0 while its button is held, and in the frame it is let go.
        var mouseMirrored = _mouse.IsDown || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        _touches.Poll(events, screenHeight, mouseMirrored);
        _keys.Update(events, HeldDirection(), realDeltaTime, screenWidth, screenHeight);
        Pressed.Poll();
        if (Pressed.WasPressed(KeyboardKey.Escape) || Pressed.WasPressed(KeyboardKey.Pause)
            || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)))
        {
            events.Enqueue(Key.Escape);
        }
    }

    /// <summary>Lifts every pointer: the window lost focus and will not hear the releases.</summary>
    public void ReleaseAll(IPointerSink events)
    {
        _mouse.Release(events);
        _touches.ReleaseAll(events);
        _keys.Release(events);
    }

    private static Vector2 HeldDirection()
    {
        var x = 0f;
        var y = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D))
        {
            x += 1f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A))
        {
            x -= 1f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W))
        {
            y += 1f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S))
        {
            y -= 1f;
        }
        return new Vector2(x, y);
    }
}

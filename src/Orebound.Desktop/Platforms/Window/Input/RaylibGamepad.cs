using System.Numerics;
using Orebound.Host.Gamepad;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// The first gamepad through Raylib: its availability (the window library notices one plugged in or pulled out
/// while the game runs), the left stick and the buttons pressed since the last frame. The name is read once per plug-in.
/// </summary>
internal sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    private static readonly (GamepadButton Raylib, GamepadButtons Game)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
    ];

    private string? _name;

    public GamepadState Read(int frame)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            _name = null;
            return GamepadState.None;
        }
        _name ??= Raylib.GetGamepadName_(Pad) is { Length: > 0 } name ? name : "a gamepad";
        // Raylib's stick runs down for +y; the game's screen runs up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        var pressed = GamepadButtons.None;
        foreach (var (raylib, game) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, raylib))
            {
                pressed |= game;
            }
        }
        return new GamepadState(true, _name, stick, pressed);
    }
}

using System.Numerics;

namespace Orebound.Host.Gamepad;

/// <summary>
/// The gamepad as a platform reads it once a frame: whether one is plugged in, its left stick (-1 to 1 each way,
/// +y up, before any dead zone) and the buttons pressed since the last frame.
/// </summary>
internal readonly record struct GamepadState(bool Connected, string Name, Vector2 Stick, GamepadButtons Pressed)
{
    public static readonly GamepadState None = new(false, "", Vector2.Zero, GamepadButtons.None);
}

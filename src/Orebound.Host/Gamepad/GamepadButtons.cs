namespace Orebound.Host.Gamepad;

/// <summary>The gamepad's buttons the game hears (by their place, as on an Xbox pad: A below, B to the right).</summary>
[Flags]
internal enum GamepadButtons
{
    None = 0,
    DPadUp = 1,
    DPadDown = 2,
    DPadLeft = 4,
    DPadRight = 8,
    A = 16,
    B = 32,
    Start = 64,
}

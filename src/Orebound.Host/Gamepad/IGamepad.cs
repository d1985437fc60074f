namespace Orebound.Host.Gamepad;

/// <summary>Where a platform reads its gamepad: the window's library, or a test's script.</summary>
internal interface IGamepad
{
    /// <summary>The gamepad's state for frame <paramref name="frame"/> (counted from 0).</summary>
    GamepadState Read(int frame);
}

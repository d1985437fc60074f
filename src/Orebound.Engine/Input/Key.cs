namespace Orebound.Engine.Input;

/// <summary>
/// The keys the game hears. The platform decides which of its buttons mean which: Escape, the Pause key and a
/// gamepad's Start button are all <see cref="Escape"/>. Everything else a keyboard has either steers the stick (the
/// direction keys become a finger) or belongs to the platform (F3's readout, F11, F12's picture).
/// </summary>
public enum Key
{
    /// <summary>Opens the pause menu, or closes it again.</summary>
    Escape,
}

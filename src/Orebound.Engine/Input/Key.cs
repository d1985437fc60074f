namespace Orebound.Engine.Input;

/// <summary>
/// What the game hears from the keys and the gamepad's buttons, besides the stick's finger. The platform decides
/// which of its buttons mean which: the keys bound to pause and a gamepad's Start are all <see cref="Escape"/>; the
/// D-pad and the A and B buttons move through a menu. The last three are no presses but news of the devices, which
/// the game hears in the same order as the presses: a gamepad taken up or put down (the prompts follow it), and a
/// gamepad gone (the game pauses).
/// </summary>
public enum Key
{
    /// <summary>Opens the pause menu, or closes it again.</summary>
    Escape,

    /// <summary>In a menu: the control above, below, to the left (less), to the right (more).</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>In a menu: presses the control in focus (the gamepad's A).</summary>
    Confirm,

    /// <summary>In a menu: one step back, out of a page or out of the menu (the gamepad's B).</summary>
    Back,

    /// <summary>The player took up the gamepad: prompts show its buttons.</summary>
    GamepadInUse,

    /// <summary>The player went back to the keys and the mouse: prompts show the keys.</summary>
    KeysInUse,

    /// <summary>The gamepad was unplugged or switched off: the game pauses.</summary>
    GamepadLost,
}

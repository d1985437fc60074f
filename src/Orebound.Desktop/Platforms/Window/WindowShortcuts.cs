using Orebound.Desktop.Platforms.Window.Input;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The window's own keys, which the game never hears: F3 shows or hides the frame-rate readout, F11 switches
/// fullscreen (both through the display settings, which the pause menu shows too, and kept there), F12 asks for a
/// picture of the screen.
/// </summary>
internal sealed class WindowShortcuts
{
    /// <summary>F12 was pressed: the frame drawn next is saved as a picture.</summary>
    public bool ScreenshotWanted { get; set; }

    public void Poll(World world, PressedKeys pressed)
    {
        var display = world.Get<DisplaySettings>();
        if (pressed.WasPressed(KeyboardKey.F3))
        {
            display.ShowFrameRate = !display.ShowFrameRate;
            display.Store();
        }
        if (pressed.WasPressed(KeyboardKey.F11))
        {
            display.Fullscreen = !display.Fullscreen;
            display.Store();
        }
        if (pressed.WasPressed(KeyboardKey.F12))
        {
            ScreenshotWanted = true;
        }
    }
}

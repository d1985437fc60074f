using Orebound.Desktop.Platforms.Window.Input;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The window's own keys, which the game never hears (F3, F11 and F12 unless the player bound others): the
/// frame-rate readout, fullscreen (both through the display settings, which the pause menu shows too, and kept
/// there) and a picture of the screen. None of them acts while a page waits for a key to bind.
/// </summary>
internal sealed class WindowShortcuts
{
    /// <summary>The screenshot key was pressed: the frame drawn next is saved as a picture.</summary>
    public bool ScreenshotWanted { get; set; }

    public void Poll(World world, WindowInput input)
    {
        var bindings = world.Get<KeyBindings>();
        if (bindings.ListeningFor != null)
        {
            return;
        }
        var display = world.Get<DisplaySettings>();
        if (input.WasPressed(bindings, ControlAction.FrameRate))
        {
            display.ShowFrameRate = !display.ShowFrameRate;
            display.Store();
        }
        if (input.WasPressed(bindings, ControlAction.Fullscreen))
        {
            display.Fullscreen = !display.Fullscreen;
            display.Store();
        }
        if (input.WasPressed(bindings, ControlAction.Screenshot))
        {
            ScreenshotWanted = true;
        }
    }
}

using Orebound.Engine;
using Orebound.Engine.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Follows the display settings' fullscreen wish: the window becomes borderless at the monitor's size (no change of
/// the monitor's mode, so switching is quick and safe), and back to the size it had.
/// </summary>
internal sealed class WindowMode
{
    private bool _fullscreen;

    public bool IsFullscreen => _fullscreen;

    public void Apply(World world)
    {
        var wanted = world.Get<DisplaySettings>().Fullscreen;
        if (wanted == _fullscreen)
        {
            return;
        }
        _fullscreen = wanted;
        Raylib.ToggleBorderlessWindowed();
        world.Log.Info(wanted ? "Window: fullscreen" : "Window: windowed");
    }
}

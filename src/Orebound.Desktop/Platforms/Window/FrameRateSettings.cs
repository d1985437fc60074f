using Orebound.Engine;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>Applies the game's frame-rate wishes (target frame rate, vertical sync) whenever they change.</summary>
internal sealed class FrameRateSettings
{
    private int _appliedTarget = int.MinValue;
    private int _appliedVSync = int.MinValue;

    /// <summary>Follows the game's wishes; <paramref name="unpaced"/>: neither sync nor cap, whatever they are.</summary>
    public void Apply(GameTime time, bool unpaced = false)
    {
        var vsync = unpaced ? 0 : time.VSyncCount;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        // -1 (the platform default) leaves the pace to vertical sync, or runs free without it.
        var target = unpaced || time.TargetFrameRate <= 0 ? 0 : time.TargetFrameRate;
        if (target != _appliedTarget)
        {
            _appliedTarget = target;
            Raylib.SetTargetFPS(target);
        }
    }
}

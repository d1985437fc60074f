using Orebound.Engine;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>Applies the game's frame-rate wishes (target frame rate, vertical sync) whenever they change.</summary>
internal sealed class FrameRateSettings
{
    private int _appliedTarget = int.MinValue;
    private int _appliedVSync = int.MinValue;

    public void Apply(GameTime time)
    {
        if (time.VSyncCount != _appliedVSync)
        {
            _appliedVSync = time.VSyncCount;
            if (time.VSyncCount > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        if (time.TargetFrameRate != _appliedTarget)
        {
            _appliedTarget = time.TargetFrameRate;
            // -1 (the platform default) leaves the pace to vertical sync, or runs free without it.
            Raylib.SetTargetFPS(time.TargetFrameRate > 0 ? time.TargetFrameRate : 0);
        }
    }
}

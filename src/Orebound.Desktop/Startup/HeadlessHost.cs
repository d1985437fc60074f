using Orebound.Engine;

namespace Orebound.Desktop.Startup;

/// <summary>Runs the game without a window, a fixed frame time per frame, for tests, CI and benchmarks.</summary>
public static class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames (or until stopped when null), then pauses and quits the app.</summary>
    public static void Run(World world, int? frames, float frameTime, Func<bool> stopRequested)
    {
        for (var i = 0; (frames == null || i < frames) && !stopRequested(); i++)
        {
            world.RunFrame(frameTime);
        }
        // Leaving the app is a pause (which saves) followed by quit, as on a phone.
        world.App.Pause();
        world.App.Quit();
    }
}

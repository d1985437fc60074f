using Orebound.Engine;
using Orebound.Engine.App;

namespace Game;

/// <summary>The frame-rate policy of the whole run, set before anything else starts.</summary>
public static class GameSettings
{
    public const int TargetFrameRate = 240;

    [StartupHook(StartupStage.SubsystemRegistration)]
    public static void ApplyFrameRateSettings()
    {
        var time = World.Current.Time;
        time.TargetFrameRate = TargetFrameRate;
        time.VSyncCount = 0;
    }
}

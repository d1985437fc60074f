using Orebound.Engine;
using Orebound.Engine.Audio;

namespace Orebound.Desktop.Audio;

/// <summary>The program's audio settings: where the clips' files are, and the master volume (the stored setting, or "--volume" for this run).</summary>
internal static class GameAudio
{
    public static void Configure(World world, string? contentDir, int? volumePercent)
    {
        var audio = world.Get<AudioSystem>();
        audio.ContentRoot = contentDir;
        if (volumePercent is { } percent)
        {
            audio.MasterVolume = percent / 100f;
        }
    }
}

using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Feedback;
using Raylib_cs;

namespace Orebound.Desktop.Audio;

/// <summary>
/// The window's sound and rumble, for as long as the window is open: Raylib's audio device behind the world's audio
/// (or silence, said once in the log, where there is no device: a virtual screen, CI), and each haptic pattern as a
/// rumble of the first gamepad where one is plugged in.
/// </summary>
internal sealed class WindowAudio : IDisposable
{
    private readonly World _world;
    private readonly HapticFeedback _haptics;
    private readonly Action<HapticPattern, HapticProfile> _rumble;
    private readonly bool _hasDevice;

    private WindowAudio(World world)
    {
        _world = world;
        var device = RaylibAudio.Open(out var problem);
        _hasDevice = device != null;
        world.Get<AudioSystem>().UseBackend(device ?? (IAudioBackend)new SilentAudio(problem));
        if (device != null)
        {
            world.Log.Info("Audio: sound device open");
        }
        _haptics = world.Get<HapticFeedback>();
        _rumble = Rumble;
        _haptics.Played += _rumble;
    }

    public static WindowAudio Start(World world) => new(world);

    private static void Rumble(HapticPattern pattern, HapticProfile profile)
    {
        if (profile.Rumble <= 0f || !Raylib.IsGamepadAvailable(0))
        {
            return;
        }
        // The heavy motor carries the pattern, the light one a touch of it.
        Raylib.SetGamepadVibration(0, profile.Rumble, profile.Rumble * 0.5f, profile.Duration);
    }

    public void Dispose()
    {
        _haptics.Played -= _rumble;
        if (_hasDevice)
        {
            // Hands the device back while the window still exists; the world plays on silently if anything is left.
            _world.Get<AudioSystem>().UseBackend(new SilentAudio("the window has closed"), announce: false);
        }
    }
}

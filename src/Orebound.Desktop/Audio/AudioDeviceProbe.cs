namespace Orebound.Desktop.Audio;

/// <summary>
/// Whether opening an audio device is worth trying. On Linux, without a sound card (/dev/snd) or a sound server
/// (PulseAudio, PipeWire) the attempt fails anyway, and the sound library fills the terminal with errors on the way;
/// a virtual screen or a CI machine is told apart here and runs silent at once.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool MayHaveDevice(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any())
            {
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable: treated as absent
        }
        problem = "no sound card (/dev/snd) and no sound server";
        return false;
    }
}

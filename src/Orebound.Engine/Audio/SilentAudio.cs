namespace Orebound.Engine.Audio;

/// <summary>The audio of a run without a sound device: every clip "loads" and every play is accepted, and nothing is heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public const string NoDevice = "no audio device";

    private int _clips;

    public SilentAudio(string reason = NoDevice) => SilentReason = reason;

    public string? SilentReason { get; }

    public int LoadClip(string name, string? path, out string? problem)
    {
        problem = null;
        return _clips++;
    }

    public int Play(int clip, float volume, float pitch, float pan, bool loop) => 0;

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}

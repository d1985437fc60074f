using Orebound.Engine.Audio;

namespace Orebound.Engine.Tests.Audio;

/// <summary>A sound device that keeps what it was asked to play instead of playing it; a voice plays until stopped.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly HashSet<int> _playing = new(128);
    private int _nextVoice = 1;

    public List<string> Loaded { get; } = new();
    public List<(int Clip, float Volume, float Pitch, float Pan, bool Loop)> Plays { get; } = new(64);
    public List<int> Stops { get; } = new();
    public float MasterVolume { get; private set; } = -1f;
    public bool Disposed { get; private set; }

    /// <summary>Paths that fail to load, as a broken or missing file would.</summary>
    public HashSet<string> Broken { get; } = new();

    public string? SilentReason => null;

    public int LoadClip(string name, string? path, out string? problem)
    {
        problem = null;
        if (path == null || Broken.Contains(path))
        {
            problem = "it does not load";
            return -1;
        }
        Loaded.Add(name);
        return Loaded.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, float pan, bool loop)
    {
        Plays.Add((clip, volume, pitch, pan, loop));
        _playing.Add(_nextVoice);
        return _nextVoice++;
    }

    public void Stop(int voice)
    {
        Stops.Add(voice);
        _playing.Remove(voice);
    }

    public bool IsPlaying(int voice) => _playing.Contains(voice);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update()
    {
    }

    public void Dispose() => Disposed = true;
}

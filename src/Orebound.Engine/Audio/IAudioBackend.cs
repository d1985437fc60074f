namespace Orebound.Engine.Audio;

/// <summary>
/// What plays the sounds: the window's audio device, or nothing. Clips are numbered by the backend when loaded;
/// voices are numbered per playing (0 is none). Every call is cheap and allocates nothing once a clip is loaded.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Why nothing is heard, for the log; null when sounds really play.</summary>
    string? SilentReason { get; }

    /// <summary>Loads a sound file; returns its number, or -1 with <paramref name="problem"/> saying why not.</summary>
    int LoadClip(string name, string? path, out string? problem);

    /// <summary>Starts a clip; returns the voice, or 0 when it could not start. <paramref name="pan"/>: -1 all left, 0 the middle, 1 all right.</summary>
    int Play(int clip, float volume, float pitch, float pan, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>The loudness of everything, 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once a frame: looping voices that ran out start again.</summary>
    void Update();
}

namespace Orebound.Engine.Audio;

/// <summary>
/// The sound of a world: plays clips through the platform's backend (silent until a platform gives one), holds the
/// master volume, and says once in the log when nothing will be heard. Clips load on their first play; a clip whose
/// file cannot be loaded is reported once and stays silent. Playing allocates nothing once a clip is loaded.
/// </summary>
public sealed class AudioSystem : IWorldService<AudioSystem>, IWorldSystem, IDisposable
{
    int IWorldSystem.Order => SystemOrder.Feedback;

    /// <summary>The stored master volume setting, in percent (0 to 100).</summary>
    public const string VolumeKey = "MasterVolume";

    private readonly World _world;
    private readonly Dictionary<AudioClip, int> _clips = new(ReferenceEqualityComparer.Instance);
    private IAudioBackend _backend;
    private float _masterVolume;
    private bool _silenceReported;

    private AudioSystem(World world)
    {
        _world = world;
        _backend = new SilentAudio();
        _masterVolume = Math.Clamp(world.Prefs.GetInt(VolumeKey, 100), 0, 100) / 100f;
    }

    static AudioSystem IWorldService<AudioSystem>.Create(World world) => new(world);

    /// <summary>Cosmetic randomness (pitch jitter) apart from the game's, so sounds never change what the game draws.</summary>
    public RandomSource Random { get; } = new(0x50_4E_44);

    /// <summary>The content folder that clip files are relative to; set by the program after loading the content.</summary>
    public string? ContentRoot { get; set; }

    public IAudioBackend Backend => _backend;

    /// <summary>True when sounds are really heard.</summary>
    public bool IsAudible => _backend.SilentReason == null;

    /// <summary>Plays started since the world began (also when silent).</summary>
    public long PlayCount { get; private set; }

    /// <summary>Plays a sound device really started.</summary>
    public long HeardCount { get; private set; }

    /// <summary>Each clip started, also when nothing is heard; for tests and tools.</summary>
    public event Action<AudioClip>? Started;

    /// <summary>The loudness of everything, 0 to 1; starts at the stored setting.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Stores the master volume as the player's setting.</summary>
    public void StoreMasterVolume()
    {
        _world.Prefs.SetInt(VolumeKey, (int)MathF.Round(_masterVolume * 100f));
        try
        {
            _world.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Audio: the volume setting could not be stored: {e.Message}");
        }
    }

    /// <summary>
    /// Plays through <paramref name="backend"/> from now on (the window's device), disposing the one before; clips
    /// load again on their next play. A silent backend is announced in the log unless <paramref name="announce"/> is off
    /// (the window handing its device back as it closes).
    /// </summary>
    public void UseBackend(IAudioBackend backend, bool announce = true)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend))
        {
            return;
        }
        _backend.Dispose();
        _backend = backend;
        _clips.Clear();
        _backend.SetMasterVolume(_masterVolume);
        _silenceReported = !announce;
        ReportSilence();
    }

    /// <summary>Starts <paramref name="clip"/>; returns its voice (none when nothing is heard).</summary>
    public AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayCount++;
        Started?.Invoke(clip);
        ReportSilence();
        var handle = HandleOf(clip);
        if (handle < 0)
        {
            return AudioVoice.None;
        }
        var loudness = Math.Clamp(volume * clip.Volume, 0f, 1f);
        var safePitch = float.IsFinite(pitch) && pitch > 0.01f ? pitch : 1f;
        var voice = new AudioVoice(_backend.Play(handle, loudness, safePitch, loop));
        if (!voice.IsNone && IsAudible)
        {
            HeardCount++;
        }
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (!voice.IsNone)
        {
            _backend.Stop(voice.Id);
        }
    }

    public bool IsPlaying(AudioVoice voice) => !voice.IsNone && _backend.IsPlaying(voice.Id);

    public void OnLateFrame(World world) => _backend.Update();

    private int HandleOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var handle))
        {
            return handle;
        }
        var path = PathOf(clip);
        handle = _backend.LoadClip(clip.Name, path, out var problem);
        if (handle < 0)
        {
            _world.Log.Error($"Audio: sound '{clip.Name}' ({clip.File}) cannot be played: {problem ?? "it did not load"}. It stays silent.");
        }
        _clips[clip] = handle;
        return handle;
    }

    private string? PathOf(AudioClip clip)
    {
        if (string.IsNullOrWhiteSpace(clip.File) || ContentRoot == null)
        {
            return null;
        }
        return Path.GetFullPath(Path.Combine(ContentRoot, clip.File));
    }

    private void ReportSilence()
    {
        if (_silenceReported || _backend.SilentReason == null)
        {
            return;
        }
        _silenceReported = true;
        _world.Log.Info($"Audio: {_backend.SilentReason}; the game runs without sound.");
    }

    public void Dispose() => _backend.Dispose();
}

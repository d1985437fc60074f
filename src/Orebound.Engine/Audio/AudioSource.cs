namespace Orebound.Engine.Audio;

/// <summary>
/// Plays a clip when told (bind <see cref="Play"/> and <see cref="Stop"/> to events), or whenever it is enabled.
/// Each <see cref="Play"/> of a one-shot clip starts a new voice, so quick repeats overlap; a looping source plays
/// one voice at a time and stops when it is disabled.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0 to 1, multiplied with the clip's and the master volume.</summary>
    public float Volume = 1f;

    public float Pitch = 1f;

    /// <summary>Each play's pitch varies by up to this share either way (0.08: ±8 %), so repeats do not drone.</summary>
    public float PitchJitter;

    public bool Loop;

    /// <summary>Plays whenever the source is enabled on an active object.</summary>
    public bool PlayOnEnable;

    private AudioSystem? _audio;
    private AudioVoice _voice;

    /// <summary>The voice last started still plays (never, without a sound device).</summary>
    public bool IsPlaying => _audio != null && _audio.IsPlaying(_voice);

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }
        var audio = _audio ??= World.Get<AudioSystem>();
        if (Loop)
        {
            audio.Stop(_voice);
        }
        var pitch = Pitch;
        if (PitchJitter > 0f)
        {
            pitch *= 1f + audio.Random.Range(-PitchJitter, PitchJitter);
        }
        _voice = audio.Play(Clip, Volume, pitch, Loop);
    }

    public void Stop()
    {
        _audio?.Stop(_voice);
        _voice = AudioVoice.None;
    }

    protected override void Awake() => _audio = World.Get<AudioSystem>();

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        // A one-shot may outlive its object (a pickup's chime as it hides); a loop belongs to it.
        if (Loop)
        {
            Stop();
        }
    }
}

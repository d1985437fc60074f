using Orebound.Engine.Audio;
using Raylib_cs;

namespace Orebound.Desktop.Audio;

/// <summary>
/// Sounds through Raylib's audio device. Each clip is loaded once with a few aliases sharing its samples, so quick
/// repeats (strikes, items arriving) overlap instead of cutting each other off; a play takes a free voice or the
/// one that started longest ago. Voices are numbered so an old number never stops a newer sound.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    /// <summary>Voices per clip: how many of its plays can be heard at once.</summary>
    public const int VoicesPerClip = 4;

    private readonly List<Clip> _clips = new();
    private readonly List<int> _looping = new();
    private int _nextTicket = 1;

    private sealed class Clip
    {
        public required Sound Sound;
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        public readonly int[] Tickets = new int[VoicesPerClip];
        public readonly bool[] Loops = new bool[VoicesPerClip];
        public int Next;
    }

    private RaylibAudio()
    {
    }

    public string? SilentReason => null;

    /// <summary>Opens the audio device; null (and nothing open) when there is none, with <paramref name="problem"/> saying why.</summary>
    public static RaylibAudio? Open(out string problem)
    {
        if (!AudioDeviceProbe.MayHaveDevice(out problem))
        {
            return null;
        }
        // Raylib reports a missing device as a warning of its own; the game says it once in its log instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            problem = "the audio device could not be opened";
            return null;
        }
        return new RaylibAudio();
    }

    public int LoadClip(string name, string? path, out string? problem)
    {
        problem = null;
        if (path == null)
        {
            problem = "it names no file";
            return -1;
        }
        if (!File.Exists(path))
        {
            problem = $"there is no file {path}";
            return -1;
        }
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound))
        {
            problem = $"{path} is not a sound file Raylib can read (WAV, OGG, MP3 or FLAC)";
            return -1;
        }
        var clip = new Clip { Sound = sound };
        clip.Voices[0] = sound;
        for (var i = 1; i < VoicesPerClip; i++)
        {
            clip.Voices[i] = Raylib.LoadSoundAlias(sound);
        }
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, float pan, bool loop)
    {
        if ((uint)clip >= (uint)_clips.Count)
        {
            return 0;
        }
        var c = _clips[clip];
        var slot = FreeVoice(c);
        var voice = c.Voices[slot];
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.SetSoundPan(voice, RaylibPan(pan));
        Raylib.PlaySound(voice);
        var ticket = _nextTicket++;
        if (_nextTicket >= 1 << 20)
        {
            _nextTicket = 1;
        }
        c.Tickets[slot] = ticket;
        c.Loops[slot] = loop;
        var id = Pack(clip, slot, ticket);
        if (loop)
        {
            _looping.Add(id);
        }
        return id;
    }

    public void Stop(int voice)
    {
        var (clip, slot) = Find(voice);
        if (clip == null)
        {
            return;
        }
        clip.Loops[slot] = false;
        Raylib.StopSound(clip.Voices[slot]);
    }

    public bool IsPlaying(int voice)
    {
        var (clip, slot) = Find(voice);
        return clip != null && Raylib.IsSoundPlaying(clip.Voices[slot]);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Starts looping voices again that ran out; only looping voices are looked at.</summary>
    public void Update()
    {
        for (var i = _looping.Count - 1; i >= 0; i--)
        {
            var (clip, slot) = Find(_looping[i]);
            if (clip != null && clip.Loops[slot])
            {
                if (!Raylib.IsSoundPlaying(clip.Voices[slot]))
                {
                    Raylib.PlaySound(clip.Voices[slot]);
                }
                continue;
            }
            _looping.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var clip in _clips)
        {
            for (var i = 1; i < VoicesPerClip; i++)
            {
                Raylib.UnloadSoundAlias(clip.Voices[i]);
            }
            Raylib.UnloadSound(clip.Sound);
        }
        _clips.Clear();
        _looping.Clear();
        Raylib.CloseAudioDevice();
    }

    private static int FreeVoice(Clip clip)
    {
        for (var i = 0; i < VoicesPerClip; i++)
        {
            var slot = (clip.Next + i) % VoicesPerClip;
            if (!clip.Loops[slot] && !Raylib.IsSoundPlaying(clip.Voices[slot]))
            {
                clip.Next = (slot + 1) % VoicesPerClip;
                return slot;
            }
        }
        // All busy: the voice after the newest is the one that started longest ago.
        var oldest = clip.Next;
        clip.Next = (oldest + 1) % VoicesPerClip;
        return oldest;
    }

    /// <summary>
    /// Raylib's pan runs from 1 (all left: its mixer gives the left channel the pan's share) through 0.5 (the middle)
    /// to 0 (all right); the game's from -1 (left) to 1 (right). Measured through a sound server's monitor.
    /// </summary>
    public static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    // A voice number: clip (10 bits), voice slot (2 bits), ticket (20 bits) that changes with every play.
    private static int Pack(int clip, int slot, int ticket) => (clip << 22) | (slot << 20) | ticket;

    private (Clip? Clip, int Slot) Find(int voice)
    {
        if (voice <= 0)
        {
            return (null, 0);
        }
        var clip = voice >> 22;
        var slot = (voice >> 20) & 3;
        var ticket = voice & ((1 << 20) - 1);
        if ((uint)clip >= (uint)_clips.Count || _clips[clip].Tickets[slot] != ticket)
        {
            return (null, 0);
        }
        return (_clips[clip], slot);
    }
}

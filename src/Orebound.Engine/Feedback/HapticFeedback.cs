using Orebound.Engine.Audio;

namespace Orebound.Engine.Feedback;

/// <summary>
/// The haptic feedback service of a world. A pattern played here reaches every listener (the cameras' shakes, the
/// window's gamepad rumble) and plays the pattern's sound, at most once a frame per pattern. Playing allocates nothing.
/// </summary>
public sealed class HapticFeedback : IWorldService<HapticFeedback>, IWorldSystem
{
    int IWorldSystem.Order => SystemOrder.Feedback;

    private static readonly HapticSettings BuiltIn = new();

    private readonly World _world;
    private AudioSystem? _audio;
    private readonly long[] _lastFrame = new long[Enum.GetValues<HapticPattern>().Length];

    private HapticFeedback(World world) => _world = world;

    static HapticFeedback IWorldService<HapticFeedback>.Create(World world) => new(world);

    /// <summary>The profiles in use: the content's asset once loaded, else the built-in ones.</summary>
    public HapticSettings? Settings { get; set; }

    /// <summary>Every pattern played, with its profile.</summary>
    public event Action<HapticPattern, HapticProfile>? Played;

    public long PlayCount { get; private set; }

    public HapticProfile ProfileOf(HapticPattern pattern) => (Settings ?? BuiltIn).ProfileOf(pattern);

    /// <summary>Plays <paramref name="pattern"/>; asked again in the same frame (three listeners of one blast) it plays once.</summary>
    public void Play(HapticPattern pattern)
    {
        var frame = _world.Time.FrameCount;
        var slot = (int)pattern;
        if ((uint)slot < (uint)_lastFrame.Length)
        {
            if (_lastFrame[slot] == frame && frame > 0)
            {
                return;
            }
            _lastFrame[slot] = frame;
        }
        var profile = ProfileOf(pattern);
        PlayCount++;
        Played?.Invoke(pattern, profile);
        if (profile.Sound != null)
        {
            (_audio ??= _world.Get<AudioSystem>()).Play(profile.Sound, profile.Volume);
        }
    }
}

namespace Orebound.Engine.Rendering;

/// <summary>
/// What the player chose about the window, which the platform acts on: fullscreen, whether the frame-rate readout
/// shows, and multisampling. The game (a settings menu) and the platform's own keys write it; the platform reads it at
/// the start of every frame and follows (multisampling only when the window opens, at the next start). Kept in the
/// prefs ("Fullscreen", "ShowFrameRate", 0 or 1; "Multisampling", the samples: 0 or 4) by <see cref="Store"/>; a
/// run's command line may change it for that run only.
/// </summary>
public sealed class DisplaySettings : IWorldService<DisplaySettings>, IWorldSystem
{
    public const string FullscreenKey = "Fullscreen";
    public const string ShowFrameRateKey = "ShowFrameRate";
    public const string MultisamplingKey = "Multisampling";

    /// <summary>The samples a pixel gets with multisampling on.</summary>
    public const int FourSamples = 4;

    private readonly World _world;

    private DisplaySettings(World world)
    {
        _world = world;
        Fullscreen = world.Prefs.GetInt(FullscreenKey) == 1;
        ShowFrameRate = world.Prefs.GetInt(ShowFrameRateKey) == 1;
        Multisampling = world.Prefs.HasKey(MultisamplingKey) ? MultisamplingOf(world.Prefs.GetInt(MultisamplingKey)) : null;
    }

    int IWorldSystem.Order => SystemOrder.Observers;

    // Read from the prefs when first asked for.
    static DisplaySettings IWorldService<DisplaySettings>.Create(World world) => new(world);

    /// <summary>The window covers the whole screen, without borders.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The frame-rate readout is shown (F3).</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>
    /// The samples a pixel gets from the next start: <see cref="FourSamples"/> or 0 (off); null while no start has
    /// chosen (the window then measures its first frames without it and chooses).
    /// </summary>
    public int? Multisampling { get; set; }

    /// <summary>A stored samples value as a choice: 0 or <see cref="FourSamples"/>; anything else chose nothing.</summary>
    public static int? MultisamplingOf(int stored) => stored is 0 or FourSamples ? stored : null;

    /// <summary>Keeps the current values as the player's settings.</summary>
    public void Store()
    {
        _world.Prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        _world.Prefs.SetInt(ShowFrameRateKey, ShowFrameRate ? 1 : 0);
        StoreMultisampling();
    }

    /// <summary>Keeps only the multisampling choice (the window's measurement; the other values may be this run's).</summary>
    public void StoreMultisampling()
    {
        if (Multisampling is { } samples)
        {
            _world.Prefs.SetInt(MultisamplingKey, samples);
        }
        Flush();
    }

    private void Flush()
    {
        try
        {
            _world.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Display: the settings could not be stored: {e.Message}; they hold for this run.");
        }
    }
}

namespace Orebound.Engine.Rendering;

/// <summary>
/// What the player chose about the window, which the platform acts on: fullscreen, and whether the frame-rate
/// readout shows. The game (a settings menu) and the platform's own keys write it; the platform reads it at the
/// start of every frame and follows. Kept in the prefs ("Fullscreen", "ShowFrameRate", 0 or 1) by <see cref="Store"/>;
/// a run's command line may change it for that run only.
/// </summary>
public sealed class DisplaySettings : IWorldService<DisplaySettings>, IWorldSystem
{
    public const string FullscreenKey = "Fullscreen";
    public const string ShowFrameRateKey = "ShowFrameRate";

    private readonly World _world;

    private DisplaySettings(World world)
    {
        _world = world;
        Fullscreen = world.Prefs.GetInt(FullscreenKey) == 1;
        ShowFrameRate = world.Prefs.GetInt(ShowFrameRateKey) == 1;
    }

    int IWorldSystem.Order => SystemOrder.Observers;

    // Read from the prefs when first asked for.
    static DisplaySettings IWorldService<DisplaySettings>.Create(World world) => new(world);

    /// <summary>The window covers the whole screen, without borders.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The frame-rate readout is shown (F3).</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>Keeps the current values as the player's settings.</summary>
    public void Store()
    {
        _world.Prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        _world.Prefs.SetInt(ShowFrameRateKey, ShowFrameRate ? 1 : 0);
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

namespace Orebound.Engine.UI;

/// <summary>
/// How large the player wants the HUD and the menus: 100 to 200 percent of their design, on every canvas that
/// follows it (<see cref="Canvas.InterfaceScaled"/>), as far as each canvas's layout still fits the window. Kept in the
/// prefs ("InterfaceScale"); a stored value out of range or not a whole number costs only itself (100 again, said in the log).
/// </summary>
public sealed class InterfaceScale : IWorldService<InterfaceScale>, IWorldSystem
{
    public const string PrefsKey = "InterfaceScale";
    public const int LeastPercent = 100;
    public const int MostPercent = 200;

    private readonly World _world;
    private int _percent = LeastPercent;

    private InterfaceScale(World world)
    {
        _world = world;
        if (world.Prefs.HasKey(PrefsKey))
        {
            var stored = world.Prefs.GetInt(PrefsKey);
            if (stored is >= LeastPercent and <= MostPercent)
            {
                _percent = stored;
            }
            else
            {
                world.Log.Warning($"Settings: {PrefsKey} holds {stored}: expected {LeastPercent} to {MostPercent} (percent); the interface takes {LeastPercent} %");
            }
        }
    }

    int IWorldSystem.Order => SystemOrder.Observers;

    // Read from the prefs when first asked for.
    static InterfaceScale IWorldService<InterfaceScale>.Create(World world) => new(world);

    /// <summary>The size in percent, 100 to 200 (a value outside is brought inside).</summary>
    public int Percent
    {
        get => _percent;
        set => _percent = Math.Clamp(value, LeastPercent, MostPercent);
    }

    public float Factor => _percent / 100f;

    /// <summary>Keeps the current size as the player's setting.</summary>
    public void Store()
    {
        _world.Prefs.SetInt(PrefsKey, _percent);
        try
        {
            _world.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Interface: the size could not be kept: {e.Message}; it holds for this run.");
        }
    }
}

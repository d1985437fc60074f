using Orebound.Engine;

namespace Game.MenuSystem;

/// <summary>
/// The player's high-contrast setting, kept in the prefs under "HighContrast" (1 on, 0 off). Once the player has
/// chosen, the choice picks the miner's model; until then the A/B sample does.
/// </summary>
public static class HighContrast
{
    public const string Key = "HighContrast";

    /// <summary>The player's choice, or null when they never made one.</summary>
    public static bool? Read(World world) => world.Prefs.HasKey(Key) ? world.Prefs.GetInt(Key) != 0 : null;

    public static void Store(World world, bool on)
    {
        world.Prefs.SetInt(Key, on ? 1 : 0);
        try
        {
            world.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"High contrast: the setting could not be kept: {e.Message}; it holds for this run.");
        }
    }
}

using Orebound.Engine.Persistence;

namespace Game.SaveLoadSystem;

/// <summary>
/// The level the save is in: the settings' "Scene", or, when that is not a level of the list (a damaged digit),
/// the last good copy's. An index past the end of the list in both is a save made with more levels than the
/// content has: a fault of the content, not a reason to start the player somewhere else.
/// </summary>
/// <param name="Stored">What the settings hold under "Scene" (their own, or the copy's when they lost it), or null.</param>
/// <param name="Index">The level of the list to go to, or null when none of the two holds one.</param>
/// <param name="PastTheEnd">The stored index past the end of the list, when there is no level to go to.</param>
public readonly record struct SavedScene(int? Stored, int? Index, int? PastTheEnd)
{
    public static SavedScene Choose(int? stored, int? lastGood, int sceneCount)
    {
        if (stored is { } s && s >= 0 && s < sceneCount)
        {
            return new SavedScene(stored, s, null);
        }
        if (lastGood is { } g && g >= 0 && g < sceneCount)
        {
            return new SavedScene(stored, g, null);
        }
        var past = stored >= sceneCount ? stored : lastGood >= sceneCount ? lastGood : null;
        return new SavedScene(stored, null, past);
    }

    /// <summary>From the running game's settings.</summary>
    public static SavedScene Of(PrefsStore prefs, int sceneCount)
        => Choose(prefs.HasKey(SaveManager.SceneKey) ? prefs.GetInt(SaveManager.SceneKey) : null, Find(prefs.LastGood), sceneCount);

    /// <summary>From the settings as they lie in the data folder, read without changing anything (before the game starts).</summary>
    public static SavedScene Of(PrefsReading reading, int sceneCount)
        => Choose(Find(reading.Values), Find(reading.LastGood), sceneCount);

    private static int? Find(IReadOnlyDictionary<string, int> values)
        => values.TryGetValue(SaveManager.SceneKey, out var v) ? v : null;
}

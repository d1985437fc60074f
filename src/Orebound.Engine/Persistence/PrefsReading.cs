namespace Orebound.Engine.Persistence;

/// <summary>
/// The settings as a start finds them, read without changing anything: "prefs.json" key by key, and the copy of
/// it that the last flush which worked left beside it. A key that prefs.json lost (to damage, or a file gone) is
/// taken from the copy, so a damaged settings file does not send the player back to the first level.
/// </summary>
public sealed class PrefsReading
{
    private PrefsReading(Dictionary<string, int> values, Dictionary<string, int> lastGood, string? damage, string? copyDamage, IReadOnlyList<string> fromCopy)
    {
        Values = values;
        LastGood = lastGood;
        Damage = damage;
        CopyDamage = copyDamage;
        TakenFromCopy = fromCopy;
    }

    /// <summary>Every key: prefs.json's, and the copy's for the keys prefs.json does not hold.</summary>
    public IReadOnlyDictionary<string, int> Values { get; }

    /// <summary>The keys of the last good copy (none when there is no copy, or it is damaged).</summary>
    public IReadOnlyDictionary<string, int> LastGood { get; }

    /// <summary>Why prefs.json was not read whole, or null (read whole, or not there).</summary>
    public string? Damage { get; }

    /// <summary>Why the copy was not read whole, or null.</summary>
    public string? CopyDamage { get; }

    /// <summary>The keys taken from the copy, in its order.</summary>
    public IReadOnlyList<string> TakenFromCopy { get; }

    public static PrefsReading Of(DataDirectory data)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var damage = ReadInto(data, PrefsStore.FileName, values);
        var lastGood = new Dictionary<string, int>(StringComparer.Ordinal);
        var copyDamage = ReadInto(data, PrefsStore.LastGoodFileName, lastGood);
        if (copyDamage != null)
        {
            lastGood.Clear(); // a copy that is not whole is no better than none
        }
        var fromCopy = new List<string>();
        foreach (var (key, value) in lastGood)
        {
            if (values.TryAdd(key, value))
            {
                fromCopy.Add(key);
            }
        }
        return new PrefsReading(values, lastGood, damage, copyDamage, fromCopy);
    }

    // The file's good keys into values; why it was not read whole, or null.
    private static string? ReadInto(DataDirectory data, string name, Dictionary<string, int> values)
    {
        byte[] bytes;
        try
        {
            if (!data.Exists(name))
            {
                return null;
            }
            bytes = data.ReadAllBytes(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
        var file = PrefsFile.Parse(bytes);
        foreach (var (key, value) in file.Values)
        {
            values[key] = value;
        }
        if (file.Problems.Count == 0)
        {
            return null;
        }
        var kept = file.Values.Count == 0 ? "none of its keys kept" : $"keeping its {file.Values.Count} good key(s)";
        return $"is damaged ({string.Join("; ", file.Problems)}); {kept}";
    }
}

using Orebound.Engine.Serialization;

namespace Game.SaveLoadSystem;

/// <summary>
/// How every saveable reads its record in <c>LoadData</c>, before it applies anything: the strict read takes only
/// what its <c>SaveData</c> could have written (every key the record's own, none missing, none twice, every value
/// of its field's kind), then the saveable's own check refuses values the game could never have written (a
/// negative limit, a kind number the storage does not have, a cursor past its list). Anything else is damage:
/// <see cref="Read{T}"/> throws, the saveable is left as it was, and the save manager ends the restore there.
/// </summary>
public static class SavedRecord
{
    /// <summary>The record in <paramref name="text"/>; <paramref name="check"/> returns null for good values, else what is wrong.</summary>
    public static T Read<T>(string text, Func<T, string?> check) where T : new()
    {
        ArgumentNullException.ThrowIfNull(check);
        var record = RecordJson.FromJsonStrict<T>(text);
        if (check(record) is { } problem)
        {
            throw new DamagedRecordException(problem);
        }
        return record;
    }
}

/// <summary>A saved record whose shape is right but whose values the game could never have written.</summary>
public sealed class DamagedRecordException : Exception
{
    public DamagedRecordException(string message) : base(message)
    {
    }
}

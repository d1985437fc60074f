namespace Game.SaveLoadSystem;

/// <summary>The GUID rules every saveable shares over its text field <c>ID</c>.</summary>
public static class SaveableGuid
{
    /// <summary>The GUID held by <paramref name="id"/>; all-zero when it is empty or no GUID.</summary>
    public static Guid Read(string? id) => Guid.TryParse(id, out var guid) ? guid : Guid.Empty;

    /// <summary>
    /// The text <c>ID</c> becomes when <paramref name="value"/> is written: a GUID already there stays; an empty or
    /// all-zero one takes the new value in the 36-character lowercase form. Text that is no GUID is an error.
    /// </summary>
    public static string Write(string? id, Guid value)
    {
        if (string.IsNullOrEmpty(id))
        {
            return Format(value);
        }
        if (!Guid.TryParse(id, out var current))
        {
            throw new FormatException($"ID \"{id}\" is not a GUID.");
        }
        return current == Guid.Empty ? Format(value) : id;
    }

    /// <summary>The 36-character form: lowercase hexadecimal digits grouped 8-4-4-4-12.</summary>
    public static string Format(Guid guid) => guid.ToString("D");
}

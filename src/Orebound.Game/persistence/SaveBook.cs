namespace Game.SaveLoadSystem;

/// <summary>
/// The newest record of every saveable the run knows, one per GUID, in the order the GUIDs were first seen (the save
/// file's order, then registration): the living saveable that holds the state, or else the last text (read from the
/// file, or taken when the saveable went away with its scene). A level entered again is handed these texts, and every
/// save writes one record per GUID, so neither the file nor the memory grows with the visits.
/// </summary>
internal sealed class SaveBook
{
    private readonly OrderedDictionary<Guid, Entry> _entries = new();

    /// <summary>One GUID's record.</summary>
    public sealed class Entry
    {
        /// <summary>The living saveable whose state this is, if any.</summary>
        public ISaveable? Owner;

        /// <summary>The last text known: from the file, from a saveable gone, or written by the last save.</summary>
        public string? Text;

        /// <summary>
        /// Set while a refused record's text is written on in place of its owner's state: the owner's own record at the
        /// refusal. Once the owner's record differs (it changed since), its live state wins.
        /// </summary>
        public string? HeldAgainst;

        /// <summary>Where the text came from in the save file (its record number), or -1.</summary>
        public int FileIndex = -1;
    }

    public int Count => _entries.Count;

    /// <summary>The GUIDs in book order, copied: handing out records registers saveables, which may add GUIDs.</summary>
    public List<Guid> Guids() => new(_entries.Keys);

    public Entry? Find(Guid guid) => _entries.GetValueOrDefault(guid);

    public Entry GetOrAdd(Guid guid)
    {
        if (!_entries.TryGetValue(guid, out var entry))
        {
            entry = new Entry();
            _entries.Add(guid, entry);
        }
        return entry;
    }

    /// <summary>
    /// Takes the save file's records: its GUIDs come first, in file order, each with its text (of a GUID written twice
    /// by earlier builds, the later text, which was the one that won); GUIDs registered before the file was read keep
    /// their saveables and follow.
    /// </summary>
    public void ReadFile(IReadOnlyList<(Guid Id, string Text, int Index)> records)
    {
        var before = new List<KeyValuePair<Guid, Entry>>(_entries);
        _entries.Clear();
        foreach (var (id, text, index) in records)
        {
            var entry = GetOrAdd(id);
            entry.Text = text;
            entry.FileIndex = index;
        }
        foreach (var (id, old) in before)
        {
            if (_entries.TryGetValue(id, out var fromFile))
            {
                fromFile.Owner = old.Owner;
            }
            else
            {
                _entries.Add(id, old);
            }
        }
    }

    /// <summary>
    /// Forgets the records of saveables that went away before the save file was read: the level the game opened only
    /// to load the saved one, whose start states are no progress of the player's.
    /// </summary>
    public void ForgetGone()
    {
        var gone = new List<Guid>();
        foreach (var (id, entry) in _entries)
        {
            if (entry.FileIndex < 0 && (entry.Owner is null || entry.Owner is Orebound.Engine.Component { IsDestroyed: true }))
            {
                gone.Add(id);
            }
        }
        foreach (var id in gone)
        {
            _entries.Remove(id);
        }
    }

    /// <summary>The GUIDs and entries in book order.</summary>
    public OrderedDictionary<Guid, Entry>.Enumerator GetEnumerator() => _entries.GetEnumerator();
}

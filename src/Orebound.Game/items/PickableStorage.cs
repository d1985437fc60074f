using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Serialization;
using Orebound.Engine.UI;

namespace Game.ItemSystem;

/// <summary>
/// The account of a group of item kinds: a count per kind, a running total, events for every addition and removal
/// with the place the items come from or go to, and a saved record of the counts.
/// </summary>
public sealed class PickableStorage : SharedAsset, ISaveable
{
    /// <summary>The kinds that belong to the storage; their positions are the kind numbers of the saved record.</summary>
    public List<PickableConfig> Members = new();

    [SerializeField] private Sprite? _Icon;
    [SerializeField] private bool _IsVisualizeable = true;
    [SerializeField] private bool _IsLimited = true;
    [NonSerialized] private long _Amount;

    /// <summary>After every addition: (storage, kind, count, sender or none).</summary>
    public SceneEvent<PickableStorage, PickableConfig, int, Transform?> ItemAddedEvent = new();

    /// <summary>After every removal from a kind that held at least 1 unit: (storage, kind, count removed, receiver or none).</summary>
    public SceneEvent<PickableStorage, PickableConfig, int, Transform?> ItemTakenEvent = new();

    /// <summary>The count per kind, in the order the kinds got their entries; entries are never removed.</summary>
    [NonSerialized] public OrderedDictionary<PickableConfig, int> ItemsCollection = new();

    public Data _Data = new();

    public string ID = "";

    /// <summary>The saved record: (position in <see cref="Members"/>, count) per kind.</summary>
    [Serializable]
    public sealed class Data
    {
        public List<Vector2Int> MembersIndexesList = new();
    }

    /// <summary>The storage's picture for counters, costs and sites.</summary>
    public Sprite? Icon => _Icon;

    /// <summary>Whether the storage's items are shown in the carried pile.</summary>
    public bool IsVisualizeable => _IsVisualizeable;

    /// <summary>Whether the storage's items count against the carry limit.</summary>
    public bool IsLimited => _IsLimited;

    /// <summary>The total units of all kinds now held.</summary>
    public long Amount => _Amount;

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    protected override void OnEnable()
    {
        ItemsCollection = new OrderedDictionary<PickableConfig, int>();
        _Amount = 0;
    }

    /// <summary>Sets the storage up from code (tests, tools).</summary>
    public PickableStorage Setup(bool isLimited = true, bool isVisualizeable = true, Sprite? icon = null)
    {
        _IsLimited = isLimited;
        _IsVisualizeable = isVisualizeable;
        _Icon = icon;
        return this;
    }

    /// <summary>Gives <paramref name="config"/> an entry with count 0 if it has none (and registers the storage for saving).</summary>
    public void AddConfigToStorage(PickableConfig config)
    {
        if (ItemsCollection.ContainsKey(config))
        {
            return;
        }
        this.Registrate();
        ItemsCollection.Add(config, 0);
    }

    /// <summary>Adds <paramref name="count"/> units of <paramref name="config"/>; nothing limits an addition.</summary>
    public void AddResorse(PickableConfig config, int count, Transform? sender)
    {
        AddConfigToStorage(config);
        // A count stays within what it can hold: past that, units would wrap round to a debt.
        var held = ItemsCollection[config];
        var added = count > 0 ? (int)Math.Min(count, (long)int.MaxValue - held) : count;
        ItemsCollection[config] = held + added;
        _Amount += added;
        if (sender != null)
        {
            // Items with a place they come from were traded or given (a shop, a rewarded pad), not mined: a deal
            // is on disk within a second.
            this.RegistrateSoon();
        }
        ItemAddedEvent.Invoke(this, config, added, sender);
    }

    /// <summary>Removes up to <paramref name="count"/> units of <paramref name="config"/>; returns how many were removed.</summary>
    public int TakeResorse(PickableConfig config, int count, Transform? reciever)
    {
        AddConfigToStorage(config);
        var held = ItemsCollection[config];
        if (held < 1)
        {
            return 0;
        }
        var n = Math.Clamp(count, 0, held);
        ItemsCollection[config] = held - n;
        _Amount -= Math.Clamp(n, 0, _Amount);
        ItemTakenEvent.Invoke(this, config, n, reciever);
        return n;
    }

    public string SaveData()
    {
        _Data.MembersIndexesList.Clear();
        foreach (var (config, count) in ItemsCollection)
        {
            var position = Members.IndexOf(config);
            if (position < 0)
            {
                continue; // a kind missing from Members could not be restored; leave it out
            }
            _Data.MembersIndexesList.Add(new Vector2Int(position, count));
        }
        return RecordJson.ToJson(_Data);
    }

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, CheckRecord);
        _Data.MembersIndexesList.Clear();
        _Data = record;
        foreach (var pair in _Data.MembersIndexesList)
        {
            AddResorse(Members[pair.x], pair.y, null);
        }
    }

    // What SaveData writes: each kind once, by its place in Members, with a count of at least 0.
    private string? CheckRecord(Data record)
    {
        var seen = new HashSet<int>();
        foreach (var (x, y) in record.MembersIndexesList.Select(p => (p.x, p.y)))
        {
            if (x < 0 || x >= Members.Count)
            {
                return $"storage '{Name}' has no member {x} (it has {Members.Count})";
            }
            if (Members[x] == null)
            {
                return $"storage '{Name}' has no kind at member {x} in its scene data";
            }
            if (!seen.Add(x))
            {
                return $"storage '{Name}' lists member {x} twice";
            }
            if (y < 0)
            {
                return $"storage '{Name}' holds {y} of member {x}; a count is never below 0";
            }
        }
        return null;
    }
}

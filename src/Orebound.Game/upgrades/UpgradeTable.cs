using System.Globalization;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Cloning;
using Orebound.Engine.Serialization;

namespace Game.UpgradeSystem;

/// <summary>
/// One upgrade track: its levels in buying order and how many have been bought. Lives as long as the game, so a
/// bought level holds in every scene; the cursor is saved and the bought levels are applied again at a restore.
/// </summary>
public sealed class UpgradeTable : SharedAsset, ISaveable
{
    public Level[] Levels = Array.Empty<Level>();

    /// <summary>The block cloned for each cost of the level on offer.</summary>
    public UpgradeBlockUI? UIPrefab;

    /// <summary>The block cloned for the header of the level on offer.</summary>
    public UpgradeBlockUI? HeaderPrefab;

    /// <summary>After every level bought (not at a restore).</summary>
    [HideInEditor] public SceneEvent UpgradeEvent = new();

    public Data _Data = new();

    public string ID = "";

    /// <summary>The saved record: levels bought, which is also the index of the level on offer.</summary>
    [Serializable]
    public sealed class Data
    {
        public int levelCursor;
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    /// <summary>A level is still there to be bought.</summary>
    public bool HasLevelLeft => _Data.levelCursor < Levels.Length;

    protected override void OnEnable()
    {
        _Data.levelCursor = 0;
    }

    /// <summary>Buys the next level; false when none is left or it cannot be paid.</summary>
    public bool IncrementLevel(bool requireItems, Transform? reciever)
    {
        if (_Data.levelCursor >= Levels.Length)
        {
            return false;
        }
        if (!Levels[_Data.levelCursor].Action(requireItems, reciever))
        {
            return false;
        }
        _Data.levelCursor++;
        // A level bought (paid for or given) is on disk within a second.
        this.RegistrateSoon();
        UpgradeEvent.Invoke();
        return true;
    }

    /// <summary>Blocks for the level on offer: the header, and one per cost in cost order; none when no level is left.</summary>
    public KeyValuePair<Transform, Transform[]>? Visualise()
    {
        if (_Data.levelCursor >= Levels.Length)
        {
            return null;
        }
        var level = Levels[_Data.levelCursor];
        var blocks = new Transform[level.price.Length];
        for (var i = 0; i < level.price.Length; i++)
        {
            var cost = level.price[i];
            var block = Cloner.Instantiate(UIPrefab!);
            block.Init(cost.count.ToString(CultureInfo.InvariantCulture), cost.Icon);
            blocks[i] = block.Transform;
        }
        return new KeyValuePair<Transform, Transform[]>(VisualiseHeader(), blocks);
    }

    /// <summary>The header block of the level on offer: its message and icon.</summary>
    public Transform VisualiseHeader()
    {
        var level = Levels[_Data.levelCursor];
        var header = Cloner.Instantiate(HeaderPrefab!);
        header.Init(level.Message ?? "", level.Icon);
        return header.Transform;
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, r => r.levelCursor < 0
            ? $"upgrade track '{Name}' has {r.levelCursor} levels bought; a track never has fewer than none"
            : null);
        if (record.levelCursor > Levels.Length)
        {
            // A track made shorter since the save: every level it has now is bought.
            World.Current.Log.Warning($"upgrade track '{Name}': the save has {record.levelCursor} levels bought, the track has {Levels.Length}; all of them count as bought.");
            record.levelCursor = Levels.Length;
        }
        _Data = record;
        for (var i = 0; i < _Data.levelCursor; i++)
        {
            Levels[i].UpgradeEvent.Invoke();
        }
        this.Registrate();
    }
}

using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Serialization;

namespace Game.UpgradeSystem;

/// <summary>
/// An upgrade station: a trigger area that offers one step at a time, each the next level of one of its tracks.
/// Walking in buys the step on offer when every cost can be paid, and the next step is shown. The step is saved.
/// </summary>
public sealed class ImprovementList : Component, ISaveable
{
    public SceneEvent EnterEvent = new();

    public SceneEvent ExitEvent = new();

    /// <summary>The steps in order; each buys its track's next level. A track may come more than once.</summary>
    public UpgradeTable[] Upgrades = Array.Empty<UpgradeTable>();

    /// <summary>No step is left.</summary>
    public SceneEvent MaxLevelEvent = new();

    /// <summary>Hands the blocks of the step on offer (header, costs) to the display.</summary>
    public SceneEvent<KeyValuePair<Transform, Transform[]>> VisualiseEvent = new();

    public string RequiredTag = "Player";

    /// <summary>Where paid items fly to.</summary>
    public Transform? InterpolationTransform;

    public Data _Data = new();

    public string ID = "";

    /// <summary>The saved record: the index of the step on offer.</summary>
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

    /// <summary>A step is on offer and its track still has a level to give: an upgrade would change something.</summary>
    public bool HasStepLeft => _Data.levelCursor >= 0 && _Data.levelCursor < Upgrades.Length && Upgrades[_Data.levelCursor] is { HasLevelLeft: true };

    protected override void Awake() => ShowOffer();

    private void ShowOffer()
    {
        if (Upgrades.Length > 0 && _Data.levelCursor < Upgrades.Length)
        {
            Visualise();
        }
        else
        {
            MaxLevelEvent.Invoke();
        }
    }

    private void Visualise()
    {
        var blocks = Upgrades[_Data.levelCursor].Visualise();
        if (blocks is { } pair)
        {
            VisualiseEvent.Invoke(pair);
        }
    }

    /// <summary>Tries to buy the step on offer; <paramref name="requireItems"/> false buys it free (a watched advertisement).</summary>
    public void Upgrade(bool requireItems)
    {
        if (Upgrades.Length == 0 || _Data.levelCursor >= Upgrades.Length)
        {
            MaxLevelEvent.Invoke();
            return;
        }
        if (!Upgrades[_Data.levelCursor].IncrementLevel(requireItems, InterpolationTransform))
        {
            return;
        }
        this.Registrate();
        _Data.levelCursor++;
        ShowOffer();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(RequiredTag))
        {
            return;
        }
        EnterEvent.Invoke();
        Upgrade(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(RequiredTag))
        {
            ExitEvent.Invoke();
        }
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    /// <summary>What is wrong with a saved record of a station (<paramref name="who"/> names it), or null when the game could have written it.</summary>
    public static string? CheckRecord(Data record, string who)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.levelCursor < 0
            ? $"{who} is at step {record.levelCursor}; a station never is before its first step"
            : null;
    }

    public void LoadData(string data)
    {
        // A step before the first can never have been on offer; one past the last is the station's maximum.
        var record = SavedRecord.Read<Data>(data, r => CheckRecord(r, $"upgrade station '{Name}'"));
        _Data = record;
        ShowOffer();
        this.Registrate();
    }
}

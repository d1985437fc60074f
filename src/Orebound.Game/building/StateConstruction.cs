using System.Collections;
using System.Globalization;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;
using Orebound.Engine.Serialization;
using Orebound.Engine.UI;

namespace Game.BuildingSystem;

/// <summary>
/// A construction site: while the player stands in its trigger it takes a few items from one storage every 0.1 s and
/// counts them on its label ("7/20"). When the count reaches the need, the stage is complete. The count is saved.
/// A pass takes at most what is still missing, so the last handful of a stage never swallows units the next stage
/// needs; a count restored at or above the need completes at the next pass without taking more.
/// </summary>
public sealed class StateConstruction : StateBuilding, ISaveable
{
    /// <summary>The storage the site takes from.</summary>
    public PickableStorage? Storage;

    /// <summary>How many items complete the site.</summary>
    public int stoneNeed;

    public string RequiredTag = "Player";

    [NonSerialized] private Routine? _takeRoutine;

    /// <summary>True while the site still takes items; every run starts taking.</summary>
    [NonSerialized] public bool needResourse = true;

    public Image? iconResourceNow;

    public Text? text;

    /// <summary>One wait shared by every site's take routine.</summary>
    private static readonly WaitForSeconds delay = new(0.1f);

    /// <summary>Items asked for per take.</summary>
    public int pachka = 3;

    [NonSerialized] private PickableConfig? _item;

    public Data _Data = new();

    public string ID = "";

    /// <summary>The saved record: items delivered so far.</summary>
    [Serializable]
    public sealed class Data
    {
        public int stoneInBuild;
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    protected override void Awake()
    {
        if (iconResourceNow != null && Storage != null)
        {
            iconResourceNow.Sprite = Storage.Icon;
        }
        ShowCount(_Data.stoneInBuild);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (needResourse && other.CompareTag(RequiredTag))
        {
            _takeRoutine = StartRoutine(Take());
        }
    }

    // Any collider leaving stops the taking, whatever its tag: the player steps back in to go on.
    protected override void OnTriggerExit(Collider other) => StopRoutine(_takeRoutine);

    private IEnumerator Take()
    {
        while (needResourse)
        {
            var missing = stoneNeed - _Data.stoneInBuild;
            if (missing <= 0)
            {
                CheckStoneInBuld(_Data.stoneInBuild);
                yield break;
            }
            _item = FirstHeldKind();
            if (_item != null)
            {
                var before = _Data.stoneInBuild;
                _Data.stoneInBuild = before + Storage!.TakeResorse(_item, Math.Min(pachka, missing), Transform);
                CheckStoneInBuld(_Data.stoneInBuild);
                this.Registrate();
            }
            yield return delay;
        }
    }

    private PickableConfig? FirstHeldKind()
    {
        if (Storage == null)
        {
            return null;
        }
        foreach (var (kind, count) in Storage.ItemsCollection)
        {
            if (count >= 1)
            {
                return kind;
            }
        }
        return null;
    }

    /// <summary>Shows <paramref name="stone"/> on the label and completes the site once it reaches the need.</summary>
    public void CheckStoneInBuld(int stone)
    {
        ShowCount(stone);
        if (stone < stoneNeed || !needResourse)
        {
            return;
        }
        needResourse = false;
        StopRoutine(_takeRoutine);
        ChooseStageBuilding.Invoke();
    }

    private void ShowCount(int stone)
    {
        if (text != null)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stone, stoneNeed);
        }
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    /// <summary>What is wrong with a saved record of a site (<paramref name="who"/> names it), or null when the game could have written it.</summary>
    public static string? CheckRecord(Data record, string who)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A count below nothing can never have been delivered.
        return record.stoneInBuild < 0
            ? $"{who} has {record.stoneInBuild} delivered; a site never has less than nothing"
            : null;
    }

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, r => CheckRecord(r, $"construction site '{Name}'"));
        _Data = record;
        ShowCount(_Data.stoneInBuild);
        this.Registrate();
    }
}

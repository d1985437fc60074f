using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Serialization;

namespace Game.BuildingSystem;

/// <summary>
/// A building that grows stage by stage: it shows exactly one of its stage objects and moves to the next when a
/// stage completes. The current stage is saved.
/// </summary>
public sealed class ManagerStagesBuilding : Component, ISaveable
{
    /// <summary>One object per stage, in building order.</summary>
    public SceneObject[] stages = Array.Empty<SceneObject>();

    /// <summary>The stage shown when the building is created.</summary>
    public int StartStage;

    public Data _Data = new();

    public string ID = "";

    /// <summary>The saved record: the index of the current stage (one past the last once the building stands).</summary>
    [Serializable]
    public sealed class Data
    {
        public int currentStageBuilding;
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    protected override void Awake()
    {
        _Data.currentStageBuilding = StartStage;
        ChooseStage(_Data.currentStageBuilding);
    }

    /// <summary>Moves on to the next stage; past the last one the index still counts up once and the last stays shown.</summary>
    public void NextStage()
    {
        if (_Data.currentStageBuilding >= stages.Length)
        {
            return;
        }
        _Data.currentStageBuilding++;
        // A stage built is on disk within a second: a kill must not take it back.
        this.RegistrateSoon();
        ChooseStage(_Data.currentStageBuilding);
    }

    /// <summary>Shows stage <paramref name="stage"/>, clamped into range, and hides every other.</summary>
    public void ChooseStage(int stage)
    {
        if (stages.Length == 0)
        {
            return;
        }
        var shown = Math.Clamp(stage, 0, stages.Length - 1);
        // The new stage first, so the building is never without a stage, not even inside this call.
        stages[shown]?.SetActive(true);
        for (var i = 0; i < stages.Length; i++)
        {
            if (i != shown)
            {
                stages[i]?.SetActive(false);
            }
        }
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    /// <summary>What is wrong with a saved record of a building (<paramref name="who"/> names it), or null when the game could have written it.</summary>
    public static string? CheckRecord(Data record, string who)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.currentStageBuilding < 0
            ? $"{who} is at stage {record.currentStageBuilding}; a building never is before its first stage"
            : null;
    }

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, r => CheckRecord(r, $"building '{Name}'"));
        if (record.currentStageBuilding > stages.Length)
        {
            // A building given fewer stages since the save: it stands as far as it can go.
            World.Current.Log.Warning($"building '{Name}': the save has it at stage {record.currentStageBuilding}, it has {stages.Length}; it stands finished.");
            record.currentStageBuilding = stages.Length;
        }
        _Data = record;
        this.Registrate();
        ChooseStage(_Data.currentStageBuilding);
    }
}

using Game.BuffSystem;
using Game.BuildingSystem;
using Game.UpgradeSystem;
using Orebound.Engine.Content;
using Orebound.Engine.Scenes;
using Orebound.Engine.Serialization;

namespace Game.SaveLoadSystem;

/// <summary>
/// The saveables of every level of the scene list, by GUID, read from the scene files without loading them (the IDs
/// their data writes). With it the save manager knows, for a record no saveable of this run took, whether some level
/// will take it (and checks it as that level's saveable would) or none ever can (a GUID with a flipped digit). A level
/// that is no scene file (built by code) cannot be read this way: then no record is said to belong nowhere.
/// </summary>
internal sealed class LevelSaveables
{
    private readonly Dictionary<Guid, (Type Kind, string Level)> _owners = new();

    private LevelSaveables(bool complete) => IsComplete = complete;

    /// <summary>True when every level could be read: a GUID none of them has belongs to no saveable at all.</summary>
    public bool IsComplete { get; }

    /// <param name="playing">The level being played, which is not read: its saveables are here to take their records.</param>
    public static LevelSaveables Of(IReadOnlyList<ISceneSource> levels, int playing)
    {
        var complete = true;
        var found = new List<(Guid, Type, string)>();
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (i == playing)
            {
                continue;
            }
            if (level is not FileSceneSource file)
            {
                complete = false;
                continue;
            }
            try
            {
                foreach (var (kind, text) in file.FieldTexts("ID"))
                {
                    if (typeof(ISaveable).IsAssignableFrom(kind) && SaveableGuid.Read(text) is var guid && guid != Guid.Empty)
                    {
                        found.Add((guid, kind, level.Name));
                    }
                }
            }
            catch (ContentException)
            {
                complete = false; // a level that cannot be read is said when it is loaded
            }
        }
        var index = new LevelSaveables(complete);
        foreach (var (guid, kind, level) in found)
        {
            index._owners.TryAdd(guid, (kind, level));
        }
        return index;
    }

    /// <summary>The kind and level of the saveable that has <paramref name="guid"/>, if a level has it.</summary>
    public bool TryFind(Guid guid, out Type kind, out string level)
    {
        if (_owners.TryGetValue(guid, out var owner))
        {
            (kind, level) = owner;
            return true;
        }
        (kind, level) = (typeof(ISaveable), "");
        return false;
    }

    /// <summary>
    /// What is wrong with <paramref name="text"/> as a record of a saveable of <paramref name="kind"/> that is not here
    /// to read it itself (its level is not being played): the strict read and that kind's own check of the values.
    /// Null when the game could have written it, or when the kind has no check that works without its object.
    /// </summary>
    public static string? Problem(Type kind, string text, string who)
    {
        try
        {
            if (typeof(Bonus).IsAssignableFrom(kind))
            {
                SavedRecord.Read<Bonus.Data>(text, r => Bonus.CheckRecord(r, who));
            }
            else if (kind == typeof(StateConstruction))
            {
                SavedRecord.Read<StateConstruction.Data>(text, r => StateConstruction.CheckRecord(r, who));
            }
            else if (kind == typeof(ManagerStagesBuilding))
            {
                SavedRecord.Read<ManagerStagesBuilding.Data>(text, r => ManagerStagesBuilding.CheckRecord(r, who));
            }
            else if (kind == typeof(ImprovementList))
            {
                SavedRecord.Read<ImprovementList.Data>(text, r => ImprovementList.CheckRecord(r, who));
            }
            else if (kind == typeof(MinerPlace))
            {
                SavedRecord.Read<MinerPlace.Data>(text, r => MinerPlace.CheckRecord(r, who));
            }
            else if (kind == typeof(MinedBlocks))
            {
                SavedRecord.Read<MinedBlocks.Data>(text, r => MinedBlocks.CheckRecord(r, who));
            }
            return null;
        }
        catch (Exception e) when (e is RecordJsonException or DamagedRecordException)
        {
            return e.Message;
        }
    }
}

using Game.BuildingSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Game.UpgradeSystem;

namespace Orebound.Autopilot;

/// <summary>
/// The scripted player's sums over what it sees: what the level's buildings still want of each storage, what the
/// blocks left should give, what is carried, whether the pile is full, what a station's step costs. Read only:
/// the carried count is read from its record, since asking the configuration for it marks it for saving.
/// </summary>
internal static class Ledger
{
    /// <summary>Units of <paramref name="storage"/> the sites of every building still want: the stage each is on and those after it.</summary>
    public static int Need(LevelView level, PickableStorage storage)
    {
        var need = 0;
        foreach (var building in level.Buildings)
        {
            if (building.IsDestroyed)
            {
                continue;
            }
            var stages = building.Stages();
            for (var i = Math.Max(0, building.Stage()); i < stages.Length; i++)
            {
                var site = stages[i]?.GetComponent<StateConstruction>();
                if (site == null || site.Storage != storage || (i == building.Stage() && !site.IsTaking()))
                {
                    continue;
                }
                need += site.StillNeeds();
            }
        }
        return need;
    }

    /// <summary>What the level still wants of <paramref name="storage"/> beyond what is carried.</summary>
    public static long Missing(LevelView level, PickableStorage storage) => Math.Max(0L, Need(level, storage) - storage.Amount);

    /// <summary>Units of <paramref name="storage"/> the blocks left should give, on average.</summary>
    public static float Yield(LevelView level, PickableStorage storage)
    {
        var sum = 0f;
        foreach (var block in level.Blocks)
        {
            if (Alive(block))
            {
                sum += Yield(block, storage);
            }
        }
        return sum;
    }

    /// <summary>Units of <paramref name="storage"/> one block should still give, on average: each stage left drops once.</summary>
    public static float Yield(MineableEntity block, PickableStorage storage)
    {
        var rows = block.Config?.DropList;
        if (rows == null)
        {
            return 0f;
        }
        var passes = Math.Max(0, block.MaxStage - block.Stage());
        var sum = 0f;
        foreach (var row in rows)
        {
            var item = row.DropPrefab;
            if (item?.Config is { } kind && StorageOf(kind) == storage)
            {
                sum += passes * Math.Clamp(row.Chanse, 0f, 1f) * row.count * item.Count;
            }
        }
        return sum;
    }

    /// <summary>True when the level wants more of <paramref name="storage"/> than the blocks left should give (as summed lately, at game time <paramref name="time"/>).</summary>
    public static bool Scarce(LevelView level, PickableStorage storage, double time)
        => Missing(level, storage) is > 0 and var missing && level.Quarry.Yield(storage, time) < missing;

    /// <summary>
    /// True when more of <paramref name="storage"/> is of use: the sites want more than is carried, or a shop takes it
    /// for something they want more of.
    /// </summary>
    public static bool Wanted(LevelView level, PickableStorage storage)
    {
        if (Missing(level, storage) > 0)
        {
            return true;
        }
        foreach (var shop in level.Shops)
        {
            if (!shop.IsDestroyed && shop.Takes() == storage && shop.Pays() is { } paid
                && StorageOf(paid) is { } pays && pays != storage && Missing(level, pays) > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the collector would turn away the next unit of a limited storage.</summary>
    public static bool PileFull(LevelView level)
    {
        var carry = level.Carry;
        return carry != null && (carry.Limit - carry.OnTheirWay() < 1 || Carried(level) >= carry.Limit);
    }

    /// <summary>Units of limited storages carried.</summary>
    public static long Carried(LevelView level)
    {
        long carried = 0;
        foreach (var storage in level.Storages)
        {
            if (storage.IsLimited)
            {
                carried += storage.Amount;
            }
        }
        return carried;
    }

    /// <summary>The step a station offers now, or null when it has none left.</summary>
    public static Level? Offer(ImprovementList station)
    {
        var cursor = station.Step();
        if (cursor < 0 || cursor >= station.Upgrades.Length || station.Upgrades[cursor] is not { } track)
        {
            return null;
        }
        var step = track.Step();
        return step >= 0 && step < track.Levels.Length ? track.Levels[step] : null;
    }

    /// <summary>True when every cost of <paramref name="step"/> can be paid now.</summary>
    public static bool CanPay(Level step)
    {
        foreach (var cost in step.price)
        {
            if (!cost.CheckAmount())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The storage an item kind is counted in, or null when it has none.</summary>
    public static PickableStorage? StorageOf(PickableConfig kind)
    {
        try
        {
            return kind.AttachedStorage;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The site a building is on now, when that stage takes items and still wants them.</summary>
    public static StateConstruction? OpenSite(ManagerStagesBuilding building)
    {
        var i = building.Stage();
        if (building.IsDestroyed || i < 0 || i >= building.Stages().Length)
        {
            return null;
        }
        var site = building.Stages()[i]?.GetComponent<StateConstruction>();
        return site != null && site.IsTaking() && site.IsActiveAndEnabled && site.Storage != null ? site : null;
    }

    /// <summary>The building <paramref name="site"/> is a stage of, when it has come to a stage that wants nothing more: it stands finished.</summary>
    public static ManagerStagesBuilding? Finished(LevelView level, StateConstruction site)
    {
        foreach (var building in level.Buildings)
        {
            if (building.IsDestroyed || Array.IndexOf(building.Stages(), site.SceneObject) < 0)
            {
                continue;
            }
            var i = Math.Min(building.Stage(), building.Stages().Length - 1);
            return i >= 0 && building.Stages()[i]?.GetComponent<StateConstruction>() == null ? building : null;
        }
        return null;
    }

    /// <summary>A block still standing in the level, to be struck.</summary>
    public static bool Alive(MineableEntity block)
        => !block.IsDestroyed && !block.SceneObject.IsDestroyPending && block.SceneObject.ActiveInHierarchy;

    /// <summary>The name a person would call a storage's items by: its first kind's, in lower case ("stone").</summary>
    public static string KindName(PickableStorage storage)
        => storage.Members.Count > 0 ? storage.Members[0].Name.ToLowerInvariant() : storage.Name.ToLowerInvariant();
}

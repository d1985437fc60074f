using System.Numerics;
using Game.ItemSystem;

namespace Orebound.Autopilot;

/// <summary>The plan's trips: buying at a station, delivering to sites, selling at a shop.</summary>
internal sealed partial class Planner
{
    /// <summary>True when everything the sites still want of some storage is carried, and nothing wanted is missing.</summary>
    private static bool WantedCarried(LevelView level)
    {
        var wanted = false;
        foreach (var storage in level.Storages)
        {
            var need = Ledger.Need(level, storage);
            if (need == 0)
            {
                continue;
            }
            if (storage.Amount < need)
            {
                return false;
            }
            wanted = true;
        }
        return wanted;
    }

    /// <summary>The station step to buy: it can be paid, and buying it helps because mining is still to be done.</summary>
    private Goal? Purchase(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        if (!MiningLeft(level))
        {
            return null;
        }
        foreach (var station in level.Stations)
        {
            if (station.IsDestroyed || !station.IsActiveAndEnabled || IsSkipped(station, time) || Ledger.Offer(station) is not { } step
                || !Ledger.CanPay(step) || LevelView.Trigger(station.SceneObject) is not { } trigger)
            {
                continue;
            }
            if (Places.InTrigger(map, trigger, out var stand) && map.Path(miner, stand, _probe))
            {
                return new Goal(GoalKind.Buy, stand, station);
            }
        }
        return null;
    }

    /// <summary>True while the sites want more than is carried: upgrades still pay off.</summary>
    private static bool MiningLeft(LevelView level)
    {
        foreach (var storage in level.Storages)
        {
            if (Ledger.Missing(level, storage) > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest site, on the stage its building is on, that wants what is carried.</summary>
    private Goal? Delivery(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        Goal? best = null;
        var bestLength = float.PositiveInfinity;
        foreach (var building in level.Buildings)
        {
            if (Ledger.OpenSite(building) is not { } site || site.Storage!.Amount < 1 || IsSkipped(site, time)
                || LevelView.Trigger(site.SceneObject) is not { } trigger)
            {
                continue;
            }
            if (Places.InTrigger(map, trigger, out var stand) && map.Path(miner, stand, _probe) && _probe.Length < bestLength)
            {
                bestLength = _probe.Length;
                best = new Goal(GoalKind.Deliver, stand, site);
            }
        }
        return best;
    }

    /// <summary>
    /// A sale at a shop: what it takes is carried and not wanted by any site (or the pile is full of it), and what it
    /// pays is wanted by a site and short: scarce in the blocks, or the pile is full.
    /// </summary>
    private Goal? Sale(LevelView level, LevelMap map, Vector3 miner, double time, bool full)
    {
        foreach (var shop in level.Shops)
        {
            if (shop.IsDestroyed || !shop.IsActiveAndEnabled || IsSkipped(shop, time) || shop.Takes() is not { } taken
                || shop.Pays() is not { } paid || Ledger.StorageOf(paid) is not { } pays || pays == taken
                || LevelView.Trigger(shop.SceneObject) is not { } trigger)
            {
                continue;
            }
            var spare = taken.Amount - Ledger.Need(level, taken);
            var lacking = Ledger.Missing(level, pays);
            if (spare < 1 || lacking < 1 || !(full || Ledger.Scarce(level, pays, time)))
            {
                continue;
            }
            var rate = Math.Max(1, FirstCost(taken));
            var amount = (int)Math.Min(spare, (lacking + rate - 1) / rate);
            if (Places.InTrigger(map, trigger, out var stand) && map.Path(miner, stand, _probe))
            {
                return new Goal(GoalKind.Sell, stand, shop, amount);
            }
        }
        return null;
    }

    /// <summary>What a shop pays per unit of the first kind of <paramref name="storage"/> held (its item kind's cost).</summary>
    private static int FirstCost(PickableStorage storage)
    {
        foreach (var (kind, count) in storage.ItemsCollection)
        {
            if (count > 0)
            {
                return kind.Cost;
            }
        }
        return 1;
    }
}

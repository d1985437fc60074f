using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Game.UpgradeSystem;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// The scripted player's plan, a simple one: keep clear of a bomb about to go off; walk into the way out once it is
/// open; with a full pile (or all that is wanted carried) buy the station's step when it can be paid and mining is
/// left to do, deliver to the stage each building is on, sell at a shop what is not wanted for what is short;
/// otherwise take a bonus close by, pick up items that fell out of reach, and mine the best block in reach of the
/// map. Things it could not do are left alone for a while.
/// </summary>
internal sealed class Planner
{
    /// <summary>How far a bonus pickup may lie, in metres, to be worth the walk.</summary>
    public const float BonusDetour = 9f;

    /// <summary>How far around the miner items lying out of the collector's reach are picked up.</summary>
    public const float StrayReach = 7f;

    /// <summary>How much nearer a block that gives what is scarce counts, as a share of its distance.</summary>
    public const float ScarceWeight = 0.35f;

    /// <summary>Seconds of game time a thing that could not be done is left alone.</summary>
    public const double SkipSeconds = 20;

    /// <summary>How much of the pick's reach is kept in hand when choosing where to stand at a block.</summary>
    public const float ReachMargin = 0.25f;

    private const int Candidates = 8;

    private readonly NavMeshPath _probe = new();
    private readonly Collider[] _nearby = new Collider[64];
    private readonly MineableEntity?[] _best = new MineableEntity?[Candidates];
    private readonly float[] _bestScore = new float[Candidates];
    private readonly List<(object Target, double Until)> _skipped = new();

    /// <summary>Leaves <paramref name="target"/> alone until <paramref name="time"/> + <see cref="SkipSeconds"/>.</summary>
    public void Skip(object target, double time)
    {
        _skipped.RemoveAll(s => ReferenceEquals(s.Target, target));
        _skipped.Add((target, time + SkipSeconds));
    }

    public void ForgetSkipped() => _skipped.Clear();

    private bool IsSkipped(object target, double time)
    {
        foreach (var (skipped, until) in _skipped)
        {
            if (ReferenceEquals(skipped, target) && until > time)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Why the last plan was to wait, for the log.</summary>
    public string WaitReason { get; private set; } = "";

    /// <summary>What to do next, seen from <paramref name="miner"/> (its feet) at game time <paramref name="time"/>.</summary>
    public Goal Next(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        WaitReason = "";
        if (Urgent(level, map, miner, time) is { } urgent)
        {
            return urgent;
        }
        var full = Ledger.PileFull(level);
        var blocksLeft = AnyBlock(level);
        if (full || WantedCarried(level) || !blocksLeft)
        {
            if (Purchase(level, map, miner, time) is { } buy)
            {
                return buy;
            }
            if (Delivery(level, map, miner, time) is { } deliver)
            {
                return deliver;
            }
            if (Sale(level, map, miner, time, full) is { } sell)
            {
                return sell;
            }
        }
        if (full)
        {
            WaitReason = "the pile is full and nothing carried can be spent";
            return Goal.Waiting;
        }
        if (Pickup(level, map, miner, time) is { } bonus)
        {
            return bonus;
        }
        if (Stray(level, map, miner, time) is { } stray)
        {
            return stray;
        }
        if (Block(level, map, miner, time) is { } block)
        {
            return block;
        }
        // Nothing to mine within reach of the map: bring what is carried where it is wanted.
        if (Delivery(level, map, miner, time) is { } last)
        {
            return last;
        }
        WaitReason = blocksLeft ? "no block is within reach of the map" : "no blocks are left and nothing carried can be spent";
        return Goal.Waiting;
    }

    /// <summary>What cannot wait, whatever is under way: a bomb about to go off nearby, or the way out standing open.</summary>
    public Goal? Urgent(LevelView level, LevelMap map, Vector3 miner, double time)
        => Flight(level, map, miner) ?? Exit(level, map, time);

    // ---- Danger. ----

    /// <summary>Away from the nearest bomb that swells (its collider is off, it goes off in a moment) when the miner is inside its blast.</summary>
    private Goal? Flight(LevelView level, LevelMap map, Vector3 miner)
    {
        foreach (var bomb in level.Bombs)
        {
            if (!IsSwelling(bomb))
            {
                continue;
            }
            var centre = bomb.Transform.Position;
            var danger = bomb.Radius + 1f;
            if (Places.Flat(miner, centre) >= danger)
            {
                continue;
            }
            if (Refuge(map, miner, centre, danger + 0.5f) is { } refuge)
            {
                return new Goal(GoalKind.Flee, refuge, bomb);
            }
        }
        return null;
    }

    /// <summary>A bomb whose fuse has caught: it has no hit points left and its collider is off, and it is not gone yet.</summary>
    public static bool IsSwelling(MineableBomb bomb)
        => !bomb.IsDestroyed && !bomb.SceneObject.IsDestroyPending && bomb.SelfCollider is { Enabled: false };

    /// <summary>A point of the map at least <paramref name="distance"/> from <paramref name="danger"/>, straight away from it first, then turning either way.</summary>
    private Vector3? Refuge(LevelMap map, Vector3 miner, Vector3 danger, float distance)
    {
        var away = new Vector2(miner.X - danger.X, miner.Z - danger.Z);
        var heading = away.LengthSquared() > 1e-6f ? MathF.Atan2(away.Y, away.X) : 0f;
        for (var turn = 0; turn < 8; turn++)
        {
            var angle = heading + (turn % 2 == 0 ? 1 : -1) * ((turn + 1) / 2) * MathF.PI / 4f;
            var want = new Vector3(danger.X + MathF.Cos(angle) * distance, miner.Y, danger.Z + MathF.Sin(angle) * distance);
            if (map.Nearest(want, 1.5f, out var point) && Places.Flat(point, danger) >= distance - 0.6f && map.Path(miner, point, _probe))
            {
                return point;
            }
        }
        return null;
    }

    // ---- The way out. ----

    private Goal? Exit(LevelView level, LevelMap map, double time)
    {
        foreach (var exit in level.Exits)
        {
            if (exit.IsDestroyed || !exit.IsActiveAndEnabled || IsSkipped(exit, time) || LevelView.Trigger(exit.SceneObject) is not { } trigger)
            {
                continue;
            }
            if (trigger.IsActiveAndEnabled && Places.InTrigger(map, trigger, out var stand))
            {
                return new Goal(GoalKind.Exit, stand, exit);
            }
        }
        return null;
    }

    // ---- Spending. ----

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
            if (shop.IsDestroyed || !shop.IsActiveAndEnabled || IsSkipped(shop, time) || shop.rates.storageStone is not { } taken
                || shop.rates.configGold is not { } paid || Ledger.StorageOf(paid) is not { } pays || pays == taken
                || LevelView.Trigger(shop.SceneObject) is not { } trigger)
            {
                continue;
            }
            var spare = taken.Amount - Ledger.Need(level, taken);
            var lacking = Ledger.Missing(level, pays);
            if (spare < 1 || lacking < 1 || !(full || Ledger.Scarce(level, pays)))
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

    // ---- Gathering. ----

    /// <summary>A bonus pickup close by that is still there to take.</summary>
    private Goal? Pickup(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        foreach (var pickup in level.Bonuses)
        {
            if (pickup.IsDestroyed || !pickup.IsActiveAndEnabled || IsSkipped(pickup, time)
                || Places.Flat(pickup.Transform.Position, miner) > BonusDetour)
            {
                continue;
            }
            if (Places.InTrigger(map, pickup, out var stand) && map.Path(miner, stand, _probe) && _probe.Length <= BonusDetour * 1.5f)
            {
                return new Goal(GoalKind.Bonus, stand, pickup);
            }
        }
        return null;
    }

    /// <summary>The nearest item the collector would take that lies out of its reach but within <see cref="StrayReach"/>.</summary>
    private Goal? Stray(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        if (level.Collector is not { } collector)
        {
            return null;
        }
        var reach = collector.OverlapRadius;
        var hits = Physics.OverlapSphereNonAlloc(miner, StrayReach, _nearby, collector.OverlapLayer);
        Pickable? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < hits; i++)
        {
            if (!Pickable.ColliderAssociation.TryGetValue(_nearby[i], out var item) || item.IsDestroyed || item.Config == null
                || !collector.Storages.Contains(item.Config) || !IsLying(item) || IsSkipped(item, time))
            {
                continue;
            }
            var distance = Places.Flat(item.Transform.Position, miner);
            if (distance > reach * 0.8f && distance < bestDistance)
            {
                best = item;
                bestDistance = distance;
            }
        }
        Array.Clear(_nearby, 0, hits);
        if (best == null)
        {
            return null;
        }
        var ground = best.Transform.Position with { Y = miner.Y };
        if (map.Nearest(ground, reach * 0.7f, out var stand) && map.Path(miner, stand, _probe))
        {
            return new Goal(GoalKind.Collect, stand, best);
        }
        Skip(best, time);
        return null;
    }

    /// <summary>An item that has come down and lies on the floor (one still in the air may yet land in reach).</summary>
    private static bool IsLying(Pickable item) => item.Transform.Position.Y <= Pickable.FloorY + 0.3f;

    private static bool AnyBlock(LevelView level)
    {
        foreach (var block in level.Blocks)
        {
            if (Ledger.Alive(block))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The block to mine: among the few nearest (those giving what is scarce count nearer), the first the map reaches
    /// within a pick's length of. Blocks not in reach of the map are left for later, when mining has opened the way.
    /// </summary>
    private Goal? Block(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        Array.Clear(_best);
        Array.Fill(_bestScore, float.PositiveInfinity);
        PickableStorage? scarce = null;
        foreach (var storage in level.Storages)
        {
            if (Ledger.Scarce(level, storage))
            {
                scarce = storage;
                break;
            }
        }
        foreach (var block in level.Blocks)
        {
            if (!Ledger.Alive(block) || IsSkipped(block, time))
            {
                continue;
            }
            var score = Vector3.Distance(block.Transform.Position, miner);
            if (scarce != null && Ledger.Yield(block, scarce) > 0f)
            {
                score *= ScarceWeight;
            }
            Rank(block, score);
        }
        var reach = level.Reach;
        for (var i = 0; i < Candidates && _best[i] is { } block; i++)
        {
            if (Places.InReach(map, block.Transform.Position, reach, ReachMargin, out var stand) && map.Path(miner, stand, _probe))
            {
                return new Goal(GoalKind.Mine, stand, block);
            }
        }
        return FarBlock(level, map, miner, time, scarce);
    }

    /// <summary>The nearest block of all that the map reaches, when none of the nearest few is: slower, and rarely needed.</summary>
    private Goal? FarBlock(LevelView level, LevelMap map, Vector3 miner, double time, PickableStorage? scarce)
    {
        Goal? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var block in level.Blocks)
        {
            if (!Ledger.Alive(block) || IsSkipped(block, time))
            {
                continue;
            }
            var score = Vector3.Distance(block.Transform.Position, miner) * (scarce != null && Ledger.Yield(block, scarce) > 0f ? ScarceWeight : 1f);
            if (score < bestScore && Places.InReach(map, block.Transform.Position, level.Reach, ReachMargin, out var stand)
                && map.Path(miner, stand, _probe))
            {
                bestScore = score;
                best = new Goal(GoalKind.Mine, stand, block);
            }
        }
        return best;
    }

    private void Rank(MineableEntity block, float score)
    {
        if (score >= _bestScore[Candidates - 1])
        {
            return;
        }
        var i = Candidates - 1;
        while (i > 0 && _bestScore[i - 1] > score)
        {
            _bestScore[i] = _bestScore[i - 1];
            _best[i] = _best[i - 1];
            i--;
        }
        _bestScore[i] = score;
        _best[i] = block;
    }
}

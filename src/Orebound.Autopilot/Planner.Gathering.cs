using System.Numerics;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>The plan's gathering: bonus pickups close by, items lying out of reach, the block to mine.</summary>
internal sealed partial class Planner
{
    private const int Candidates = 8;

    private readonly Collider[] _nearby = new Collider[64];
    private readonly MineableEntity?[] _best = new MineableEntity?[Candidates];
    private readonly float[] _bestScore = new float[Candidates];
    private readonly List<MineableEntity> _ring = new();

    /// <summary>The storages more of which is of use, as seen at the start of this plan's gathering.</summary>
    private readonly List<PickableStorage> _useful = new();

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
        var picky = Useful(level);
        var hits = level.Colliders.OverlapSphereNonAlloc(miner, StrayReach, _nearby, collector.OverlapLayer);
        Pickable? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < hits; i++)
        {
            if (!Pickable.ColliderAssociation.TryGetValue(_nearby[i], out var item) || item.IsDestroyed || item.Config == null
                || !collector.Storages.Contains(item.Config) || !IsLying(item) || IsSkipped(item, time)
                || picky && (Ledger.StorageOf(item.Config) is not { } kept || !_useful.Contains(kept)))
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
        if (map.Nearest(ground, reach * 0.7f, out var stand) && map.Path(miner, stand, _probe) && _probe.Length <= StrayReach * 1.5f)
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
    /// The quarry is looked at ring by ring of cells round the miner, only as far out as a nearer block could be.
    /// </summary>
    private Goal? Block(LevelView level, LevelMap map, Vector3 miner, double time)
    {
        // A block that gives only what nobody wants any more would fill the pile with it for good: those come last.
        var picky = Useful(level);
        return Block(level, map, miner, time, picky) ?? (picky ? Block(level, map, miner, time, usefulOnly: false) : null);
    }

    /// <summary>Fills <see cref="_useful"/>; true when some storages are of use and others not.</summary>
    private bool Useful(LevelView level)
    {
        _useful.Clear();
        foreach (var storage in level.Storages)
        {
            if (Ledger.Wanted(level, storage))
            {
                _useful.Add(storage);
            }
        }
        return _useful.Count > 0 && _useful.Count < level.Storages.Count;
    }

    private bool IsUseful(MineableEntity block)
    {
        foreach (var storage in _useful)
        {
            if (Ledger.Yield(block, storage) > 0f)
            {
                return true;
            }
        }
        return false;
    }

    private Goal? Block(LevelView level, LevelMap map, Vector3 miner, double time, bool usefulOnly)
    {
        Array.Clear(_best);
        Array.Fill(_bestScore, float.PositiveInfinity);
        PickableStorage? scarce = null;
        foreach (var storage in level.Storages)
        {
            if (Ledger.Scarce(level, storage, time))
            {
                scarce = storage;
                break;
            }
        }
        var quarry = level.Quarry;
        var nearest = scarce != null ? ScarceWeight : 1f;
        for (var ring = 0; ring <= quarry.Rings && Quarry.RingDistance(ring) * nearest < _bestScore[Candidates - 1]; ring++)
        {
            quarry.Ring(miner, ring, _ring);
            foreach (var block in _ring)
            {
                if (!IsSkipped(block, time) && (!usefulOnly || IsUseful(block)))
                {
                    Rank(block, Score(block, miner, scarce));
                }
            }
        }
        _ring.Clear();
        var reach = level.Reach;
        for (var i = 0; i < Candidates && _best[i] is { } block; i++)
        {
            if (Places.InReach(map, block.Transform.Position, reach, ReachMargin, out var stand) && map.Path(miner, stand, _probe))
            {
                return new Goal(GoalKind.Mine, stand, block);
            }
        }
        return FarBlock(level, map, miner, time, scarce, usefulOnly);
    }

    /// <summary>How far a block counts as: its distance, a block that gives what is scarce as a third as far.</summary>
    private static float Score(MineableEntity block, Vector3 miner, PickableStorage? scarce)
    {
        var score = Vector3.Distance(block.Transform.Position, miner);
        return scarce != null && Ledger.Yield(block, scarce) > 0f ? score * ScarceWeight : score;
    }

    /// <summary>The nearest block of all that the map reaches, when none of the nearest few is: slower, and rarely needed.</summary>
    private Goal? FarBlock(LevelView level, LevelMap map, Vector3 miner, double time, PickableStorage? scarce, bool usefulOnly)
    {
        Goal? best = null;
        var bestScore = float.PositiveInfinity;
        var quarry = level.Quarry;
        var nearest = scarce != null ? ScarceWeight : 1f;
        for (var ring = 0; ring <= quarry.Rings && Quarry.RingDistance(ring) * nearest < bestScore; ring++)
        {
            quarry.Ring(miner, ring, _ring);
            foreach (var block in _ring)
            {
                if (IsSkipped(block, time) || usefulOnly && !IsUseful(block))
                {
                    continue;
                }
                var score = Score(block, miner, scarce);
                if (score < bestScore && Places.InReach(map, block.Transform.Position, level.Reach, ReachMargin, out var stand)
                    && map.Path(miner, stand, _probe))
                {
                    bestScore = score;
                    best = new Goal(GoalKind.Mine, stand, block);
                }
            }
        }
        _ring.Clear();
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

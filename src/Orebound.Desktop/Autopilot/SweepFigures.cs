using System.Globalization;
using System.Numerics;
using Game.BuildingSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// Two figures of a level for the seed sweep, read as a person watching would: the longest time the miner stood
/// with a block in the pick's reach while the pick did not swing (a miner idle beside rock), and the stone it set out
/// with on each trip to a site that the full bag sent it on, against the bag's size (a bag so full of gold that trips
/// of stone shrink). Trips with room left in the bag (everything wanted carried, the last of a level) say nothing of
/// that and are not counted.
/// </summary>
internal sealed class SweepFigures
{
    /// <summary>Flat metres the miner may move between two looks and still be standing.</summary>
    private const float StandingMetres = 0.02f;

    private readonly Collider[] _near = new Collider[32];
    private double _lastTime = double.NaN;
    private Vector3 _lastMiner;
    private double _idleFor;

    /// <summary>The longest stand by a block in reach without a swing, in seconds of game time.</summary>
    public double LongestIdle { get; private set; }

    /// <summary>Trips of stone a full bag sent the miner on.</summary>
    public int Trips { get; private set; }

    /// <summary>The smallest of them: the stone carried and the bag's limit as it set out; (0, 0) when none.</summary>
    public (long Stone, long Bag) ShortestTrip { get; private set; }

    /// <summary>Starts afresh for a new level.</summary>
    public void Begin()
    {
        _lastTime = double.NaN;
        _idleFor = 0;
        LongestIdle = 0;
        Trips = 0;
        ShortestTrip = (0, 0);
    }

    /// <summary>One look, before a frame: how long the miner has stood idle by rock, and the stone at the sites.</summary>
    public void Watch(LevelView level, double now)
    {
        if (!level.MinerPresent)
        {
            return;
        }
        var miner = level.Miner!.Transform.Position;
        var dt = double.IsNaN(_lastTime) ? 0 : now - _lastTime;
        var standing = Vector2.Distance(new Vector2(miner.X, miner.Z), new Vector2(_lastMiner.X, _lastMiner.Z)) <= StandingMetres;
        if (dt > 0 && standing && BlockInReach(level, miner) && !Swinging(level))
        {
            _idleFor += dt;
            LongestIdle = Math.Max(LongestIdle, _idleFor);
        }
        else if (dt > 0)
        {
            _idleFor = 0;
        }
        _lastTime = now;
        _lastMiner = miner;
    }

    /// <summary>An errand begins: a delivery of stone with the bag full is a trip, its share of stone counted.</summary>
    public void SetOut(in Goal goal, LevelView level)
    {
        if (goal.Kind != GoalKind.Deliver || goal.Target is not StateConstruction { Storage: { } storage } || Ledger.KindName(storage) != "stone"
            || !Ledger.PileFull(level) || level.Carry is not { Limit: > 0 } bag)
        {
            return;
        }
        var stone = storage.Amount;
        if (Trips == 0 || stone * ShortestTrip.Bag < ShortestTrip.Stone * bag.Limit)
        {
            ShortestTrip = (stone, bag.Limit);
        }
        Trips++;
    }

    /// <summary>The figures as the log says them.</summary>
    public string Words(string levelName)
    {
        var trips = Trips == 0
            ? "no stone trip counted"
            : $"{Trips} stone trip(s), the shortest {ShortestTrip.Stone} of a {ShortestTrip.Bag} bag";
        return $"figures of '{levelName}': the longest stand by a block in reach without a swing " +
            $"{LongestIdle.ToString("F1", CultureInfo.InvariantCulture)} s; {trips}";
    }

    private bool BlockInReach(LevelView level, Vector3 miner)
    {
        if (level.Interactor is not { } pick)
        {
            return false;
        }
        var count = Physics.OverlapSphereNonAlloc(miner, pick.OverlapRadius, _near, pick.OverlapMask);
        var found = false;
        for (var i = 0; i < count && !found; i++)
        {
            found = MineableEntity.ColliderAssociation.TryGetValue(_near[i], out var block) && Ledger.Alive(block)
                && Vector3.Distance(_near[i].Transform.Position, miner) <= pick.OverlapRadius;
        }
        Array.Clear(_near, 0, count);
        return found;
    }

    private static bool Swinging(LevelView level) => level.Interactor?.InteractAnimator?.GetBool(MinerInteractor.MineParameter) ?? false;
}

using System.Globalization;
using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// Two figures of a level for the seed sweep, read as a person watching would: the longest time the miner stood
/// with a block in the pick's reach while the pick did not swing (a miner idle beside rock), and the stone carried to
/// sites trip by trip against the bag's size (a bag so full of gold that trips of stone shrink). A trip is one visit:
/// the stone counted at the sites going up, until it has not gone up for <see cref="TripGapSeconds"/>. The last trip
/// of a level, after which no site wants stone, may be as small as what was missing and is not counted.
/// </summary>
internal sealed class SweepFigures
{
    /// <summary>Seconds of game time without stone handed over that end a trip.</summary>
    public const double TripGapSeconds = 1.5;

    /// <summary>Flat metres the miner may move between two looks and still be standing.</summary>
    private const float StandingMetres = 0.02f;

    private readonly Collider[] _near = new Collider[32];
    private double _lastTime = double.NaN;
    private Vector3 _lastMiner;
    private double _idleFor;
    private long _tripStart = -1;
    private long _tripLast;
    private long _tripLimit;
    private double _tripLastAt;

    /// <summary>The longest stand by a block in reach without a swing, in seconds of game time.</summary>
    public double LongestIdle { get; private set; }

    /// <summary>Stone trips counted (the last of the level not among them).</summary>
    public int Trips { get; private set; }

    /// <summary>The smallest trip counted: the stone handed over and the bag's limit at its start; (0, 0) when none.</summary>
    public (long Stone, long Bag) ShortestTrip { get; private set; }

    /// <summary>Starts afresh for a new level.</summary>
    public void Begin()
    {
        _lastTime = double.NaN;
        _idleFor = 0;
        _tripStart = -1;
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
        WatchTrips(level, now);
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

    private void WatchTrips(LevelView level, double now)
    {
        var stone = Delivered(level, out var wanted);
        if (_tripStart < 0)
        {
            _tripStart = stone;
            _tripLast = stone;
            _tripLastAt = double.NegativeInfinity;
            return;
        }
        if (stone > _tripLast)
        {
            if (now - _tripLastAt > TripGapSeconds)
            {
                // A new visit: the one before ended a while ago.
                _tripStart = _tripLast;
                _tripLimit = level.Carry?.Limit ?? 0;
            }
            _tripLast = stone;
            _tripLastAt = now;
            return;
        }
        if (_tripLastAt > double.NegativeInfinity && now - _tripLastAt > TripGapSeconds && _tripLast > _tripStart)
        {
            if (wanted)
            {
                var size = _tripLast - _tripStart;
                if (Trips == 0 || size * Math.Max(1, ShortestTrip.Bag) < ShortestTrip.Stone * Math.Max(1, _tripLimit))
                {
                    ShortestTrip = (size, _tripLimit);
                }
                Trips++;
            }
            _tripStart = _tripLast;
        }
    }

    // The stone counted at every site of the level, and whether any site still wants stone.
    private static long Delivered(LevelView level, out bool wanted)
    {
        long sum = 0;
        wanted = false;
        foreach (var building in level.Buildings)
        {
            if (building.IsDestroyed)
            {
                continue;
            }
            foreach (var stage in building.stages)
            {
                if (stage?.GetComponent<Game.BuildingSystem.StateConstruction>() is { Storage: { } storage } site && Ledger.KindName(storage) == "stone")
                {
                    sum += site._Data.stoneInBuild;
                }
            }
            if (Ledger.OpenSite(building) is { Storage: { } open } && Ledger.KindName(open) == "stone")
            {
                wanted = true;
            }
        }
        return sum;
    }
}

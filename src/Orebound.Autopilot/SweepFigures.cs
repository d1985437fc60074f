using System.Globalization;
using Game.BuildingSystem;

namespace Orebound.Autopilot;

/// <summary>
/// Two figures of a level for the seed sweep, read as a person watching would: the longest time the miner stood
/// with a block in the pick's reach while the pick did not swing (a miner idle beside rock), and the stone it set out
/// with on each trip to a site that the full bag sent it on, against the bag's size (a bag so full of gold that trips
/// of stone shrink). Trips with room left in the bag (everything wanted carried, the last of a level) say nothing of
/// that and are not counted.
/// </summary>
internal sealed class SweepFigures
{
    private readonly IdleWatch _idle = new();

    /// <summary>Trips of stone a full bag sent the miner on.</summary>
    public int Trips { get; private set; }

    /// <summary>The smallest of them: the stone carried and the bag's limit as it set out; (0, 0) when none.</summary>
    public (long Stone, long Bag) ShortestTrip { get; private set; }

    /// <summary>Starts afresh for a new level.</summary>
    public void Begin()
    {
        _idle.Reset();
        Trips = 0;
        ShortestTrip = (0, 0);
    }

    /// <summary>One look in a frame of play: how long the miner has stood idle by rock.</summary>
    public void Watch(LevelView level, double now) => _idle.Observe(level, now);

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
            $"{_idle.Longest.ToString("F2", CultureInfo.InvariantCulture)} s; {trips}";
    }
}

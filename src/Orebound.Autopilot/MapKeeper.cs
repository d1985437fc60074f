using System.Numerics;
using Orebound.Engine;

namespace Orebound.Autopilot;

/// <summary>
/// Keeps the scripted player's map of the level fresh enough: built when the level starts, and again when what it is
/// built from has changed (blocks mined, building stages, pads there), at most every <see cref="Every"/> seconds of
/// game time, sooner when nothing is found or the miner is stuck. An older map only lacks ways mining has opened. On a
/// wide level those rebuilds are of the miner's surroundings; the whole level's map is built afresh before a walk
/// out of them (a trip to a building, the way out), and when the miner got stuck. Rebuilds after the first run off the
/// frame: each is taken in <see cref="TakeInAfter"/> frames after it started (<see cref="Tick"/>), the map in use
/// answering meanwhile, and none starts while one is still to be taken in.
/// </summary>
internal sealed class MapKeeper
{
    /// <summary>Seconds of game time between two rebuilds at most while the level changes (the first level's costs ~1.4 ms).</summary>
    public const double Every = 4.0;

    /// <summary>Seconds between two rebuilds at most when one is needed now.</summary>
    public const double Soonest = 0.25;

    /// <summary>
    /// Frames of play between a rebuild's start and its use (waited for then if it is not done): a count of frames,
    /// not the machine's time, so a run comes out the same on a fast machine and a slow one. The whole level's build
    /// of the third level takes 4–7 ms; eight frames are 33 ms at 240 a second, 133 ms at 60.
    /// </summary>
    public const int TakeInAfter = 8;

    private long _frame;
    private long _startedFrame;
    private double _builtAt = double.NegativeInfinity;
    private double _wholeBuiltAt = double.NegativeInfinity;
    private bool _blocksWent;
    private long _rest = -1;

    public MapKeeper(World world) => Map = new LevelMap(world);

    public LevelMap Map { get; }

    /// <summary>Builds the whole map of the level now (when it starts).</summary>
    public void Build(LevelView level, double now)
    {
        Map.Build(level);
        _builtAt = _wholeBuiltAt = now;
        _blocksWent = false;
        _rest = Buildings(level);
    }

    /// <summary>Counts a frame of play and takes in the rebuild started <see cref="TakeInAfter"/> frames ago. True when it did: ways planned before may have changed.</summary>
    public bool Tick()
    {
        _frame++;
        if (!Map.IsBuilding || _frame - _startedFrame < TakeInAfter)
        {
            return false;
        }
        Map.TakeIn();
        return true;
    }

    /// <summary>Starts building the whole map again: <paramref name="collect"/>, from the level's colliders anew.</summary>
    private void StartWhole(LevelView level, double now, bool collect)
    {
        Map.StartWhole(collect);
        _startedFrame = _frame;
        _builtAt = _wholeBuiltAt = now;
        _blocksWent = false;
        _rest = Buildings(level);
    }

    /// <summary>Starts building the whole map afresh before a walk from <paramref name="from"/> to <paramref name="to"/> that only it answers, when it is older than the surroundings'. True when it did.</summary>
    public bool ForWalk(LevelView level, Vector3 from, Vector3 to, double now)
    {
        if (Map.IsBuilding || !Map.IsSplit || !Map.WholeIsOlder || !Map.LeavesNear(from, to) || now - _wholeBuiltAt < Soonest)
        {
            return false;
        }
        Map.Prune();
        StartWhole(level, now, collect: false);
        return true;
    }

    /// <summary>
    /// Starts building the map again when the level has changed since, at most every <see cref="Every"/> seconds or, when
    /// <paramref name="soon"/> (nothing was found), every <see cref="Soonest"/>; <paramref name="force"/>: even when
    /// nothing seems to have changed (the miner got stuck where the map has a way). On a wide level, blocks mined
    /// rebuild the miner's surroundings; a building's stage or a pad (far from the mining, often), finding nothing
    /// on surroundings newer than the whole, or getting stuck rebuild the whole level's map (from the level's colliders
    /// anew for a building, a pad or getting stuck). True when it started.
    /// </summary>
    public bool Refresh(LevelView level, Vector3 miner, double now, bool soon = false, bool force = false)
    {
        if (Map.IsBuilding || now - _builtAt < (soon || force ? Soonest : Every))
        {
            return false;
        }
        _blocksWent |= Map.Prune();
        var rest = Buildings(level);
        var lost = soon && Map.IsSplit && Map.WholeIsOlder;
        if (!force && !lost && !_blocksWent && rest == _rest)
        {
            return false;
        }
        if (!Map.IsSplit || force || lost || rest != _rest)
        {
            StartWhole(level, now, collect: force || rest != _rest);
            if (!force || !Map.IsSplit)
            {
                return true;
            }
        }
        Map.StartNear(miner);
        _startedFrame = _frame;
        _builtAt = now;
        _blocksWent = false;
        return true;
    }

    /// <summary>A number that changes whenever the rest of what the map is built from may have: building stages, pads there.</summary>
    private static long Buildings(LevelView level)
    {
        long stages = 0;
        foreach (var building in level.Buildings)
        {
            stages = stages * 31 + building.Stage();
        }
        long pads = 0;
        foreach (var pad in level.Avoided)
        {
            pads = pads * 2 + (pad.IsActiveAndEnabled ? 1 : 0);
        }
        return stages * 100_003 + pads;
    }
}

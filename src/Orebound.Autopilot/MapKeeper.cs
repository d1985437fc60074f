using System.Numerics;
using Orebound.Engine;

namespace Orebound.Autopilot;

/// <summary>
/// Keeps the scripted player's map of the level fresh enough: built when the level starts, and again when what it is
/// built from has changed (blocks mined, building stages, pads there), at most every <see cref="Every"/> seconds of
/// game time, sooner when nothing is found or the miner is stuck. An older map only lacks ways mining has opened. On a
/// wide level those rebuilds are of the miner's surroundings; the whole level's map is built afresh before a walk
/// out of them (a trip to a building, the way out), and when the miner got stuck.
/// </summary>
internal sealed class MapKeeper
{
    /// <summary>Seconds of game time between two rebuilds at most while the level changes (the first level's costs ~1.4 ms).</summary>
    public const double Every = 4.0;

    /// <summary>Seconds between two rebuilds at most when one is needed now.</summary>
    public const double Soonest = 0.25;

    private double _builtAt = double.NegativeInfinity;
    private double _wholeBuiltAt = double.NegativeInfinity;
    private long _blocks = -1;
    private long _rest = -1;

    public MapKeeper(World world) => Map = new LevelMap(world);

    public LevelMap Map { get; }

    /// <summary>Builds the whole map of the level.</summary>
    public void Build(LevelView level, double now)
    {
        Map.Build(level);
        _builtAt = _wholeBuiltAt = now;
        _blocks = Blocks(level);
        _rest = Buildings(level);
    }

    /// <summary>Builds the whole map afresh before a walk from <paramref name="from"/> to <paramref name="to"/> that only it answers, when it is older than the surroundings'. True when it did.</summary>
    public bool ForWalk(LevelView level, Vector3 from, Vector3 to, double now)
    {
        if (!Map.IsSplit || !Map.WholeIsOlder || !Map.LeavesNear(from, to) || now - _wholeBuiltAt < Soonest)
        {
            return false;
        }
        Build(level, now);
        return true;
    }

    /// <summary>
    /// Builds the map again when the level has changed since, at most every <see cref="Every"/> seconds or, when
    /// <paramref name="soon"/> (nothing was found), every <see cref="Soonest"/>; <paramref name="force"/>: even when
    /// nothing seems to have changed (the miner got stuck where the map has a way). On a wide level, blocks mined
    /// rebuild the miner's surroundings; a building's stage or a pad (far from the mining, often), finding nothing
    /// on surroundings newer than the whole, or getting stuck rebuild the whole level's map. True when it did.
    /// </summary>
    public bool Refresh(LevelView level, Vector3 miner, double now, bool soon = false, bool force = false)
    {
        if (now - _builtAt < (soon || force ? Soonest : Every))
        {
            return false;
        }
        var blocks = Blocks(level);
        var rest = Buildings(level);
        var lost = soon && Map.IsSplit && Map.WholeIsOlder;
        if (!force && !lost && blocks == _blocks && rest == _rest)
        {
            return false;
        }
        if (!Map.IsSplit || force || lost || rest != _rest)
        {
            Build(level, now);
            if (!force || !Map.IsSplit)
            {
                return true;
            }
        }
        Map.BuildNear(miner);
        _builtAt = now;
        _blocks = blocks;
        return true;
    }

    /// <summary>A number that changes whenever blocks go: those standing.</summary>
    private static long Blocks(LevelView level)
    {
        long blocks = 0;
        foreach (var block in level.Blocks)
        {
            blocks += Ledger.Alive(block) ? 1 : 0;
        }
        foreach (var bomb in level.Bombs)
        {
            blocks += Ledger.Alive(bomb) ? 1 : 0;
        }
        return blocks;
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

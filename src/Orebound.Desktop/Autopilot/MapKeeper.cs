using Orebound.Engine;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// Keeps the scripted player's map of the level fresh enough: built when the level starts, and again when what it is
/// built from has changed (blocks mined, building stages, pads there), at most every <see cref="Every"/> seconds of
/// game time, sooner when nothing is found or the miner is stuck. An older map only lacks ways mining has opened.
/// </summary>
internal sealed class MapKeeper
{
    /// <summary>Seconds of game time between two rebuilds at most while the level changes (the first level's costs ~1.4 ms).</summary>
    public const double Every = 4.0;

    /// <summary>Seconds between two rebuilds at most when one is needed now.</summary>
    public const double Soonest = 0.25;

    private double _builtAt = double.NegativeInfinity;
    private long _signature = -1;

    public MapKeeper(World world) => Map = new LevelMap(world);

    public LevelMap Map { get; }

    public void Build(LevelView level, double now)
    {
        Map.Build(level);
        _builtAt = now;
        _signature = Signature(level);
    }

    /// <summary>
    /// Builds the map again when the level has changed since, at most every <see cref="Every"/> seconds or, when
    /// <paramref name="soon"/>, every <see cref="Soonest"/>; <paramref name="force"/>: even when nothing seems to have
    /// changed (the miner got stuck where the map has a way). True when it did.
    /// </summary>
    public bool Refresh(LevelView level, double now, bool soon = false, bool force = false)
    {
        if (now - _builtAt < (soon || force ? Soonest : Every) || !force && Signature(level) == _signature)
        {
            return false;
        }
        Build(level, now);
        return true;
    }

    /// <summary>A number that changes whenever what the map is built from may have: blocks standing, building stages, pads there.</summary>
    private static long Signature(LevelView level)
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
        long stages = 0;
        foreach (var building in level.Buildings)
        {
            stages = stages * 31 + building._Data.currentStageBuilding;
        }
        long pads = 0;
        foreach (var pad in level.Avoided)
        {
            pads = pads * 2 + (pad.IsActiveAndEnabled ? 1 : 0);
        }
        return blocks + stages * 100_003 + pads * 7_919;
    }
}

using System.Numerics;
using Orebound.Engine.Navigation;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// The scripted player's plan, a simple one: keep clear of a bomb about to go off; walk into the way out once it is
/// open; with a full pile (or all that is wanted carried) buy the station's step when it can be paid and mining is
/// left to do, deliver to the stage each building is on, sell at a shop what is not wanted for what is short;
/// otherwise take a bonus close by, pick up items that fell out of reach, and mine the best block in reach of the
/// map. Where enemies fight, a badly hurt miner heals first. Things it could not do are left alone for a while.
/// </summary>
internal sealed partial class Planner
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

    /// <summary>For lengths of ways: the map's answer is written here, plan after plan.</summary>
    private readonly NavMeshPath _probe = new();
    private readonly SkipList _skipped = new();

    /// <summary>Leaves <paramref name="target"/> alone for <see cref="SkipSeconds"/> from game time <paramref name="time"/>.</summary>
    public void Skip(object target, double time) => _skipped.Add(target, time + SkipSeconds);

    public void ForgetSkipped() => _skipped.Clear();

    private bool IsSkipped(object target, double time) => _skipped.Contains(target, time);

    /// <summary>Why the last plan was to wait, for the log.</summary>
    public string WaitReason { get; private set; } = "";

    /// <summary>What to do next, seen from <paramref name="miner"/> (its feet) at game time <paramref name="time"/>.</summary>
    public Goal Next(LevelView level, LevelMap map, Vector3 miner, double time) => Next(level, map, miner, time, Threats.None);

    /// <summary>What to do next, with the fighting around the miner in mind.</summary>
    public Goal Next(LevelView level, LevelMap map, Vector3 miner, double time, in Threats threats)
    {
        WaitReason = "";
        if (Urgent(level, map, miner, time, threats) is { } urgent)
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

    /// <summary>What cannot wait, whatever is under way: a bomb about to go off nearby, the way out standing open, staying alive.</summary>
    public Goal? Urgent(LevelView level, LevelMap map, Vector3 miner, double time, in Threats threats)
        => Flight(level, map, miner) ?? Exit(level, map, time) ?? Survival(map, miner, threats);
}

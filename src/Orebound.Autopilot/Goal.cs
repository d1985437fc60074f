using System.Numerics;

namespace Orebound.Autopilot;

internal enum GoalKind
{
    /// <summary>Nothing worth doing: stand and look again soon.</summary>
    Wait,

    /// <summary>Stand next to a block until it is mined away.</summary>
    Mine,

    /// <summary>Walk over an item lying out of the collector's reach.</summary>
    Collect,

    /// <summary>Stand in a construction site while it takes what it needs.</summary>
    Deliver,

    /// <summary>Walk into an upgrade station to buy the step it offers.</summary>
    Buy,

    /// <summary>Stand in a shop until enough is sold.</summary>
    Sell,

    /// <summary>Walk into a bonus pickup.</summary>
    Bonus,

    /// <summary>Walk into the open way out.</summary>
    Exit,

    /// <summary>Get clear of a bomb about to go off.</summary>
    Flee,

    /// <summary>Stand in the healing zone of the miner's side until whole again.</summary>
    Heal,

    /// <summary>Fall back to a friendly tower, an enemy close and the miner hurt.</summary>
    Retreat,
}

/// <summary>
/// One thing the scripted player sets out to do: what, where to stand for it (a point of its map), the thing it is
/// about (a block, a site, a station, a shop, an item, a pickup, the exit, a bomb, a healing zone) and, for a sale,
/// how many units to sell.
/// </summary>
internal readonly record struct Goal(GoalKind Kind, Vector3 Point, object? Target = null, int Amount = 0)
{
    public static Goal Waiting => new(GoalKind.Wait, Vector3.Zero);

    /// <summary>
    /// How much a kind of errand matters when one under way could give way to another: getting clear of a bomb first,
    /// then the way out, healing, falling back, trips, bonuses, stray items, mining.
    /// </summary>
    public static int Rank(GoalKind kind) => kind switch
    {
        GoalKind.Flee => 9,
        GoalKind.Exit => 8,
        GoalKind.Heal => 7,
        GoalKind.Retreat => 6,
        GoalKind.Deliver or GoalKind.Buy or GoalKind.Sell => 5,
        GoalKind.Bonus => 3,
        GoalKind.Collect => 2,
        GoalKind.Mine => 1,
        _ => 0,
    };

    /// <summary>The same errand: the same kind about the same thing.</summary>
    public bool SameErrand(in Goal other) => Kind == other.Kind && ReferenceEquals(Target, other.Target);
}

using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// What each kind of goal means on the ground: when the miner is there, when the errand is done, what counts as
/// it getting on, and how long standing there without that is allowed before it is given up.
/// </summary>
internal static class Errands
{
    /// <summary>How near the standing point counts as there, over the ground.</summary>
    public const float Near = 0.25f;

    /// <summary>Goals that end well when standing there has had its time: waiting, and standing by a tower.</summary>
    public static bool EndsByStanding(GoalKind kind) => kind is GoalKind.Wait or GoalKind.Retreat;

    /// <summary>The trigger volume a goal is about, if it is one the miner walks into.</summary>
    public static Collider? TriggerOf(in Goal goal) => goal.Target switch
    {
        Collider pickup => pickup,
        Component c when goal.Kind is GoalKind.Deliver or GoalKind.Buy or GoalKind.Sell or GoalKind.Exit => LevelView.Trigger(c.SceneObject),
        _ => null,
    };

    /// <summary>True when standing where the miner is does the errand (it then stops and waits).</summary>
    public static bool Arrived(in Goal goal, LevelView level, Vector3 miner)
    {
        switch (goal.Kind)
        {
            case GoalKind.Mine when goal.Target is MineableEntity block:
                return Vector3.Distance(miner, block.Transform.Position) <= level.Reach - Planner.ReachMargin * 0.5f
                    || Places.Flat(miner, goal.Point) < Near;
            case GoalKind.Collect when goal.Target is Pickable item && level.Collector is { } collector:
                return Places.Flat(miner, item.Transform.Position) < collector.OverlapRadius * 0.75f;
            case GoalKind.Wait:
                return true;
            default:
                return Places.Flat(miner, goal.Point) < Near;
        }
    }

    /// <summary>True when the errand needs nothing more: the block is gone, the site has taken what was carried, the step is bought...</summary>
    public static bool Done(in Goal goal, in Start start, in Threats threats)
    {
        switch (goal.Kind)
        {
            case GoalKind.Heal:
                return threats.Health >= Planner.HealedShare || goal.Target is not Collider { IsActiveAndEnabled: true };
            case GoalKind.Retreat:
                return threats.Enemy is not { } enemy || threats.Health >= Planner.WaryShare && Places.Flat(enemy, goal.Point) > Planner.EnemyNear;
        }
        switch (goal.Target)
        {
            case MineableBomb bomb:
                return bomb.IsDestroyed || bomb.SceneObject.IsDestroyPending;
            case MineableEntity block:
                return !Ledger.Alive(block);
            case Pickable item:
                return item.IsDestroyed || !item.SceneObject.ActiveInHierarchy || item.SelfCollider is not { IsActiveAndEnabled: true };
            case StateConstruction site:
                return !site.IsTaking() || !site.IsActiveAndEnabled || site.Storage is not { Amount: > 0 };
            case ImprovementList station:
                return station.Step() != start.Count || Ledger.Offer(station) is not { } step || !Ledger.CanPay(step);
            case Shop shop:
                return shop.Takes() is not { } taken || taken.Amount < 1 || taken.Amount <= start.Amount - goal.Amount;
            case Collider pickup:
                return pickup.IsDestroyed || !pickup.IsActiveAndEnabled;
            default:
                return false;
        }
    }

    /// <summary>
    /// A number that changes while the errand gets on (hit points struck off, units taken); standing still while it
    /// keeps still is a stall. At a block, strikes at whatever block the pick has chosen count: the nearest goes first.
    /// </summary>
    public static long Progress(in Goal goal, LevelView level, in Threats threats) => goal.Kind == GoalKind.Heal ? (long)(threats.Health * 10_000f) : goal.Target switch
    {
        MineableEntity block => HitPoints(block) + (Struck(level) is { } struck && struck != block ? HitPoints(struck) * 1_000_003L : 0L),
        StateConstruction site => site.Delivered() + (site.Storage?.Amount ?? 0) * 1_000_000L,
        ImprovementList station => station.Step(),
        Shop shop when shop.Takes() is { } taken => taken.Amount,
        _ => 0,
    };

    private static long HitPoints(MineableEntity block) => block.Stage() * 100_000L + block.StageHitPoints();

    /// <summary>The block the pick is striking now, if any.</summary>
    private static MineableEntity? Struck(LevelView level)
        => level.Interactor?.closesCollider is { } target && MineableEntity.ColliderAssociation.TryGetValue(target, out var block) ? block : null;

    /// <summary>What the errand starts from: a station's step, a shop's storage before selling.</summary>
    public static Start StartOf(in Goal goal) => goal.Target switch
    {
        ImprovementList station => new Start(station.Step(), 0),
        Shop shop when shop.Takes() is { } taken => new Start(0, taken.Amount),
        _ => default,
    };

    /// <summary>Seconds of game time standing there may go without progress before the errand is given up.</summary>
    public static double Patience(GoalKind kind) => kind switch
    {
        GoalKind.Mine => 5,
        GoalKind.Deliver => 2,
        GoalKind.Sell => 1.5,
        GoalKind.Buy => 1,
        // The next level loads behind the loading panel: standing in the way out waits for it.
        GoalKind.Exit => 60,
        GoalKind.Flee => 6,
        // Healing comes every half second or so; standing at a tower, the plan is looked at again soon.
        GoalKind.Heal => 3,
        GoalKind.Retreat => 2,
        GoalKind.Wait => 0.5,
        _ => 2,
    };

    /// <summary>Goals whose effect comes when the miner walks in, so a miner already inside steps out first.</summary>
    public static bool WantsEntry(GoalKind kind) => kind is GoalKind.Buy;

    /// <summary>Where the errand began, for errands that end by a change: the station's step, the storage a sale takes from.</summary>
    public readonly record struct Start(int Count, long Amount);
}

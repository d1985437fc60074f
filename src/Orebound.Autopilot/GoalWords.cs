using System.Globalization;
using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Game.UpgradeSystem;
using Orebound.Engine;

namespace Orebound.Autopilot;

/// <summary>The log's words for what the scripted player sets out to do ("mining block at (3, 5)", "delivering 20 stone to 'Workshop'").</summary>
internal static class GoalWords
{
    public static string Of(in Goal goal, LevelView level) => goal.Target switch
    {
        _ when goal.Kind == GoalKind.Flee && goal.Target is Component bomb => $"keeping clear of the bomb at {At(bomb.Transform.Position)}",
        _ when goal.Kind == GoalKind.Mine && goal.Target is Component block => $"mining block at {At(block.Transform.Position)}",
        Pickable item => $"picking up {Kind(item)} lying at {At(item.Transform.Position)}",
        StateConstruction { Storage: { } storage } site => $"delivering {Math.Min(storage.Amount, site.StillNeeds())} {Ledger.KindName(storage)} to '{Owner(site)}'",
        ImprovementList station => $"buying {Offer(station)} at '{station.Name}'",
        Shop shop when shop.Takes() is { } taken => $"selling {goal.Amount} {Ledger.KindName(taken)} at '{shop.Name}'",
        _ when goal.Kind == GoalKind.Bonus && goal.Target is Component pickup => $"taking the bonus '{pickup.Name}'",
        _ when goal.Kind == GoalKind.Exit && goal.Target is Component exit => $"walking into the exit '{Owner(exit)}'",
        _ when goal.Kind == GoalKind.Heal && goal.Target is Component zone => $"hurt: healing at '{Owner(zone)}'",
        _ when goal.Kind == GoalKind.Retreat => $"hurt with an enemy close: falling back to the tower at {At(goal.Point)}",
        _ => "waiting",
    };

    /// <summary>A point over the ground, as a person reads it: "(3, 5)".</summary>
    public static string At(Vector3 p)
        => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");

    /// <summary>The name of the thing a component belongs to: the building of a site, the gate of an exit.</summary>
    public static string Owner(Component c)
    {
        var t = c.Transform;
        while (t.Parent != null)
        {
            t = t.Parent;
        }
        return t.SceneObject.Name;
    }

    private static string Kind(Pickable item) => item.Config is { } kind ? kind.Name.ToLowerInvariant() : "an item";

    private static string Offer(ImprovementList station)
    {
        if (Ledger.Offer(station) is not { } step)
        {
            return "nothing";
        }
        var costs = string.Join(" and ", step.price.Select(c => $"{c.count} {(c.storage == null ? "?" : Ledger.KindName(c.storage))}"));
        return $"'{step.Message}' for {costs}";
    }
}

using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// A side: who belongs to it (by scene object), which members are in play ("working") and which wait in a pool
/// ("free"), and which sides it fights. Bots and towers find their enemies only through these lists. The asset
/// outlives scene loads; its lists hold the members of the level loaded now, which remove themselves when destroyed.
/// </summary>
public sealed class Fraction : SharedAsset
{
    /// <summary>A member's scene object to its membership.</summary>
    [NonSerialized] public Dictionary<SceneObject, Targetable> GameObjectAssociation = new();

    /// <summary>Members enabled on an active object, in the order they became active.</summary>
    [NonSerialized] public List<Targetable> WorkingMembers = new();

    /// <summary>Members that exist but are inactive (pooled bots, the miner while respawning).</summary>
    [NonSerialized] public List<Targetable> FreeMembers = new();

    /// <summary>The sides this side fights, in the asset's order. Side A may list B without B listing A.</summary>
    public List<Fraction> Enemies = new();

    protected override void OnEnable()
    {
        GameObjectAssociation = new Dictionary<SceneObject, Targetable>();
        WorkingMembers = new List<Targetable>();
        FreeMembers = new List<Targetable>();
    }
}

using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// A fighter's membership of its side and the two entry points others reach it through: <see cref="hit"/> (a blow)
/// and <see cref="HealEvent"/>, which the scene data binds to the same object's <see cref="Alive"/>. A member is
/// always in exactly one of its side's lists: working while enabled on an active object, free otherwise.
/// </summary>
public sealed class Targetable : Component
{
    public Fraction? fraction;

    /// <summary>The damage entry point: attackers invoke it with the damage of one blow.</summary>
    public SceneEvent<int> hit = new();

    /// <summary>The healing entry point.</summary>
    public SceneEvent<int> HealEvent = new();

    /// <summary>When the member leaves play (deactivated, disabled, killed). Listeners come and go at run time.</summary>
    [NonSerialized] public SceneEvent DisabledEvent = new();

    public Fraction? FractionOfTargetable => fraction;

    protected override void Awake()
    {
        // Bound when the fighter is made, so a fight's first blows and heals allocate nothing.
        hit.ValidateBindings();
        HealEvent.ValidateBindings();
        if (fraction == null)
        {
            World.Log.Warning($"Targetable on '{Name}' belongs to no side: nobody will fight it.");
            return;
        }
        if (!fraction.GameObjectAssociation.TryAdd(SceneObject, this))
        {
            World.Log.Warning($"'{Name}' carries two memberships of side '{fraction.Name}': only the first counts.");
        }
        fraction.FreeMembers.Add(this);
    }

    protected override void OnEnable()
    {
        if (fraction == null)
        {
            return;
        }
        fraction.WorkingMembers.Add(this);
        fraction.FreeMembers.Remove(this);
    }

    protected override void OnDisable()
    {
        if (fraction != null)
        {
            fraction.FreeMembers.Add(this);
            fraction.WorkingMembers.Remove(this);
        }
        DisabledEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        if (fraction == null)
        {
            return;
        }
        if (fraction.GameObjectAssociation.TryGetValue(SceneObject, out var member) && member == this)
        {
            fraction.GameObjectAssociation.Remove(SceneObject);
        }
        fraction.FreeMembers.Remove(this);
    }
}

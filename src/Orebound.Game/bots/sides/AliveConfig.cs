using Orebound.Engine;
using Orebound.Engine.Serialization;

namespace Game.AISystem;

/// <summary>The hit points and the blow of one kind of fighter (a raider, a guard, the miner).</summary>
public sealed class AliveConfig : SharedAsset
{
    [SerializeField] private int _Health = 100;

    [SerializeField] private int _AttackDamage = 5;

    // Kept for the designers' sheets: a bot's reach is the state machine's fixed 2 units.
    [SerializeField] private float _AttackRange = 1f;

    /// <summary>Full hit points.</summary>
    public int Health => _Health;

    /// <summary>The damage of one blow by a fighter of this kind.</summary>
    public int AttackDamage => _AttackDamage;

    public float AttackRange => _AttackRange;

    /// <summary>Sets the values a content file would (tests and benchmarks build their fighters in code).</summary>
    public AliveConfig Setup(int health = 100, int attackDamage = 5, float attackRange = 1f)
    {
        _Health = health;
        _AttackDamage = attackDamage;
        _AttackRange = attackRange;
        return this;
    }
}

using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// A fighter's hit points. Every enabling starts at full health (a bot back from the pool, the miner after a
/// respawn); blows and heals arrive through the fighter's <see cref="Targetable"/> events, which the scene data binds
/// to <see cref="TakeDamage"/> and <see cref="TakeHeal"/>. At 0 the fighter is dead until enabled again.
/// </summary>
public sealed class Alive : Component
{
    /// <summary>Whenever the component is enabled, with the full hit points.</summary>
    public SceneEvent<int> OnEnableEvent = new();

    /// <summary>Once, when the hit points reach 0, after that blow's <see cref="TakeDamageEvent"/>.</summary>
    public SceneEvent DieEvent = new();

    /// <summary>After each blow taken, with the new hit points.</summary>
    public SceneEvent<int> TakeDamageEvent = new();

    /// <summary>After each heal taken, with the new hit points.</summary>
    public SceneEvent<int> TakeHealEvent = new();

    public AliveConfig? Config;

    [NonSerialized] private int _CurrentHP;

    /// <summary>True from enabling until the hit points reach 0.</summary>
    [NonSerialized] public bool isAlive;

    public float CurrentHP => _CurrentHP;

    private int Health => Config?.Health ?? 0;

    protected override void Awake()
    {
        if (Config == null)
        {
            World.Log.Warning($"Alive on '{Name}' has no Config: it has no hit points and falls at the first blow.");
        }
        // Bound now, when the fighter is made (a pool at a level's start), so a fight's first blows allocate nothing.
        OnEnableEvent.ValidateBindings();
        DieEvent.ValidateBindings();
        TakeDamageEvent.ValidateBindings();
        TakeHealEvent.ValidateBindings();
    }

    protected override void OnEnable()
    {
        isAlive = true;
        _CurrentHP = Health;
        OnEnableEvent.Invoke(Health);
    }

    /// <summary>Takes <paramref name="amount"/> hit points off a living fighter (a negative blow raises them, up to full).</summary>
    public void TakeDamage(int amount)
    {
        if (!isAlive)
        {
            return;
        }
        _CurrentHP = Clamp((long)_CurrentHP - amount);
        TakeDamageEvent.Invoke(_CurrentHP);
        if (_CurrentHP <= 0)
        {
            isAlive = false;
            DieEvent.Invoke();
        }
    }

    /// <summary>Gives a living fighter below full health <paramref name="amount"/> hit points, up to full.</summary>
    public void TakeHeal(int amount)
    {
        if (!isAlive || _CurrentHP >= Health)
        {
            return;
        }
        _CurrentHP = Clamp((long)_CurrentHP + amount);
        TakeHealEvent.Invoke(_CurrentHP);
    }

    // Worked out in 64 bits: a blow of int.MinValue must not wrap round to full health.
    private int Clamp(long hitPoints) => (int)Math.Clamp(hitPoints, 0L, Math.Max(0, Health));
}

using Game.MineableSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// Raises the damage of a pick strike while it runs, with the class's shared base damage: the first instance to
/// start records it, the last to stop writes it back, and an outside change meanwhile (an upgrade) becomes the base.
/// </summary>
public sealed class PowerUp : Bonus
{
    private static readonly List<PowerUp> Running = new();

    static PowerUp() => World.Starting += () =>
    {
        Running.Clear();
        defaultDamageMultiplier = 0;
        ExternalChangeDetected = false;
    };

    /// <summary>The running instances, in start order.</summary>
    public static IReadOnlyList<PowerUp> workers => Running;

    /// <summary>The damage to write back when the last instance stops.</summary>
    public static int defaultDamageMultiplier;

    /// <summary>Set while the class writes its bonus value back over an absorbed outside change.</summary>
    public static bool ExternalChangeDetected;

    public MineInteractorConfig? InteractorConfig;

    /// <summary>The strike damage while the bonus runs (written as it is, not multiplied).</summary>
    public int DamageMultiplier = 2;

    private Action<int>? _onChanged;

    public void Action()
    {
        var config = InteractorConfig;
        // Started twice (a record restored onto a running bonus): it is already counted.
        if (config == null || Running.Contains(this))
        {
            return;
        }
        if (Running.Count == 0)
        {
            defaultDamageMultiplier = config.HitDamage;
            config.HitDamage = DamageMultiplier;
        }
        Running.Add(this);
        config.HitDamageChangedEvent.AddListener(_onChanged ??= OnAnimationDamageChanged);
    }

    private void OnAnimationDamageChanged(int value)
    {
        var config = InteractorConfig!;
        if (ExternalChangeDetected || !StatBonus.StillHolds(config.HitDamage, value))
        {
            return; // its own write, or a change already absorbed by another instance
        }
        defaultDamageMultiplier = value;
        ExternalChangeDetected = true;
        config.HitDamage = DamageMultiplier;
        ExternalChangeDetected = false;
    }

    public void Deactivate()
    {
        if (_onChanged != null)
        {
            InteractorConfig?.HitDamageChangedEvent.RemoveListener(_onChanged);
        }
        // Only the instance that really stops writes the base back: a second stop must not undo a later upgrade.
        if (!Running.Remove(this) || Running.Count > 0 || InteractorConfig == null)
        {
            return;
        }
        InteractorConfig.HitDamage = defaultDamageMultiplier;
    }
}

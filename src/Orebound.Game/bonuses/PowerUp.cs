using Game.MineableSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>Raises the damage of a pick strike while it runs; an upgrade meanwhile becomes the damage it leaves behind.</summary>
public sealed class PowerUp : StatBonus<PowerUp>
{
    static PowerUp() => World.Starting += () =>
    {
        defaultDamageMultiplier = 0;
        ExternalChangeDetected = false;
    };

    /// <summary>The damage to write back when the last instance stops.</summary>
    public static int defaultDamageMultiplier;

    /// <summary>Set while the class writes its bonus value back over an absorbed outside change.</summary>
    public static bool ExternalChangeDetected;

    public MineInteractorConfig? InteractorConfig;

    /// <summary>The strike damage while the bonus runs (written as it is, not multiplied).</summary>
    public int DamageMultiplier = 2;

    private BoostedValue<int>? _damage;

    protected override bool HasConfig => InteractorConfig != null;

    protected override void StartValues(bool firstOfKind)
    {
        var config = InteractorConfig!;
        _damage ??= new(() => config.HitDamage, v => config.HitDamage = v, config.HitDamageChangedEvent, OnAnimationDamageChanged);
        _damage.Start(firstOfKind, ref defaultDamageMultiplier, DamageMultiplier);
    }

    private void OnAnimationDamageChanged(int value) => _damage!.Absorb(ref defaultDamageMultiplier, ref ExternalChangeDetected, value, DamageMultiplier);

    protected override void StopValues(bool lastOfKind) => _damage?.Stop(lastOfKind, defaultDamageMultiplier);
}

using Game.MineableSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>Raises the mining swing's speed while it runs; an upgrade meanwhile becomes the speed it leaves behind.</summary>
public sealed class MiningSpeed : StatBonus<MiningSpeed>
{
    static MiningSpeed() => World.Starting += () =>
    {
        defaultSpeedMultiplier = 0f;
        ExternalChangeDetected = false;
    };

    /// <summary>The speed to write back when the last instance stops.</summary>
    public static float defaultSpeedMultiplier;

    /// <summary>Set while the class writes its bonus value back over an absorbed outside change.</summary>
    public static bool ExternalChangeDetected;

    public MineInteractorConfig? InteractorConfig;

    /// <summary>The swing speed while the bonus runs (written as it is, not multiplied).</summary>
    public float SpeedMultiplier = 2f;

    private BoostedValue<float>? _speed;

    protected override bool HasConfig => InteractorConfig != null;

    protected override void StartValues(bool firstOfKind)
    {
        var config = InteractorConfig!;
        _speed ??= new(() => config.AnimationSpeed, v => config.AnimationSpeed = v, config.AnimationSpeedChangedEvent, OnAnimationSpeedChanged);
        _speed.Start(firstOfKind, ref defaultSpeedMultiplier, SpeedMultiplier);
    }

    private void OnAnimationSpeedChanged(float value) => _speed!.Absorb(ref defaultSpeedMultiplier, ref ExternalChangeDetected, value, SpeedMultiplier);

    protected override void StopValues(bool lastOfKind) => _speed?.Stop(lastOfKind, defaultSpeedMultiplier);
}

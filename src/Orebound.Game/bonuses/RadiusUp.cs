using Game.MineableSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>Widens the splash sphere of a pick strike while it runs (the search reach stays).</summary>
public sealed class RadiusUp : StatBonus<RadiusUp>
{
    static RadiusUp() => World.Starting += () =>
    {
        defaultRadiusMultiplier = 0f;
        ExternalChangeDetected = false;
    };

    /// <summary>The radius to write back when the last instance stops.</summary>
    public static float defaultRadiusMultiplier;

    /// <summary>Set while the class writes its bonus value back over an absorbed outside change.</summary>
    public static bool ExternalChangeDetected;

    public MineInteractorConfig? InteractorConfig;

    /// <summary>The splash radius while the bonus runs (written as it is, not multiplied).</summary>
    public float RadiusMultiplier = 2f;

    private BoostedValue<float>? _radius;

    protected override bool HasConfig => InteractorConfig != null;

    protected override void StartValues(bool firstOfKind)
    {
        var config = InteractorConfig!;
        _radius ??= new(() => config.SplashOverlapRadius, v => config.SplashOverlapRadius = v, config.SplashOverlapRadiusChangedEvent, OnAnimationRadiusChanged);
        _radius.Start(firstOfKind, ref defaultRadiusMultiplier, RadiusMultiplier);
    }

    private void OnAnimationRadiusChanged(float value) => _radius!.Absorb(ref defaultRadiusMultiplier, ref ExternalChangeDetected, value, RadiusMultiplier);

    protected override void StopValues(bool lastOfKind) => _radius?.Stop(lastOfKind, defaultRadiusMultiplier);
}

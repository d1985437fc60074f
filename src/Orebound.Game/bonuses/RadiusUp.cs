using Game.MineableSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// Widens the splash sphere of a pick strike while it runs (the search reach stays), with the class's shared base
/// radius: the first instance to start records it, the last to stop writes it back, and an outside change meanwhile
/// becomes the base.
/// </summary>
public sealed class RadiusUp : Bonus
{
    private static readonly List<RadiusUp> Running = new();

    static RadiusUp() => World.Starting += () =>
    {
        Running.Clear();
        defaultRadiusMultiplier = 0f;
        ExternalChangeDetected = false;
    };

    /// <summary>The running instances, in start order.</summary>
    public static IReadOnlyList<RadiusUp> workers => Running;

    /// <summary>The radius to write back when the last instance stops.</summary>
    public static float defaultRadiusMultiplier;

    /// <summary>Set while the class writes its bonus value back over an absorbed outside change.</summary>
    public static bool ExternalChangeDetected;

    public MineInteractorConfig? InteractorConfig;

    /// <summary>The splash radius while the bonus runs (written as it is, not multiplied).</summary>
    public float RadiusMultiplier = 2f;

    private Action<float>? _onChanged;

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
            defaultRadiusMultiplier = config.SplashOverlapRadius;
            config.SplashOverlapRadius = RadiusMultiplier;
        }
        Running.Add(this);
        config.SplashOverlapRadiusChangedEvent.AddListener(_onChanged ??= OnAnimationRadiusChanged);
    }

    private void OnAnimationRadiusChanged(float value)
    {
        var config = InteractorConfig!;
        if (ExternalChangeDetected || !StatBonus.StillHolds(config.SplashOverlapRadius, value))
        {
            return; // its own write, or a change already absorbed by another instance
        }
        defaultRadiusMultiplier = value;
        ExternalChangeDetected = true;
        config.SplashOverlapRadius = RadiusMultiplier;
        ExternalChangeDetected = false;
    }

    public void Deactivate()
    {
        if (_onChanged != null)
        {
            InteractorConfig?.SplashOverlapRadiusChangedEvent.RemoveListener(_onChanged);
        }
        // Only the instance that really stops writes the base back: a second stop must not undo a later upgrade.
        if (!Running.Remove(this) || Running.Count > 0 || InteractorConfig == null)
        {
            return;
        }
        InteractorConfig.SplashOverlapRadius = defaultRadiusMultiplier;
    }
}

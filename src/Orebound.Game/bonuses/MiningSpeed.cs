using Game.MineableSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// Raises the mining swing's speed while it runs. Every instance of the class shares one recorded base speed: the
/// first to start records it and writes the bonus speed, the last to stop writes the base back, and a change from
/// outside while any runs (an upgrade) becomes the new base while the bonus speed is written again at once.
/// </summary>
public sealed class MiningSpeed : Bonus
{
    private static readonly List<MiningSpeed> Running = new();

    static MiningSpeed() => World.Starting += () =>
    {
        Running.Clear();
        defaultSpeedMultiplier = 0f;
        ExternalChangeDetected = false;
    };

    /// <summary>The running instances, in start order.</summary>
    public static IReadOnlyList<MiningSpeed> workers => Running;

    /// <summary>The speed to write back when the last instance stops.</summary>
    public static float defaultSpeedMultiplier;

    /// <summary>Set while the class writes its bonus value back over an absorbed outside change.</summary>
    public static bool ExternalChangeDetected;

    public MineInteractorConfig? InteractorConfig;

    /// <summary>The swing speed while the bonus runs (written as it is, not multiplied).</summary>
    public float SpeedMultiplier = 2f;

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
            defaultSpeedMultiplier = config.AnimationSpeed;
            config.AnimationSpeed = SpeedMultiplier;
        }
        Running.Add(this);
        config.AnimationSpeedChangedEvent.AddListener(_onChanged ??= OnAnimationSpeedChanged);
    }

    private void OnAnimationSpeedChanged(float value)
    {
        var config = InteractorConfig!;
        if (ExternalChangeDetected || !StatBonus.StillHolds(config.AnimationSpeed, value))
        {
            return; // its own write, or a change already absorbed by another instance
        }
        defaultSpeedMultiplier = value;
        ExternalChangeDetected = true;
        config.AnimationSpeed = SpeedMultiplier;
        ExternalChangeDetected = false;
    }

    public void Deactivate()
    {
        if (_onChanged != null)
        {
            InteractorConfig?.AnimationSpeedChangedEvent.RemoveListener(_onChanged);
        }
        // Only the instance that really stops writes the base back: a second stop must not undo a later upgrade.
        if (!Running.Remove(this) || Running.Count > 0 || InteractorConfig == null)
        {
            return;
        }
        InteractorConfig.AnimationSpeed = defaultSpeedMultiplier;
    }
}

using Game.ControlSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// Makes the miner fast while it runs: the move speed, the running animation's scale and the camera's follow rate.
/// Each of the three values has the class's shared recorded base: the first instance to start records it and writes
/// the bonus value, the last to stop writes it back, and an outside change meanwhile becomes the base while the
/// bonus value is written again at once.
/// </summary>
public sealed class MoveSpeed : Bonus
{
    private static readonly List<MoveSpeed> Running = new();

    static MoveSpeed() => World.Starting += () =>
    {
        Running.Clear();
        defaultSpeedMultiplier = 0f;
        defaultSpeedCameraMultiplier = 0f;
        defaultSpeedCurrentMoveMultiplier = 0f;
        ExternalAnimationSpeedChangeDetected = false;
        ExternalCameraSpeedChangeDetected = false;
        ExternalCurrentMoveSpeedChangeDetected = false;
    };

    /// <summary>The running instances, in start order.</summary>
    public static IReadOnlyList<MoveSpeed> workers => Running;

    /// <summary>The running animation's scale, camera rate and move speed to write back when the last instance stops.</summary>
    public static float defaultSpeedMultiplier;
    public static float defaultSpeedCameraMultiplier;
    public static float defaultSpeedCurrentMoveMultiplier;

    /// <summary>Set while the class writes a bonus value back over an absorbed outside change of that value.</summary>
    public static bool ExternalAnimationSpeedChangeDetected;
    public static bool ExternalCameraSpeedChangeDetected;
    public static bool ExternalCurrentMoveSpeedChangeDetected;

    public ControlSystemConfig? ControlConfig;

    /// <summary>The values while the bonus runs (written as they are, not multiplied).</summary>
    public float SpeedAnimationMultiplier = 2f;
    public float SpeedCameraMultiplier = 7f;
    public float SpeedCurrentMoveMultiplier = 20f;

    private Action<float>? _onAnimation;
    private Action<float>? _onCamera;
    private Action<float>? _onMove;

    public void Action()
    {
        var config = ControlConfig;
        // Started twice (a record restored onto a running bonus): it is already counted.
        if (config == null || Running.Contains(this))
        {
            return;
        }
        if (Running.Count == 0)
        {
            defaultSpeedMultiplier = config.PlayerAnimationMultiplier;
            config.PlayerAnimationMultiplier = SpeedAnimationMultiplier;
            defaultSpeedCameraMultiplier = config.CameraInterpolationSpeed;
            config.CameraInterpolationSpeed = SpeedCameraMultiplier;
            defaultSpeedCurrentMoveMultiplier = config.PlayerCurrentMoveSpeed;
            config.PlayerCurrentMoveSpeed = SpeedCurrentMoveMultiplier;
        }
        Running.Add(this);
        config.PlayerAnimationMultiplierChangedEvent.AddListener(_onAnimation ??= OnAnimationSpeedChanged);
        config.CameraInterpolationSpeedChangedEvent.AddListener(_onCamera ??= OnCameraSpeedChanged);
        config.PlayerCurrentMoveSpeedChangedEvent.AddListener(_onMove ??= OnCurrentMoveSpeedChanged);
    }

    // Each handler: not its own write, and not a change another instance already absorbed in this notification.
    private void OnAnimationSpeedChanged(float value)
    {
        var config = ControlConfig!;
        if (ExternalAnimationSpeedChangeDetected || !StatBonus.StillHolds(config.PlayerAnimationMultiplier, value))
        {
            return;
        }
        defaultSpeedMultiplier = value;
        ExternalAnimationSpeedChangeDetected = true;
        config.PlayerAnimationMultiplier = SpeedAnimationMultiplier;
        ExternalAnimationSpeedChangeDetected = false;
    }

    private void OnCameraSpeedChanged(float value)
    {
        var config = ControlConfig!;
        if (ExternalCameraSpeedChangeDetected || !StatBonus.StillHolds(config.CameraInterpolationSpeed, value))
        {
            return;
        }
        defaultSpeedCameraMultiplier = value;
        ExternalCameraSpeedChangeDetected = true;
        config.CameraInterpolationSpeed = SpeedCameraMultiplier;
        ExternalCameraSpeedChangeDetected = false;
    }

    private void OnCurrentMoveSpeedChanged(float value)
    {
        var config = ControlConfig!;
        if (ExternalCurrentMoveSpeedChangeDetected || !StatBonus.StillHolds(config.PlayerCurrentMoveSpeed, value))
        {
            return;
        }
        defaultSpeedCurrentMoveMultiplier = value;
        ExternalCurrentMoveSpeedChangeDetected = true;
        config.PlayerCurrentMoveSpeed = SpeedCurrentMoveMultiplier;
        ExternalCurrentMoveSpeedChangeDetected = false;
    }

    public void Deactivate()
    {
        var config = ControlConfig;
        if (config != null)
        {
            if (_onAnimation != null)
            {
                config.PlayerAnimationMultiplierChangedEvent.RemoveListener(_onAnimation);
            }
            if (_onCamera != null)
            {
                config.CameraInterpolationSpeedChangedEvent.RemoveListener(_onCamera);
            }
            if (_onMove != null)
            {
                config.PlayerCurrentMoveSpeedChangedEvent.RemoveListener(_onMove);
            }
        }
        // Only the instance that really stops writes the bases back: a second stop must not undo a later upgrade.
        if (!Running.Remove(this) || Running.Count > 0 || config == null)
        {
            return;
        }
        config.PlayerAnimationMultiplier = defaultSpeedMultiplier;
        config.CameraInterpolationSpeed = defaultSpeedCameraMultiplier;
        config.PlayerCurrentMoveSpeed = defaultSpeedCurrentMoveMultiplier;
    }
}

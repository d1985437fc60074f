using Game.ControlSystem;
using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// Makes the miner fast while it runs: the running animation's scale, the camera's follow rate and the move speed,
/// each with its own recorded value to put back and its own flag.
/// </summary>
public sealed class MoveSpeed : StatBonus<MoveSpeed>
{
    static MoveSpeed() => World.Starting += () =>
    {
        defaultSpeedMultiplier = 0f;
        defaultSpeedCameraMultiplier = 0f;
        defaultSpeedCurrentMoveMultiplier = 0f;
        ExternalAnimationSpeedChangeDetected = false;
        ExternalCameraSpeedChangeDetected = false;
        ExternalCurrentMoveSpeedChangeDetected = false;
    };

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

    private BoostedValue<float>? _animation;
    private BoostedValue<float>? _camera;
    private BoostedValue<float>? _move;

    protected override bool HasConfig => ControlConfig != null;

    protected override void StartValues(bool firstOfKind)
    {
        var config = ControlConfig!;
        _animation ??= new(() => config.PlayerAnimationMultiplier, v => config.PlayerAnimationMultiplier = v, config.PlayerAnimationMultiplierChangedEvent, OnAnimationSpeedChanged);
        _camera ??= new(() => config.CameraInterpolationSpeed, v => config.CameraInterpolationSpeed = v, config.CameraInterpolationSpeedChangedEvent, OnCameraSpeedChanged);
        _move ??= new(() => config.PlayerCurrentMoveSpeed, v => config.PlayerCurrentMoveSpeed = v, config.PlayerCurrentMoveSpeedChangedEvent, OnCurrentMoveSpeedChanged);
        _animation.Start(firstOfKind, ref defaultSpeedMultiplier, SpeedAnimationMultiplier);
        _camera.Start(firstOfKind, ref defaultSpeedCameraMultiplier, SpeedCameraMultiplier);
        _move.Start(firstOfKind, ref defaultSpeedCurrentMoveMultiplier, SpeedCurrentMoveMultiplier);
    }

    private void OnAnimationSpeedChanged(float value)
        => _animation!.Absorb(ref defaultSpeedMultiplier, ref ExternalAnimationSpeedChangeDetected, value, SpeedAnimationMultiplier);

    private void OnCameraSpeedChanged(float value)
        => _camera!.Absorb(ref defaultSpeedCameraMultiplier, ref ExternalCameraSpeedChangeDetected, value, SpeedCameraMultiplier);

    private void OnCurrentMoveSpeedChanged(float value)
        => _move!.Absorb(ref defaultSpeedCurrentMoveMultiplier, ref ExternalCurrentMoveSpeedChangeDetected, value, SpeedCurrentMoveMultiplier);

    protected override void StopValues(bool lastOfKind)
    {
        _animation?.Stop(lastOfKind, defaultSpeedMultiplier);
        _camera?.Stop(lastOfKind, defaultSpeedCameraMultiplier);
        _move?.Stop(lastOfKind, defaultSpeedCurrentMoveMultiplier);
    }
}

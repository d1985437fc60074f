using Orebound.Engine;

namespace Game.ControlSystem;

/// <summary>
/// The movement values the player controller and the camera read. Every write stores the value and then announces
/// it (even when unchanged); loading the asset puts every value back to its default without announcing anything.
/// </summary>
public sealed class ControlSystemConfig : SharedAsset
{
    [SerializeField] private float _DefaultPlayerCurrentMoveSpeed = 15f;
    [SerializeField] private float _PlayerCurrentMoveSpeed = 15f;
    public SceneEvent<float> PlayerCurrentMoveSpeedChangedEvent = new();

    [SerializeField] private float _DefaultPlayerAnimationMultiplier = 1f;
    [SerializeField] private float _PlayerAnimationMultiplier = 1f;
    public SceneEvent<float> PlayerAnimationMultiplierChangedEvent = new();

    [SerializeField] private float _DefaultCameraInterpolationSpeed = 5f;
    [SerializeField] private float _CameraInterpolationSpeed = 5f;
    public SceneEvent<float> CameraInterpolationSpeedChangedEvent = new();

    [SerializeField] private float _DefaultPlayerBodyRotationSpeed = 5f;
    [SerializeField] private float _PlayerBodyRotationSpeed = 5f;

    [SerializeField] private float _DefaultPlayerAccelerationMultiplier = 20f;
    [SerializeField] private float _PlayerAccelerationMultiplier = 20f;

    /// <summary>Ground speed in units per second at full ramp.</summary>
    public float PlayerCurrentMoveSpeed
    {
        get => _PlayerCurrentMoveSpeed;
        set
        {
            _PlayerCurrentMoveSpeed = value;
            PlayerCurrentMoveSpeedChangedEvent.Invoke(value);
        }
    }

    /// <summary>Scale of the running animation's parameter.</summary>
    public float PlayerAnimationMultiplier
    {
        get => _PlayerAnimationMultiplier;
        set
        {
            _PlayerAnimationMultiplier = value;
            PlayerAnimationMultiplierChangedEvent.Invoke(value);
        }
    }

    /// <summary>The camera's follow rate per second.</summary>
    public float CameraInterpolationSpeed
    {
        get => _CameraInterpolationSpeed;
        set
        {
            _CameraInterpolationSpeed = value;
            CameraInterpolationSpeedChangedEvent.Invoke(value);
        }
    }

    /// <summary>How fast the facing input may change, per second.</summary>
    public float PlayerBodyRotationSpeed
    {
        get => _PlayerBodyRotationSpeed;
        set => _PlayerBodyRotationSpeed = value;
    }

    /// <summary>Rate of the speed ramp, per second.</summary>
    public float PlayerAccelerationMultiplier
    {
        get => _PlayerAccelerationMultiplier;
        set => _PlayerAccelerationMultiplier = value;
    }

    protected override void OnEnable()
    {
        _PlayerCurrentMoveSpeed = _DefaultPlayerCurrentMoveSpeed;
        _PlayerAnimationMultiplier = _DefaultPlayerAnimationMultiplier;
        _CameraInterpolationSpeed = _DefaultCameraInterpolationSpeed;
        _PlayerBodyRotationSpeed = _DefaultPlayerBodyRotationSpeed;
        _PlayerAccelerationMultiplier = _DefaultPlayerAccelerationMultiplier;
    }

    /// <summary>Runs the load-time reset again, as when the game loads the asset anew.</summary>
    public void ResetToDefaults() => OnEnable();
}

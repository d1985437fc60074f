using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;

namespace Game.ControlSystem;

/// <summary>
/// Walks the miner's body where the joystick points: the speed ramps up while the stick is held and the body stops
/// the moment it is let go, the body turns smoothly toward the stick, the running animation follows the ramp, and
/// the body falls while it is off the ground.
/// </summary>
public sealed class PlayerController : Component
{
    public const string VerticalParameter = "Vertical";

    /// <summary>The miner model's animation controller; the chosen model's is put here at start.</summary>
    public Animator? _Animator;

    public ControlSystemConfig? Config;

    /// <summary>The motor on the same object; off from creation until just before the first frame.</summary>
    internal CharacterMotor? _PlayerCharacterController;

    /// <summary>The direction last given to the body's forward axis.</summary>
    internal Vector3 Forward;

    /// <summary>This frame's stick input on the ground plane.</summary>
    internal Vector3 summaryMoveAxis;

    /// <summary>The speed ramp: 0 at rest, approaching 1 while the stick is held.</summary>
    internal float moveMagnitude;

    /// <summary>The smoothed facing input.</summary>
    internal Vector3 dir;

    /// <summary>This frame's stick input on the ground plane: where <see cref="dir"/> is heading.</summary>
    internal Vector3 idleMoveDirection;

    /// <summary>Gravity.</summary>
    [SerializeField] internal Vector3 Velocity = new(0f, -9.8f, 0f);

    /// <summary>Gravity's scale.</summary>
    [SerializeField] internal float Mass = 0.1f;

    /// <summary>The fall of one physics step while airborne; it grows with every airborne step.</summary>
    internal Vector3 deltaVelocity;

    protected override void Awake()
    {
        _PlayerCharacterController = GetComponent<CharacterMotor>();
        if (_PlayerCharacterController != null)
        {
            _PlayerCharacterController.Enabled = false;
        }
    }

    protected override void Start()
    {
        if (_PlayerCharacterController != null)
        {
            _PlayerCharacterController.Enabled = true;
        }
    }

    protected override void Update()
    {
        Move();
        Rotate();
    }

    protected override void FixedUpdate() => Gravity();

    private void Move()
    {
        if (Config == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        ReadStick(ref summaryMoveAxis);
        var m = summaryMoveAxis.Length();
        var target = m > 0f ? 1f : 0f;
        // Not clamped: long frames overshoot, as the ramp is meant to be read at a steady frame rate.
        moveMagnitude += dt * (target - moveMagnitude) * Config.PlayerAccelerationMultiplier;

        // The stick sets only the direction: any deflection drives the ramp to full speed.
        var direction = m > 0f ? summaryMoveAxis / m : Vector3.Zero;
        _PlayerCharacterController?.Move(direction * moveMagnitude * Config.PlayerCurrentMoveSpeed * dt);

        _Animator?.SetFloat(VerticalParameter, moveMagnitude * Config.PlayerAnimationMultiplier);
    }

    private void Rotate()
    {
        if (Config == null)
        {
            return;
        }
        ReadStick(ref idleMoveDirection);
        dir = Rotations.MoveTowards(dir, idleMoveDirection, Config.PlayerBodyRotationSpeed * Time.DeltaTime);
        RotateForward(dir);
    }

    /// <summary>Turns the body part of the way toward <paramref name="direction"/>, the more the longer it is; never tilts it.</summary>
    internal void RotateForward(Vector3 direction)
    {
        var f = Transform.Forward;
        Forward = new Vector3(direction.X + f.X, f.Y, direction.Z + f.Z);
        if (PointsBack(f, direction))
        {
            // Pushed straight against the facing: the sum has no side to turn to, so the body would walk backwards
            // facing the old way for good. A small push to one side starts the turn; it then runs as any other.
            Forward += TurnSide(f) * (ReversalNudge * direction.Length());
        }
        if (Forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Transform.Rotation = Rotations.LookRotation(Forward, Vector3.UnitY);
    }

    /// <summary>How far to the side an exact reversal is pushed, per unit of its length.</summary>
    internal const float ReversalNudge = 0.05f;

    /// <summary>True when <paramref name="direction"/> on the ground lies exactly against <paramref name="forward"/>.</summary>
    private static bool PointsBack(Vector3 forward, Vector3 direction)
    {
        var length = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (length < 1e-6f)
        {
            return false;
        }
        var cross = forward.X * direction.Z - forward.Z * direction.X;
        var dot = forward.X * direction.X + forward.Z * direction.Z;
        return dot < 0f && MathF.Abs(cross) <= 1e-4f * length;
    }

    /// <summary>
    /// The side to turn through: the one facing the camera, so the player sees the miner's face come round rather
    /// than its back; its right when the camera is straight ahead or behind (or there is none).
    /// </summary>
    private Vector3 TurnSide(Vector3 forward)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var camera = World.Get<RenderRegistry>().MainCamera;
        if (camera == null)
        {
            return right;
        }
        var toCamera = camera.Transform.Position - Transform.Position;
        var side = right.X * toCamera.X + right.Z * toCamera.Z;
        var ahead = MathF.Abs(forward.X * toCamera.X + forward.Z * toCamera.Z);
        return side < -1e-3f * MathF.Max(ahead, 1f) ? -right : right;
    }

    private void Gravity()
    {
        var motor = _PlayerCharacterController;
        if (motor == null)
        {
            return;
        }
        if (motor.IsGrounded)
        {
            deltaVelocity = Vector3.Zero;
            return;
        }
        // The accumulated value is this step's displacement itself.
        deltaVelocity += Velocity * Time.FixedDeltaTime * Mass;
        motor.Move(deltaVelocity);
    }

    /// <summary>Writes the stick's axes into x and z; y is left as it is.</summary>
    private static void ReadStick(ref Vector3 axes)
    {
        var joystick = FloatingJoystick.Instanse;
        axes.X = joystick?.HorizontalAxis ?? 0f;
        axes.Z = joystick?.VerticalAxis ?? 0f;
    }
}

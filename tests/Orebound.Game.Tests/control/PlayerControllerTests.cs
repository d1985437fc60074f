using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Xunit;
using static Orebound.Game.Tests.control.ControlFixture;

namespace Orebound.Game.Tests.control;

public sealed class PlayerControllerTests : IDisposable
{
    private const float Speed = 15f;
    private readonly ControlFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A wide floor whose top is at height 0, the miner on it, a bare stick, and one settling frame.</summary>
    private (MinerRig Miner, FloatingJoystick Stick) OnFlatGround()
    {
        _f.Block(new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 50f));
        var stick = _f.BareStick();
        var miner = _f.Miner(Vector3.Zero);
        // The motor comes on not knowing it stands; its first physics step finds the floor.
        _f.World.RunFrames(2, _f.World.Time.FixedDeltaTime);
        Assert.True(miner.Motor.IsGrounded);
        return (miner, stick);
    }

    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Rotations.Rad2Deg;

    [Fact]
    public void The_motor_is_off_from_creation_until_just_before_the_first_frame()
    {
        _f.BareStick();
        var miner = _f.Miner(Vector3.Zero);
        Assert.False(miner.Motor.Enabled);
        Assert.False(miner.Motor.IsInPhysics);

        _f.World.RunFrame(Fps60);

        Assert.True(miner.Motor.Enabled);
        Assert.True(miner.Motor.IsInPhysics);
    }

    // Frame time, then the ramp after each of the frames with the stick held.
    public static TheoryData<float, float[]> Ramps => new()
    {
        { 1f / 60f, new[] { 1f / 3f, 5f / 9f, 19f / 27f } },
        { 0.1f, new[] { 2f, 0f, 2f, 0f } }, // frames longer than 1/20 s overshoot: the ramp is not clamped
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void Holding_the_stick_ramps_the_speed_and_the_running_animation_with_it(float dt, float[] ramps)
    {
        var (miner, stick) = OnFlatGround();
        stick.InputRotatedByCamera = new Vector3(0f, 0f, 1f);
        _f.Config.PlayerAnimationMultiplier = 1.5f;

        foreach (var ramp in ramps)
        {
            var before = miner.Transform.Position;
            _f.World.RunFrame(dt);

            Assert.Equal(ramp, miner.Controller.moveMagnitude, 4);
            Assert.Equal(ramp * Speed * dt, miner.Transform.Position.Z - before.Z, 3);
            Assert.Equal(ramp * 1.5f, miner.Vertical, 4);
        }
    }

    [Fact]
    public void After_release_the_body_stops_at_once_while_the_ramp_decays_by_two_thirds_a_frame()
    {
        var (miner, stick) = OnFlatGround();
        stick.InputRotatedByCamera = new Vector3(1f, 0f, 0f);
        _f.World.RunFrames(30, Fps60);
        var ramp = miner.Controller.moveMagnitude;

        stick.InputRotatedByCamera = Vector3.Zero;
        var stopped = miner.Transform.Position;
        for (var i = 0; i < 4; i++)
        {
            _f.World.RunFrame(Fps60);
            ramp *= 1f - Fps60 * 20f;
            Assert.Equal(ramp, miner.Controller.moveMagnitude, 5);
            Assert.Equal(ramp, miner.Vertical, 5);
            Assert.Equal(stopped, miner.Transform.Position);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]      // full deflection
    [InlineData(0f, 0.5f)]    // half
    [InlineData(0.3f, -0.4f)] // half, on a diagonal
    [InlineData(0.01f, 0f)]   // barely touched
    public void Any_deflection_moves_at_the_same_speed_along_the_sticks_direction(float x, float z)
    {
        var (miner, stick) = OnFlatGround();
        stick.InputRotatedByCamera = new Vector3(x, 0f, z);
        var before = miner.Transform.Position;

        _f.World.RunFrame(Fps60);

        var moved = miner.Transform.Position - before;
        var expected = Vector3.Normalize(new Vector3(x, 0f, z)) * (Speed / 3f * Fps60);
        Assert.Equal(expected.X, moved.X, 4);
        Assert.Equal(expected.Z, moved.Z, 4);
        Assert.Equal(0f, moved.Y, 4);
    }

    [Fact]
    public void A_new_speed_written_by_a_bonus_counts_from_the_next_frame()
    {
        var (miner, stick) = OnFlatGround();
        stick.InputRotatedByCamera = new Vector3(0f, 0f, 1f);
        _f.World.RunFrame(Fps60);

        _f.Config.PlayerCurrentMoveSpeed = 30f;
        var before = miner.Transform.Position.Z;
        _f.World.RunFrame(Fps60);

        Assert.Equal(5f / 9f * 30f * Fps60, miner.Transform.Position.Z - before, 4);
    }

    [Fact]
    public void The_body_turns_part_of_the_way_each_frame_and_settles_facing_the_stick()
    {
        var (miner, stick) = OnFlatGround();
        stick.InputRotatedByCamera = new Vector3(1f, 0f, 0f);

        _f.World.RunFrame(Fps60);
        // dir has grown by 5/60 toward +x; the forward becomes (5/60, 0, 1).
        Assert.Equal(MathF.Atan(5f / 60f) * Rotations.Rad2Deg, Heading(miner.Transform), 3);

        var previous = Heading(miner.Transform);
        for (var i = 0; i < 10; i++)
        {
            _f.World.RunFrame(Fps60);
            Assert.True(Heading(miner.Transform) > previous);
            previous = Heading(miner.Transform);
        }

        _f.World.RunFrames(120, Fps60);
        Assert.Equal(90f, Heading(miner.Transform), 1);

        stick.InputRotatedByCamera = Vector3.Zero;
        _f.World.RunFrames(60, Fps60);
        Assert.Equal(90f, Heading(miner.Transform), 1); // dir decays to zero and the body keeps its heading
    }

    /// <summary>Frames until the body faces within 8° of the stick, holding it at <paramref name="stick"/> from a body settled facing <paramref name="heading"/>.</summary>
    private int FramesToFace(MinerRig miner, FloatingJoystick stick, float heading, Vector3 stick3)
    {
        var facing = Rotations.Euler(0f, heading, 0f);
        miner.Transform.Rotation = facing;
        miner.Controller.dir = Vector3.Transform(Vector3.UnitZ, facing);
        stick.InputRotatedByCamera = stick3;
        var target = Vector3.Normalize(stick3 with { Y = 0f });
        for (var frame = 1; frame <= 600; frame++)
        {
            _f.World.RunFrame(Fps60);
            if (Vector3.Dot(miner.Transform.Forward, target) > MathF.Cos(8f * Rotations.Deg2Rad))
            {
                return frame;
            }
        }
        return int.MaxValue;
    }

    // A heading, and the stick pointing exactly the other way (keys give exact opposites all the time).
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(-90f, 1f, 0f)]
    public void Pushed_exactly_backwards_the_body_turns_round_as_fast_as_for_a_reversal_just_off_the_line(float heading, float x, float z)
    {
        var (miner, stick) = OnFlatGround();
        var exact = FramesToFace(miner, stick, heading, new Vector3(x, 0f, z));
        Assert.True(exact < 120, $"the body never turned round ({exact} frames)");

        // The same reversal a hair to one side already turned before; the exact one takes no longer.
        var slightly = Vector3.Transform(new Vector3(x, 0f, z), Rotations.Euler(0f, 1f, 0f));
        var near = FramesToFace(miner, stick, heading, slightly);
        Assert.True(exact <= near + 2, $"exact reversal: {exact} frames, one degree off: {near}");

        stick.InputRotatedByCamera = Vector3.Zero;
        _f.World.RunFrames(60, Fps60);
        Assert.True(Vector3.Dot(miner.Transform.Forward, new Vector3(x, 0f, z)) > 0.99f, "stopped, it keeps facing where it walked");
    }

    [Theory]
    [InlineData(-6f)] // camera to the west: the face comes round through the west
    [InlineData(6f)]
    public void An_exact_reversal_turns_through_the_side_the_camera_sees(float cameraX)
    {
        var (miner, stick) = OnFlatGround();
        var camera = _f.MainCamera(new Vector3(45f, 0f, 0f));
        camera.Transform.Position = new Vector3(cameraX, 8f, 0f);
        miner.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
        miner.Controller.dir = Vector3.UnitZ;
        stick.InputRotatedByCamera = new Vector3(0f, 0f, -1f);

        var towardCamera = 0f;
        for (var i = 0; i < 120; i++)
        {
            _f.World.RunFrame(Fps60);
            towardCamera = MathF.Max(towardCamera, miner.Transform.Forward.X * MathF.Sign(cameraX));
        }
        Assert.True(towardCamera > 0.5f, $"faced the camera's side on the way round: {towardCamera}");
        Assert.True(miner.Transform.Forward.Z < -0.99f);
    }

    // The direction given, and the body's heading before (degrees).
    [Theory]
    [InlineData(0.5f, 0f, 0.3f, 0f)]
    [InlineData(-1f, 0f, -1f, 30f)]
    [InlineData(0.2f, 0.9f, 0.1f, -120f)] // a y component in the direction is ignored
    [InlineData(0f, 0f, 0f, 75f)]         // no direction: the heading is kept
    public void RotateForward_adds_the_direction_to_the_flat_forward_and_never_tilts_the_body(float x, float y, float z, float heading)
    {
        var (miner, _) = OnFlatGround();
        miner.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
        var f = miner.Transform.Forward;

        miner.Controller.RotateForward(new Vector3(x, y, z));

        var expected = Vector3.Normalize(new Vector3(x + f.X, 0f, z + f.Z));
        var t = miner.Transform;
        Assert.Equal(new Vector3(x + f.X, f.Y, z + f.Z), miner.Controller.Forward);
        Assert.Equal(expected.X, t.Forward.X, 4);
        Assert.Equal(expected.Z, t.Forward.Z, 4);
        Assert.Equal(0f, t.Forward.Y, 4);
        Assert.Equal(1f, t.Up.Y, 4);
    }

    [Fact]
    public void A_body_on_the_ground_never_falls_and_keeps_no_fall_speed()
    {
        var (miner, stick) = OnFlatGround();
        stick.InputRotatedByCamera = new Vector3(0.7f, 0f, 0.7f);

        for (var i = 0; i < 25; i++)
        {
            _f.World.RunFrame(_f.World.Time.FixedDeltaTime);
            Assert.Equal(Vector3.Zero, miner.Controller.deltaVelocity);
            Assert.InRange(miner.Transform.Position.Y, -0.001f, 0.01f);
        }
    }

    [Fact]
    public void Stepping_off_an_edge_falls_faster_at_every_physics_step_until_it_lands()
    {
        // A ledge ending at x = 0, three units above a lower floor.
        _f.Block(new Vector3(-10f, -1f, -10f), new Vector3(0f, 3f, 10f), "Ledge");
        _f.Block(new Vector3(-10f, -1f, -10f), new Vector3(30f, 0f, 10f), "Ground");
        var stick = _f.BareStick();
        var miner = _f.Miner(new Vector3(-1f, 3f, 0f));
        var step = _f.World.Time.FixedDeltaTime; // one physics step per frame
        _f.World.RunFrames(2, step);
        Assert.Equal(Vector3.Zero, miner.Controller.deltaVelocity);

        stick.InputRotatedByCamera = new Vector3(1f, 0f, 0f);
        for (var i = 0; i < 20 && miner.Transform.Position.X < 0.6f; i++)
        {
            _f.World.RunFrame(step);
        }
        Assert.False(miner.Motor.IsGrounded);
        Assert.True(miner.Transform.Position.Y > 2f);
        stick.InputRotatedByCamera = Vector3.Zero; // the body stops at once: from here on only the fall moves it
        var x = miner.Transform.Position.X;

        // Each airborne step adds 9.8 × 0.1 × dt to the fall; the sum is the step's displacement itself.
        var gain = 9.8f * 0.1f * step;
        var fall = -miner.Controller.deltaVelocity.Y;
        var steps = 0;
        while (!miner.Motor.IsGrounded && steps < 100)
        {
            var y = miner.Transform.Position.Y;
            _f.World.RunFrame(step);
            steps++;
            if (miner.Motor.IsGrounded)
            {
                break;
            }
            Assert.Equal(fall + gain, -miner.Controller.deltaVelocity.Y, 4);
            Assert.Equal(fall + gain, y - miner.Transform.Position.Y, 4);
            Assert.Equal(x, miner.Transform.Position.X);
            fall += gain;
        }

        Assert.InRange(steps, 5, 30);
        Assert.InRange(miner.Transform.Position.Y, -0.001f, 0.01f);
        _f.World.RunFrame(step);
        Assert.Equal(Vector3.Zero, miner.Controller.deltaVelocity);
        Assert.InRange(miner.Transform.Position.Y, -0.001f, 0.01f);
    }
}

/*
 * Runs CharacterMotor.Move in small scenes of boxes, blocks and spheres and checks where the motor
 * stops, which sides it reports touching and whether it counts as grounded. Each test builds its
 * own PhysicsScene, adds the obstacles, then the motor, and lets `using` dispose the scene.
 * Several tests feed the displacement through MoveInSteps, some with the same total in one call
 * and in many, so the result must not depend on the frame rate. Expected positions follow from the
 * capsule's radius and the obstacle's near face, with a small allowance for stopping just short of
 * it.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

// The motors here have radius 0.5, height 2 and their pivot at the capsule's bottom.
public class CharacterMotorTests
{
    private const float Radius = 0.5f;

    /// <summary>
    /// Divides the displacement evenly, so each call gets total / steps. Rounding adds up over many
    /// calls, which is why the upper bounds on free travel are 3.001 and not 3. With zero steps the
    /// loop makes no move at all.
    /// </summary>
    private static void MoveInSteps(CharacterMotor motor, Vector3 total, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            motor.Move(total / steps);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void Moving_diagonally_into_a_wall_slides_along_it(int steps)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The corners put the near face at x = 2, so the pivot can get no further than 2 - 0.5 =
        // 1.5.
        scene.Block(new Vector3(2f, 0f, -20f), new Vector3(3f, 3f, 20f), "wall");
        var motor = scene.Motor(Vector3.Zero);

        MoveInSteps(motor, new Vector3(3f, 0f, 3f), steps);

        var p = motor.Transform.Position;
        // The upper bound has no slack: the motor may stop up to 0.01 short of the wall but may
        // not enter it.
        Assert.InRange(p.X, 2f - Radius - 0.01f, 2f - Radius);
        Assert.InRange(p.Z, 2.9f, 3.001f); // all of the motion along the wall is kept
        Assert.InRange(p.Y, -0.001f, 0.01f);
        // In 30 steps of 0.1 the wall is reached at about the fifteenth, and the later moves keep
        // pressing against it, so the last one also has a side contact.
        Assert.True(motor.CollisionFlags.HasFlag(CollisionFlags.Sides));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    public void Moving_into_an_inside_corner_stops_in_it(int steps)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Block(new Vector3(2f, 0f, -20f), new Vector3(3f, 3f, 20f), "wall x");
        scene.Block(new Vector3(-20f, 0f, 2f), new Vector3(20f, 3f, 3f), "wall z");
        var motor = scene.Motor(Vector3.Zero);

        // X and Z differ so that the walls are met one after the other. In a single move x reaches
        // 1.5 halfway, at z = 1; the slide along the first wall then has 1 unit left and must be
        // stopped by the second wall at z = 1.5.
        MoveInSteps(motor, new Vector3(3f, 0f, 2f), steps);

        var p = motor.Transform.Position;
        Assert.InRange(p.X, 1.49f, 1.5f);
        Assert.InRange(p.Z, 1.49f, 1.5f);
        Assert.InRange(p.Y, -0.001f, 0.01f);
    }

    [Fact]
    public void Moving_along_a_wall_it_touches_is_not_slowed()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Block(new Vector3(2f, 0f, -20f), new Vector3(3f, 3f, 20f), "wall");
        // 1.5 is exactly one radius from the wall's face, so the motor starts in contact. Motion
        // parallel to the face must not be treated as blocked by that contact.
        var motor = scene.Motor(new Vector3(1.5f, 0f, 0f));

        motor.Move(new Vector3(0f, 0f, 5f));

        Assert.Equal(5f, motor.Transform.Position.Z, 3);
        Assert.InRange(motor.Transform.Position.X, 1.49f, 1.5f);
    }

    /// <summary>
    /// The number is the full thickness of the walls and the floor, but the radius of the sphere.
    /// All are tiny beside a ten unit move, so testing only the end position would miss them.
    /// </summary>
    public static TheoryData<string, float> ThinObstacles => new()
    {
        { "wall", 0.01f }, { "wall", 0.0005f },
        { "floor", 0.01f }, { "floor", 0.0005f },
        { "turned wall", 0.01f }, { "sphere", 0.02f },
    };

    [Theory]
    [MemberData(nameof(ThinObstacles))]
    public void A_ten_unit_move_in_one_frame_does_not_pass_through_a_thin_obstacle(string obstacle, float thickness)
    {
        using var scene = new PhysicsScene();
        CharacterMotor motor;
        switch (obstacle)
        {
            case "wall":
                // Centred at y = 1 and 4 high, the wall spans y from -1 to 3 and covers the whole
                // height of the capsule. There is no floor here, as the move is purely horizontal.
                scene.Box(new Vector3(5f, 1f, 0f), new Vector3(thickness, 4f, 10f));
                motor = scene.Motor(Vector3.Zero);
                motor.Move(new Vector3(10f, 0f, 0f));
                // For a thickness of 0.01 the near face is at 4.995, so the furthest allowed pivot
                // is 4.495. The lower bound of 4 only rules out stopping much too early.
                Assert.InRange(motor.Transform.Position.X, 4f, 5f - thickness / 2f - Radius);
                break;
            case "floor":
                scene.Box(Vector3.Zero, new Vector3(10f, thickness, 10f));
                motor = scene.Motor(new Vector3(0f, 5f, 0f));
                motor.Move(new Vector3(0f, -10f, 0f));
                // The pivot is the capsule's bottom, so it should rest at the top face, half the
                // thickness above zero. The 1e-4 below that is rounding slack.
                Assert.InRange(motor.Transform.Position.Y, thickness / 2f - 1e-4f, thickness / 2f + 0.01f);
                Assert.True(motor.IsGrounded);
                break;
            case "turned wall":
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
                // The wall is 30 long so that the motor, which slides along it after the hit, does
                // not get round its end.
                var wall = scene.Box(new Vector3(5f, 1f, 0f), new Vector3(thickness, 4f, 30f), rotation: turn);
                motor = scene.Motor(Vector3.Zero);
                motor.Move(new Vector3(10f, 0f, 3f));
                // Still on the near side of the wall's plane, at least a radius away from it.
                var wallNormal = Vector3.Transform(Vector3.UnitX, turn);
                // Signed distance from the wall's middle plane to the capsule's middle, one unit
                // above the pivot. It starts at -5 * cos 30° = -4.33, so the motor's own side is
                // negative, and a positive value would mean it went through.
                var side = Vector3.Dot(motor.Transform.Position + new Vector3(0f, 1f, 0f) - wall.Transform.Position, wallNormal);
                Assert.True(side <= -(thickness / 2f + Radius) + 1e-3f, $"ended {side} from the wall's plane");
                break;
            default:
                scene.Sphere(new Vector3(5f, 1f, 0f), thickness);
                motor = scene.Motor(Vector3.Zero);
                motor.Move(new Vector3(10f, 0f, 0f));
                // A round obstacle can deflect the motor, so only passing the sphere's centre is
                // ruled out, not an exact stopping place.
                Assert.True(motor.Transform.Position.X < 5f, $"ended at {motor.Transform.Position}");
                break;
        }
    }

    /// <summary>
    /// The step offset is left at the motor's default, which these rows place at 0.3 or above and
    /// below 0.36. Changing that default means changing the rows.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.36f, false)]
    [InlineData(0.6f, false)]
    [InlineData(3f, false)] // a wall
    public void A_grounded_motor_climbs_a_step_no_higher_than_its_step_offset(float height, bool climbs)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Block(new Vector3(1f, 0f, -5f), new Vector3(10f, height, 5f), "step");
        var motor = scene.Motor(Vector3.Zero);
        // A zero move lets the motor find the floor without going anywhere, so it is already
        // grounded when the walk begins.
        motor.Move(Vector3.Zero);
        Assert.True(motor.IsGrounded);

        MoveInSteps(motor, new Vector3(3f, 0f, 0f), 30);

        var p = motor.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, 2.9f, 3.001f);
            Assert.InRange(p.Y, height - 1e-3f, height + 0.01f);
            Assert.True(motor.IsGrounded);
        }
        else
        {
            // Stopped where its rounded bottom meets the step's edge (or its side meets the face of a tall one).
            var below = Radius - MathF.Min(height, Radius);
            // Half the width of the bottom sphere at the height of the step's edge, by Pythagoras.
            // For a height of 0.36 `below` is 0.14 and the reach is 0.48, so the motor stops at x
            // = 0.52. From a height of 0.5 up `below` is 0 and the reach is the full radius,
            // giving x = 0.5.
            var reach = MathF.Sqrt(Radius * Radius - below * below);
            Assert.InRange(p.X, 1f - reach - 0.01f, 1f - reach + 1e-3f);
            Assert.InRange(p.Y, -1e-3f, 0.01f);
        }
    }

    // A thin capsule meets a step with its straight side, not its rounded bottom: it has to lift over it.
    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.45f, false)]
    public void A_thin_motor_lifts_over_a_step_its_side_runs_into(float height, bool climbs)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Block(new Vector3(1f, 0f, -5f), new Vector3(10f, height, 5f), "step");
        var motor = scene.Motor(Vector3.Zero);
        // With this radius the straight side begins 0.2 above the floor, lower than both step
        // heights. The offset of 0.4 then lies between them: 0.35 is climbed and 0.45 blocks.
        motor.Radius = 0.2f;
        motor.StepOffset = 0.4f;
        motor.Move(Vector3.Zero);

        MoveInSteps(motor, new Vector3(2f, 0f, 0f), 20);

        var p = motor.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, 1.9f, 2.001f);
            Assert.InRange(p.Y, height, height + 0.01f);
            Assert.True(motor.IsGrounded);
        }
        else
        {
            // The side meets the step's face at x = 1, so the pivot stops one radius before it, at
            // 0.8.
            Assert.InRange(p.X, 0.79f, 0.8f);
            Assert.InRange(p.Y, 0f, 0.01f);
        }
    }

    [Fact]
    public void Grounded_holds_on_the_edge_and_ends_past_it_and_then_the_motor_falls_off()
    {
        using var scene = new PhysicsScene();
        // The platform's top is at y = 0 and its edge at x = 0, with no floor below, so once past
        // the edge nothing can ground the motor again.
        scene.Block(new Vector3(-10f, -1f, -5f), new Vector3(0f, 0f, 5f), "platform");
        var motor = scene.Motor(new Vector3(-1f, 0f, 0f));
        motor.Move(Vector3.Zero);
        Assert.True(motor.IsGrounded);

        motor.Move(new Vector3(0.7f, 0f, 0f)); // x = -0.3: the whole bottom on the platform
        Assert.True(motor.IsGrounded);
        // How far the sphere's surface is above the edge decides this. With the pivot at y = 0 the
        // gap is 0.5 - sqrt(0.25 - 0.01), about 0.01, close enough to count as ground. At x = 0.4
        // it is 0.5 - sqrt(0.25 - 0.16) = 0.2, which is too far.
        motor.Move(new Vector3(0.4f, 0f, 0f)); // x = 0.1: the bottom sphere rests on the edge
        Assert.True(motor.IsGrounded);
        motor.Move(new Vector3(0.3f, 0f, 0f)); // x = 0.4: nothing under it any more
        Assert.False(motor.IsGrounded);

        // The moves add up to 2 units down. The edge is still within a radius sideways and can
        // push the motor outwards as it slips past, so y need only pass -1.5, and x may grow but
        // not shrink.
        for (var i = 0; i < 40; i++)
        {
            motor.Move(new Vector3(0f, -0.05f, 0f));
        }
        Assert.False(motor.IsGrounded);
        Assert.True(motor.Transform.Position.Y < -1.5f, $"still at {motor.Transform.Position}");
        Assert.True(motor.Transform.Position.X >= 0.4f);
    }

    [Fact]
    public void Falling_onto_the_floor_lands_on_it_and_stays_grounded_while_walking()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var motor = scene.Motor(new Vector3(0f, 3f, 0f));

        motor.Move(new Vector3(0f, -0.2f, 0f));
        Assert.False(motor.IsGrounded);
        // The 30 moves ask for 6 units where only 2.8 remain, so many of them press into the
        // floor. They must neither sink the motor nor lose the ground.
        for (var i = 0; i < 30; i++)
        {
            motor.Move(new Vector3(0f, -0.2f, 0f));
        }
        Assert.True(motor.IsGrounded);
        Assert.InRange(motor.Transform.Position.Y, 0f, 0.003f);

        // These moves have no downward part, so the ground must be found without the motor being
        // pushed into it. Twenty steps of 0.25 make the 5 units expected below.
        for (var i = 0; i < 20; i++)
        {
            motor.Move(new Vector3(0.25f, 0f, 0.1f));
            Assert.True(motor.IsGrounded);
        }
        Assert.Equal(5f, motor.Transform.Position.X, 3);
        Assert.InRange(motor.Transform.Position.Y, 0f, 0.01f);
    }

    /// <summary>
    /// The slope limit is the motor's default; the two rows only need it to lie between 30 and 60
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void A_ramp_gentler_than_the_slope_limit_is_walked_up_and_a_steeper_one_is_a_wall(float degrees, bool climbs)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var angle = degrees * MathF.PI / 180f;
        // `along` and `up` are the turned box's own X and Y axes, lying along its top face and at
        // right angles to it.
        var along = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var up = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        var foot = new Vector3(1f, 0f, 0f); // the ramp's top face starts here, on the floor
        // The box is placed by its centre: half its length of 8 up the slope and half its
        // thickness of 1 beneath the face, which puts the lower end of the top face exactly at
        // `foot`.
        scene.Box(foot + along * 4f - up * 0.5f, new Vector3(8f, 1f, 6f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), name: "ramp");
        var motor = scene.Motor(Vector3.Zero);
        motor.Move(Vector3.Zero);

        MoveInSteps(motor, new Vector3(3f, 0f, 0f), 30);

        var p = motor.Transform.Position;
        if (climbs)
        {
            // At x = 3 the ramp's surface is 2 * tan 30° = 1.15 high. The bound of 0.6 shows a
            // real climb without fixing how much horizontal speed the slope costs.
            Assert.True(p.Y > 0.6f, $"ended at {p}");
        }
        else
        {
            Assert.True(p.Y < 0.1f && p.X < 1f, $"ended at {p}");
        }
    }

    public static TheoryData<string> WaysOff => new() { "disabled", "deactivated" };

    [Theory]
    [MemberData(nameof(WaysOff))]
    public void A_motor_that_is_off_does_not_move(string way)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var motor = scene.Motor(Vector3.Zero);
        motor.Move(Vector3.Zero);
        if (way == "disabled")
        {
            motor.Enabled = false;
        }
        else
        {
            motor.SceneObject.SetActive(false);
        }

        // A refused move reports no contacts and leaves the position exactly as it was, hence the
        // comparison without tolerance.
        Assert.Equal(CollisionFlags.None, motor.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, motor.Transform.Position);

        // Both switches are set whichever one was used. Ending at 1 and not 2 shows that the
        // refused displacement was dropped, not saved up.
        motor.Enabled = true;
        motor.SceneObject.SetActive(true);
        motor.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(1f, motor.Transform.Position.X, 4);
    }

    [Fact]
    public void Triggers_and_layers_outside_the_mask_do_not_block()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Box(new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 4f), name: "zone", trigger: true);
        scene.Box(new Vector3(4f, 1f, 0f), new Vector3(0.5f, 2f, 4f), layer: 6, name: "ghost wall");
        scene.Box(new Vector3(6f, 1f, 0f), new Vector3(0.5f, 2f, 4f), name: "wall");
        var motor = scene.Motor(Vector3.Zero);
        // Clears only the bit of layer 6. The motor must then pass the trigger at x = 2 and the
        // masked box at x = 4, and stop at the wall whose face is at 5.75, with its pivot at 5.25.
        motor.CollisionMask = ~(1 << 6);

        motor.Move(new Vector3(10f, 0f, 0f));

        Assert.InRange(motor.Transform.Position.X, 6f - 0.25f - Radius - 0.01f, 6f - 0.25f - Radius);
    }

    [Fact]
    public void Colliders_on_the_motors_own_object_and_below_it_do_not_block_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var motor = scene.Motor(Vector3.Zero);
        // The box reaches 0.75 to each side and encloses the capsule's width, and the carried
        // sphere reaches in to z = 0.3, inside the radius of 0.5. Both overlap the motor from the
        // start, so counting either as an obstacle would hold it in place.
        motor.SceneObject.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(1.5f) });
        var carried = scene.Object("carried", new Vector3(0f, 1f, 0.6f), parent: motor.Transform);
        carried.AddComponent(new SphereCollider { Radius = 0.3f });

        motor.Move(new Vector3(2f, 0f, 0f));

        Assert.Equal(2f, motor.Transform.Position.X, 3);
    }

    [Fact]
    public void A_motor_is_found_by_queries_where_it_moved()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var motor = scene.Motor(Vector3.Zero);
        motor.Move(new Vector3(5f, 0f, 0f));

        // No frame runs between the move and the query, so Move itself must make the new position
        // visible. The probe is at y = 1, well clear of the floor, which leaves the motor's own
        // object as the only hit.
        var names = scene.OverlapNames(new Vector3(5f, 1f, 0f), 0.1f);

        Assert.Equal(new[] { "player" }, names);
        Assert.Empty(scene.OverlapNames(new Vector3(0f, 1f, 0f), 0.1f));
    }
}

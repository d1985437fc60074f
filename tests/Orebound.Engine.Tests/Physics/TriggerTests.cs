/*
 * Checks which colliders a trigger reports, when, and to whom. Most tests place the shared Zone or
 * their own trigger boxes in a PhysicsScene, change something, call Frame to run one physics step
 * and compare the text a TriggerLog collected. Reports come from comparing who is inside at one
 * step with who was inside at the last, so changes between steps show only through their result.
 * Colliders count only when their object moves by itself, through a Body, a CharacterMotor or an
 * IReportsToTriggers component.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger zone 4 units wide around x = 10, with two report logs on its object.</summary>
    private static (BoxCollider Zone, TriggerLog First, TriggerLog Second) Zone(PhysicsScene scene)
    {
        // Spans x from 8 to 12, y from 0 to 2 and z from -2 to 2; the positions in the tests below
        // are chosen against these limits.
        var zone = scene.Box(new Vector3(10f, 1f, 0f), new Vector3(4f, 2f, 4f), name: "zone", trigger: true);
        var first = (TriggerLog)zone.SceneObject.AddComponent(new TriggerLog());
        var second = (TriggerLog)zone.SceneObject.AddComponent(new TriggerLog());
        return (zone, first, second);
    }

    [Fact]
    public void A_motor_walking_in_and_out_is_reported_at_the_next_physics_step_to_every_component()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var (_, first, second) = Zone(scene);
        var motor = scene.Motor(Vector3.Zero);
        Collider? seen = null;
        first.Entered += c => seen = c;

        // Puts the motor at x = 9, inside the zone, which starts at 8.
        motor.Move(new Vector3(9f, 0f, 0f));
        Assert.Empty(first.Events); // nothing until the physics step
        scene.Frame();
        Assert.Equal(new[] { "enter player" }, first.Events);
        Assert.Equal(new[] { "enter player" }, second.Events);
        Assert.Same(motor, seen);
        Assert.Equal("Player", seen!.Tag);

        // Now at x = 10, still inside.
        motor.Move(new Vector3(1f, 0f, 0f));
        scene.Frame();
        Assert.Single(first.Events); // staying inside reports nothing

        // Now at x = 15. With a radius of 0.5 the capsule begins at 14.5, clear of the zone's end
        // at 12.
        motor.Move(new Vector3(5f, 0f, 0f));
        scene.Frame();
        Assert.Equal(new[] { "enter player", "exit player" }, first.Events);
        Assert.Equal(first.Events, second.Events);
    }

    /// <summary>
    /// The kind is also the object's name and so appears in the expected reports; the flag tells
    /// whether any are expected.
    /// </summary>
    public static TheoryData<string, bool> Movers => new()
    {
        { "body", true },
        { "body added later", true },
        { "marker", true },
        { "block", false },
        { "pooled item", false },
        { "second collider of a motor", true },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Only_colliders_of_things_that_move_by_themselves_are_reported(string kind, bool reported)
    {
        using var scene = new PhysicsScene();
        var (_, log, _) = Zone(scene);
        var obj = scene.Object(kind, new Vector3(0f, 1f, 0f));
        switch (kind)
        {
            case "body":
                obj.AddComponent(new Body());
                obj.AddComponent(new SphereCollider());
                break;
            // The same parts as above in reverse order: a Body must count even when the collider
            // was there first.
            case "body added later":
                obj.AddComponent(new SphereCollider());
                obj.AddComponent(new Body());
                break;
            case "marker":
                obj.AddComponent(new SphereCollider());
                obj.AddComponent(new AgentMarker());
                // AgentMarker has no code of its own to announce itself, and it joins after the
                // collider, so the physics is told to look at the object again.
                scene.Physics.RefreshReporting(obj);
                break;
            case "block":
                obj.AddComponent(new BoxCollider());
                break;
            case "pooled item":
                obj.AddComponent(new SphereCollider { Radius = 0.2f });
                break;
            default:
                // The sphere is the collider under test. Both colliders share the object's name,
                // so a motor capsule crossing the zone as well would log a second pair and break
                // the exact comparison.
                obj.AddComponent(new SphereCollider());
                obj.AddComponent(new CharacterMotor { Center = new Vector3(0f, 0f, 50f) }); // its own capsule far away
                break;
        }
        scene.Frame();

        // From outside to the middle of the zone, then out past its end at 12, with one step at
        // each place.
        obj.Transform.Position = new Vector3(10f, 1f, 0f);
        scene.Frame();
        obj.Transform.Position = new Vector3(20f, 1f, 0f);
        scene.Frame();

        // Kinds that do not count must leave the log empty, though they took the same path.
        Assert.Equal(reported ? new[] { $"enter {kind}", $"exit {kind}" } : Array.Empty<string>(), log.Events);
    }

    public static TheoryData<string> WaysOut => new() { "disable collider", "deactivate object", "deactivate parent", "destroy object", "destroy body" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_collider_that_goes_away_inside_a_trigger_is_reported_leaving_at_the_next_step(string way)
    {
        using var scene = new PhysicsScene();
        var (_, log, _) = Zone(scene);
        // The parent has no collider. It exists so that the crate can also be switched off from
        // above.
        var parent = scene.Object("parent", new Vector3(10f, 1f, 0f));
        var crate = scene.Object("crate", new Vector3(10f, 1f, 0f), parent: parent.Transform);
        var body = (Body)crate.AddComponent(new Body());
        var box = (BoxCollider)crate.AddComponent(new BoxCollider());
        scene.Frame();
        Assert.Equal(new[] { "enter crate" }, log.Events);

        switch (way)
        {
            case "disable collider": box.Enabled = false; break;
            case "deactivate object": crate.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": crate.Destroy(); break;
            // The box stays where it is, inside the zone. Without the Body the crate no longer
            // counts as moving by itself, and that alone must read as leaving.
            case "destroy body": Component.Destroy(body); break;
        }
        scene.World.FlushDestroyed(); // what the end of the frame does
        Assert.Single(log.Events); // not at once

        scene.Frame();
        Assert.Equal(new[] { "enter crate", "exit crate" }, log.Events);
        // One more step shows that the exit is reported once and not repeated.
        scene.Frame();
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void Something_that_leaves_and_returns_between_two_steps_is_not_reported()
    {
        using var scene = new PhysicsScene();
        var (_, log, _) = Zone(scene);
        var body = scene.Sphere(new Vector3(10f, 1f, 0f), 0.5f, name: "ball");
        body.SceneObject.AddComponent(new Body());
        scene.Frame();

        // The collider is switched off, carried to x = 40, brought back to 10.5 and switched on
        // with no step in between. Both steps find it inside, so no exit and no second enter may
        // appear.
        body.Enabled = false;
        body.Transform.Position = new Vector3(40f, 1f, 0f);
        body.Transform.Position = new Vector3(10.5f, 1f, 0f);
        body.Enabled = true;
        scene.Frame();

        Assert.Equal(new[] { "enter ball" }, log.Events);
    }

    [Fact]
    public void A_trigger_that_is_switched_off_reports_nothing_more_and_starts_afresh_when_switched_on()
    {
        using var scene = new PhysicsScene();
        var (zone, log, _) = Zone(scene);
        var ball = scene.Sphere(new Vector3(10f, 1f, 0f), 0.5f, name: "ball");
        ball.SceneObject.AddComponent(new Body());
        scene.Frame();
        Assert.Equal(new[] { "enter ball" }, log.Events);

        // Switching the trigger off drops its record of who is inside, without an exit for the
        // ball.
        zone.Enabled = false;
        ball.Transform.Position = new Vector3(30f, 1f, 0f);
        scene.Frame();
        scene.Frame();
        Assert.Single(log.Events); // it left while the trigger was off: no report

        ball.Transform.Position = new Vector3(10f, 1f, 0f);
        scene.Frame();
        Assert.Single(log.Events); // entering an off trigger: no report either

        // The ball is already at x = 10, so the zone finds it as a new arrival and reports it a
        // second time.
        zone.Enabled = true;
        scene.Frame();
        Assert.Equal(new[] { "enter ball", "enter ball" }, log.Events);

        // Off and on again between two steps: still a fresh start, with no leave for the old stay.
        zone.Enabled = false;
        // Unlike a collider that goes off and on, a trigger that does so forgets its stays, which
        // is why a third enter follows though the ball did not move.
        zone.Enabled = true;
        scene.Frame();
        Assert.Equal(new[] { "enter ball", "enter ball", "enter ball" }, log.Events);
    }

    [Fact]
    public void A_trigger_switched_off_by_a_report_gives_no_further_reports_that_step()
    {
        using var scene = new PhysicsScene();
        var (zone, first, second) = Zone(scene);
        // The handler runs in the middle of the report for a, the older ball. The zone is then off
        // before the second log is told of a and before b has its turn, although both balls are
        // inside.
        first.Entered += _ => zone.Enabled = false;
        var a = scene.Sphere(new Vector3(9f, 1f, 0f), 0.5f, name: "a");
        a.SceneObject.AddComponent(new Body());
        var b = scene.Sphere(new Vector3(11f, 1f, 0f), 0.5f, name: "b");
        b.SceneObject.AddComponent(new Body());

        scene.Frame();

        Assert.Equal(new[] { "enter a" }, first.Events);
        Assert.Empty(second.Events);
    }

    [Fact]
    public void Disabled_components_on_the_trigger_are_not_told()
    {
        using var scene = new PhysicsScene();
        var (_, first, second) = Zone(scene);
        // Only this one component is off. The zone's collider stays enabled, so the first log must
        // still hear of the ball.
        second.Enabled = false;
        var ball = scene.Sphere(new Vector3(10f, 1f, 0f), 0.5f, name: "ball");
        ball.SceneObject.AddComponent(new Body());

        scene.Frame();

        Assert.Equal(new[] { "enter ball" }, first.Events);
        Assert.Empty(second.Events);
    }

    [Fact]
    public void Leaving_one_zone_for_another_reports_the_leave_first()
    {
        using var scene = new PhysicsScene();
        var left = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(2f), name: "left", trigger: true);
        var right = scene.Box(new Vector3(5f, 1f, 0f), new Vector3(2f), name: "right", trigger: true);
        var order = new List<string>();
        var leftLog = (TriggerLog)left.SceneObject.AddComponent(new TriggerLog());
        var rightLog = (TriggerLog)right.SceneObject.AddComponent(new TriggerLog());
        // Both handlers write to one list, as two separate logs could not show which report came
        // first. The first enter into the left zone is not recorded here.
        leftLog.Exited += _ => order.Add("left exit");
        rightLog.Entered += _ => order.Add("right enter");
        var ball = scene.Sphere(new Vector3(0f, 1f, 0f), 0.5f, name: "ball");
        ball.SceneObject.AddComponent(new Body());
        scene.Frame();

        // The ball jumps from the left zone (x from -1 to 1) into the right one (4 to 6), so a
        // single step yields both reports.
        ball.Transform.Position = new Vector3(5f, 1f, 0f);
        scene.Frame();

        Assert.Equal(new[] { "left exit", "right enter" }, order);
    }

    [Fact]
    public void Round_and_turned_trigger_shapes_report_by_their_exact_shape()
    {
        using var scene = new PhysicsScene();
        var turned = scene.Box(Vector3.Zero, new Vector3(2f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), name: "turned", trigger: true);
        var log = (TriggerLog)turned.SceneObject.AddComponent(new TriggerLog());
        // On the diagonal the centre is 0.85 * 1.414 = 1.202 away and the ball reaches in to
        // 1.102, while the turned face lies at 1. The bounds extend to 1.414 on each axis, so a
        // test by bounds alone would wrongly report it.
        var ball = scene.Sphere(new Vector3(0.85f, 0f, 0.85f), 0.1f, name: "ball"); // within the bounds, off the turned face
        ball.SceneObject.AddComponent(new Body());

        scene.Frame();
        Assert.Empty(log.Events);

        // The centre is now 1.061 away and the ball reaches in to 0.961, past the face at 1.
        ball.Transform.Position = new Vector3(0.75f, 0f, 0.75f);
        scene.Frame();
        Assert.Equal(new[] { "enter ball" }, log.Events);
    }

    /// <summary>
    /// Empty on purpose: carrying the interface is enough to make the colliders of its object count
    /// for triggers.
    /// </summary>
    private sealed class AgentMarker : Component, IReportsToTriggers
    {
    }
}

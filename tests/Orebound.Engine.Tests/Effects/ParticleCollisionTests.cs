/*
 * Checks that particles striking colliders are reported to handlers on the effect's own object. A
 * test places boxes, builds an effect with its collision component and a recorder, calls Play and
 * then steps the world. During a step the recorder is called with a struck object and asks the
 * effect for the impacts on it, so the tests see exactly what a handler can see. Distances, speeds
 * and frame counts are chosen together so that the particle has time to reach its target.
 */
using System.Numerics;
using Orebound.Engine.Effects;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Effects;

/// <summary>Shells: particles flying under gravity that strike colliders on a mask and tell the effect's components what they hit, and where.</summary>
public sealed class ParticleCollisionTests : TestWorld
{
    /// <summary>
    /// Boxes get this layer unless told otherwise, and the collision masks contain only this one,
    /// so a box on another layer is off the mask.
    /// </summary>
    private const int TargetLayer = 12;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns the collider so that a test can compare it by reference with the one reported, or
    /// still change it, as the trigger case does.
    /// </summary>
    private BoxCollider Box(Vector3 center, Vector3 size, string name, int layer = TargetLayer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = center;
        var box = new BoxCollider { Size = size };
        obj.AddComponent(box);
        Add(obj);
        return box;
    }

    /// <summary>A shell effect at <paramref name="at"/> that fires one particle along <paramref name="direction"/> at <paramref name="speed"/> when played.</summary>
    private (ParticleEffect Effect, ParticleCollision Collision, HitRecorder Recorder) Shell(Vector3 at, Vector3 direction, float speed, Vector3? gravity = null, Action<ParticleCollision>? setup = null)
    {
        // Equal speed limits and a cone angle of zero take chance out of the single particle's
        // path, which lets tests calculate the point of impact. With PlayOnAwake off, nothing
        // flies until the test calls Play.
        var effect = new ParticleEffect
        {
            PlayOnAwake = false,
            BurstCount = 1,
            ConeAngle = 0f,
            StartSpeedMin = speed,
            StartSpeedMax = speed,
            Lifetime = 5f,
            Gravity = gravity ?? Vector3.Zero,
        };
        var collision = new ParticleCollision { CollidesWith = LayerMask.FromLayer(TargetLayer) };
        setup?.Invoke(collision);
        var recorder = new HitRecorder();
        var obj = TestWorld.Make("shell", effect, collision, recorder);
        // The look direction passed below must be at right angles to the firing direction, or up
        // would not come out exactly along it. The cross product with X gives such a vector; for a
        // shot along X it is zero, and Z is taken instead.
        obj.Transform.Position = at;
        // The effect fires along its up axis.
        obj.Transform.Rotation = Rotations.LookRotation(Vector3.Cross(direction, Vector3.UnitX).LengthSquared() > 1e-6f ? Vector3.Cross(direction, Vector3.UnitX) : Vector3.UnitZ, direction);
        Add(obj);
        // Must be set before the first hit, because the recorder asks this effect for its impacts
        // without a null check.
        recorder.Effect = effect;
        return (effect, collision, recorder);
    }

    [Fact]
    public void A_shell_strikes_a_box_on_the_mask_and_the_effect_hears_of_it_with_the_point_of_impact()
    {
        var target = Box(new Vector3(10f, 0f, 0f), new Vector3(2f, 4f, 4f), "raider");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 20f);

        effect.Play();
        RunFrames(60, Frame);

        var hit = Assert.Single(recorder.Hits);
        Assert.Same(target.SceneObject, hit.Other);
        var impact = Assert.Single(hit.Events);
        // The box is 2 deep and centred at 10, so its near face is at 9. The shell gets there
        // after 0.45 s, well within the 60 frames.
        Assert.Equal(9f, impact.Intersection.X, 3);
        Assert.Equal(-Vector3.UnitX, impact.Normal);
        // The event carries the velocity from before the impact, not what is left after it.
        Assert.Equal(20f, impact.Velocity.X, 3);
        Assert.Same(target, impact.Collider);
        Assert.Equal(0, effect.ParticleCount); // spent on impact
    }

    /// <summary>
    /// Both obstacles stand in front of the target, so the shell meets them first. Comparing the
    /// whole list of hits shows that neither was reported and that neither used the shell up.
    /// </summary>
    [Fact]
    public void Colliders_off_the_mask_and_triggers_are_flown_through()
    {
        Box(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), "friend", layer: 3);
        Box(new Vector3(7f, 0f, 0f), new Vector3(1f, 4f, 4f), "zone").IsTrigger = true;
        var target = Box(new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 4f), "raider");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 20f);

        effect.Play();
        RunFrames(60, Frame);

        Assert.Equal(new[] { target.SceneObject }, recorder.Hits.Select(h => h.Other));
    }

    [Fact]
    public void A_fast_shell_cannot_pass_through_a_thin_wall_in_one_long_frame()
    {
        // The plank reaches only from 9.975 to 10.025, while the step below carries the shell from
        // 0 to 18. Neither end of the step lies inside it, so only a test of the whole path can
        // find the hit.
        var wall = Box(new Vector3(10f, 0f, 0f), new Vector3(0.05f, 4f, 4f), "plank");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 60f);

        effect.Play();
        World.RunFrame(0.3f); // 18 units in one step

        Assert.Same(wall.SceneObject, Assert.Single(recorder.Hits).Other);
    }

    [Fact]
    public void A_shell_arcs_under_gravity_onto_the_ground_where_the_arc_meets_it()
    {
        // Half the height of 1 above a centre at -0.5 puts the surface at Y = 0, the height at
        // which the landing is expected.
        var ground = Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), "ground");
        // Fired at 45° from 1 high at 10 units a second: it lands where 1 + x - g x² / v² = 0.
        var (effect, _, recorder) = Shell(new Vector3(0f, 1f, 0f), Vector3.Normalize(new Vector3(1f, 1f, 0f)), 10f, new Vector3(0f, -9.81f, 0f));

        effect.Play();
        RunFrames(200, Frame);

        var g = 9.81f;
        // The positive root of that equation, about 11.1; the other root is negative and lies
        // behind the shooter. The flight takes about 1.6 s, and 200 frames cover more than 3 s.
        var landing = (1f + MathF.Sqrt(1f + 4f * g / 100f)) / (2f * g / 100f);
        var impact = Assert.Single(Assert.Single(recorder.Hits).Events);
        Assert.Same(ground, impact.Collider);
        Assert.Equal(landing, impact.Intersection.X, 1);
        Assert.Equal(0f, impact.Intersection.Y, 3);
    }

    /// <summary>
    /// The wall's face at 4.5 is reached after 0.45 s, so the 30 frames leave about 0.05 s for the
    /// way back. A LifetimeLoss of 0 keeps the particle alive, and a Bounce of 0.5 turns a speed of
    /// 10 into -5.
    /// </summary>
    [Fact]
    public void A_particle_that_keeps_its_life_bounces_off()
    {
        Box(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), "wall");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 10f, setup: c =>
        {
            c.LifetimeLoss = 0f;
            c.Bounce = 0.5f;
        });

        effect.Play();
        RunFrames(30, Frame);

        Assert.Single(recorder.Hits);
        Assert.Equal(1, effect.ParticleCount);
        Assert.Equal(-5f, effect.Particles[0].Velocity.X, 3);
        Assert.True(effect.Particles[0].Position.X < 4.5f);
    }

    [Fact]
    public void Each_struck_object_is_reported_once_per_step_with_all_its_impacts()
    {
        // The near face is at 2.5. One step of 0.2 s carries each particle about 6 units, and 10°
        // of spread moves it less than half a unit sideways by then, so all eight strike within
        // the same step.
        var target = Box(new Vector3(3f, 0f, 0f), new Vector3(1f, 6f, 6f), "raider");
        var effect = new ParticleEffect { PlayOnAwake = false, BurstCount = 8, ConeAngle = 10f, StartSpeedMin = 30f, StartSpeedMax = 30f, Gravity = Vector3.Zero, Lifetime = 2f };
        var recorder = new HitRecorder { Effect = effect };
        var obj = TestWorld.Make("volley", effect, new ParticleCollision { CollidesWith = LayerMask.FromLayer(TargetLayer) }, recorder);
        // Turns the up axis, around which the cone opens, to +X and so towards the box.
        obj.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitX);
        Add(obj);

        effect.Play();
        World.RunFrame(0.2f);

        var hit = Assert.Single(recorder.Hits);
        Assert.Same(target.SceneObject, hit.Other);
        Assert.Equal(8, hit.Events.Count);
        Assert.All(hit.Events, e => Assert.Equal(2.5f, e.Intersection.X, 3));
    }

    [Fact]
    public void Asking_for_the_impacts_on_an_object_not_struck_gives_none()
    {
        Box(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), "raider");
        var bystander = Box(new Vector3(-5f, 0f, 0f), new Vector3(1f, 4f, 4f), "bystander");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 20f);
        // The list starts with a leftover entry, so finding it empty at the end shows that the
        // query clears the list even when it has nothing to add.
        var events = new List<ParticleCollisionEvent> { default };
        recorder.OnHit = other => Assert.Equal(0, effect.GetCollisionEvents(bystander.SceneObject, events));

        effect.Play();
        RunFrames(30, Frame);

        // Shows that the handler ran at all; without a hit the query inside it would never have
        // been made.
        Assert.Single(recorder.Hits);
        Assert.Empty(events);
    }

    /// <summary>
    /// The throwing handler is added between the other two, so the last one hears of the hit only
    /// if the exception is caught for each handler separately.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        Box(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), "raider");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 20f);
        var failing = new HitRecorder { Effect = effect, OnHit = _ => throw new InvalidOperationException("boom") };
        effect.SceneObject.AddComponent(failing);
        var late = new HitRecorder { Effect = effect };
        effect.SceneObject.AddComponent(late);

        effect.Play();
        RunFrames(30, Frame);

        Assert.Single(recorder.Hits);
        Assert.Single(late.Hits);
        // The log line has to name the callback as well as the exception's message, so that the
        // failure can be traced.
        Assert.Contains(ErrorLines(), l => l.Contains("OnParticleCollision", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_its_collision_component_an_effect_flies_through_everything()
    {
        Box(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), "raider");
        var (effect, collision, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 20f);
        collision.Enabled = false;

        effect.Play();
        RunFrames(30, Frame);

        Assert.Empty(recorder.Hits);
        // After half a second of a five-second life the particle is still flying, although its
        // path led through the box.
        Assert.Equal(1, effect.ParticleCount);
        Assert.Equal(0, effect.GetCollisionEvents(effect.SceneObject, new List<ParticleCollisionEvent>()));
    }

    [Fact]
    public void Volleys_allocate_nothing_once_running()
    {
        Box(new Vector3(6f, 0f, 0f), new Vector3(1f, 6f, 6f), "raider");
        var (effect, _, recorder) = Shell(Vector3.Zero, Vector3.UnitX, 30f);
        // Keeping hits would copy the impacts into a new list each time, and the test would then
        // measure its own allocations.
        recorder.Keep = false;
        // Warm-up volleys let buffers grow to their working size before the measurement starts.
        // Twenty frames at speed 30 cover 10 units, so each shell hits the face at 5.5 before the
        // next Play.
        for (var i = 0; i < 3; i++)
        {
            effect.Play();
            RunFrames(20, Frame);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            effect.Play();
            RunFrames(20, Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Three warm-up hits and ten measured ones. This check makes sure that the measured
        // volleys really struck something.
        Assert.Equal(13, recorder.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>Writes down what the effect's particles struck, with the impacts the effect gives for each.</summary>
    private sealed class HitRecorder : Component, IParticleCollisionHandler
    {
        /// <summary>
        /// Reused for each query, so that receiving a hit allocates nothing once the list has
        /// grown.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _buffer = new();

        public ParticleEffect? Effect;
        public Action<SceneObject>? OnHit;
        public bool Keep = true;
        public int Count;
        public List<(SceneObject Other, List<ParticleCollisionEvent> Events)> Hits { get; } = new();

        public void OnParticleCollision(SceneObject other)
        {
            Count++;
            Effect!.GetCollisionEvents(other, _buffer);
            if (Keep)
            {
                // A copy is needed, because the next hit refills the same buffer and would change
                // the entries already recorded.
                Hits.Add((other, _buffer.ToList()));
            }
            // Runs after the hit is recorded, so a callback that throws does not lose the record.
            OnHit?.Invoke(other);
        }
    }
}

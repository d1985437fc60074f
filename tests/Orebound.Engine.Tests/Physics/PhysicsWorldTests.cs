/*
 * Checks how the physics behaves as part of a running world: that its frame work allocates no
 * memory, that it can first appear in the middle of a frame, and that it steps once for each fixed
 * step. Two tests use PhysicsScene; the other builds a bare World, because PhysicsScene asks for
 * the PhysicsWorld in its constructor. The two nested helpers act from inside the frame, one by
 * spawning a collider late and one by moving its object in FixedUpdate.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    // Queries, moves and steps run every frame: once warmed up they must not allocate.
    [Fact]
    public void Queries_moves_and_steps_allocate_nothing_once_warmed_up()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 20; z++)
            {
                scene.Box(new Vector3(x * 1.1f - 11f, 0.5f, z * 1.1f + 3f), Vector3.One);
            }
        }
        var zone = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(3f), trigger: true);
        zone.SceneObject.AddComponent(new TriggerLog());
        var motor = scene.Motor(new Vector3(0f, 0f, -3f));
        var item = scene.Sphere(new Vector3(2f, 0.2f, 0f), 0.2f);
        var buffer = new Collider[8];

        // The sideways part of the move flips sign with each call, so the motor and the item keep
        // changing place and no step repeats the one before it.
        void OneFrame(int i)
        {
            var wiggle = (i % 2 == 0 ? 1f : -1f) * 0.3f;
            motor.Move(new Vector3(0.1f, -0.01f, wiggle));
            item.Transform.Position = new Vector3(2f + wiggle, 0.2f, 0f);
            scene.Physics.OverlapSphereNonAlloc(new Vector3(0f, 0.5f, 4f), 3f, buffer, LayerMask.Everything);
            scene.Physics.CheckSphere(new Vector3(0f, 0.5f, 4f), 3f, LayerMask.Everything);
            scene.Physics.Raycast(new Vector3(-20f, 0.5f, 5f), Vector3.UnitX, 50f, LayerMask.Everything, out _);
            scene.Physics.Step();
        }

        // The warm-up runs the very same work as the measured loop, so buffers that grow on demand
        // and first-call costs are paid before counting starts.
        for (var i = 0; i < 200; i++)
        {
            OneFrame(i);
        }
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it. The expected difference is exactly 0 bytes over 200 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            OneFrame(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_collider_first_enabled_inside_another_systems_step_joins_without_breaking_the_frame()
    {
        var world = new World(new WorldOptions { DataRoot = Path.Combine(Path.GetTempPath(), "ob-physics-late"), LogToFile = false, Seed = 1 });
        try
        {
            world.AddSystem(new SpawnsInLateFrame());
            // The collider appears during the first frame; the second runs with the physics in
            // place from its start.
            world.RunFrame(0.02f);
            world.RunFrame(0.02f);

            Assert.True(world.Has<PhysicsWorld>());
            Assert.True(world.Get<PhysicsWorld>().CheckSphere(Vector3.Zero, 0.1f, LayerMask.Everything));
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void The_world_steps_the_physics_once_per_fixed_step()
    {
        using var scene = new PhysicsScene();
        var (zone, log) = (scene.Box(Vector3.Zero, new Vector3(2f), trigger: true), new TriggerLog());
        zone.SceneObject.AddComponent(log);
        var ball = scene.Sphere(new Vector3(5f, 0f, 0f), 0.5f, name: "ball");
        ball.SceneObject.AddComponent(new Body());
        var stepper = (MovesEachFixedStep)ball.SceneObject.AddComponent(new MovesEachFixedStep());

        scene.World.RunFrame(0f); // starts the mover

        // Three fixed steps in one long frame: in at the first, out at the third.
        scene.World.RunFrame(scene.World.Time.FixedDeltaTime * 3f + 1e-4f);

        // The zone reaches 1 unit from the origin. Step 1 puts the ball at 0 and reports an enter,
        // step 2 at 0.5 is still inside and reports nothing, and step 3 at 5 reports the exit. A
        // single step for the whole frame would see only the last place and log no event.
        Assert.Equal(new[] { "enter ball", "exit ball" }, log.Events);
        Assert.Equal(3, stepper.Steps);
    }

    private sealed class SpawnsInLateFrame : IWorldSystem
    {
        public int Order => SystemOrder.Observers;

        public void OnLateFrame(World world)
        {
            // Spawns only while the world has no physics, so the second frame does not add another
            // sphere.
            if (!world.Has<PhysicsWorld>())
            {
                var obj = new SceneObject("late");
                obj.AddComponent(new SphereCollider());
                world.Scenes.ActiveScene.Add(obj);
            }
        }
    }

    private sealed class MovesEachFixedStep : Component
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate()
        {
            Steps++;
            Transform.Position = Steps switch
            {
                1 => Vector3.Zero,
                2 => new Vector3(0.5f, 0f, 0f),
                _ => new Vector3(5f, 0f, 0f),
            };
        }
    }
}

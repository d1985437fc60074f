/*
 * Checks which colliders a sphere query reports: exact shape contact, layer and trigger filters,
 * colliders switched off or moved, and the order and limit of the results. Each test builds its
 * own PhysicsScene, places colliders through its helpers, then asks through CheckSphere, Overlap
 * or OverlapNames. Changes to a collider are expected to show in the next query without a physics
 * step. The last test compares the query with a plain loop over 400 random colliders, using the
 * random helpers at the end of the class.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

public class OverlapQueryTests
{
    private static readonly Quaternion QuarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    // A 2x2x2 box turned 45 degrees about Y: its faces lie 1 unit out along the diagonals, its edges 1.414 out along X.
    [Theory]
    [InlineData(0.8f, 0f, 0.8f, 0.1f, false)] // inside the box's axis-aligned bounds, but off the turned face
    [InlineData(0.8f, 0f, 0.8f, 0.2f, true)]
    [InlineData(1.3f, 0f, 0f, 0.01f, true)]   // inside the corner that reaches out along X
    [InlineData(1.5f, 0f, 0f, 0.05f, false)]
    [InlineData(1.5f, 0f, 0f, 0.1f, true)]
    [InlineData(0f, 1.05f, 0f, 0.1f, true)]
    [InlineData(0f, 1.15f, 0f, 0.1f, false)]
    public void Sphere_against_a_turned_box_uses_the_box_itself_not_its_bounds(float x, float y, float z, float radius, bool expected)
    {
        using var scene = new PhysicsScene();
        // The point (0.8, 0, 0.8) lies 0.8 * 1.414 = 1.131 out along the diagonal, 0.131 beyond
        // the face, so radius 0.1 misses and 0.2 touches. Along X the edge is at 1.414, so from
        // 1.5 the gap is 0.086: 0.05 misses and 0.1 touches.
        scene.Box(Vector3.Zero, new Vector3(2f), rotation: QuarterTurnY);

        Assert.Equal(expected, scene.Physics.CheckSphere(new Vector3(x, y, z), radius, LayerMask.Everything));
        // The count must agree with the yes or no answer. The four slots are more than the single
        // box needs, so the buffer never limits it.
        Assert.Equal(expected ? 1 : 0, scene.Overlap(new Vector3(x, y, z), radius, new Collider[4]));
    }

    [Theory]
    [InlineData(1.05f, 0f, 0.1f, true)]  // the capsule lies along X after its turn: its end is 1 unit out
    [InlineData(1.15f, 0f, 0.1f, false)]
    [InlineData(0f, 0.55f, 0.1f, true)]  // across its middle it is only the radius thick
    [InlineData(0f, 0.65f, 0.1f, false)]
    public void Sphere_against_a_turned_capsule(float x, float y, float radius, bool expected)
    {
        using var scene = new PhysicsScene();
        // Height 2 includes the round ends, so the tips are 1 unit from the centre. From x = 1.05
        // the gap is 0.05 and radius 0.1 touches; from 1.15 it is 0.15 and misses. Across the
        // middle the same sums start from the radius, 0.5.
        scene.Capsule(Vector3.Zero, radius: 0.5f, height: 2f, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));

        Assert.Equal(expected, scene.Physics.CheckSphere(new Vector3(x, y, 0f), radius, LayerMask.Everything));
    }

    [Theory]
    [InlineData(0.59f, true)]
    [InlineData(0.61f, false)]
    public void Sphere_against_a_scaled_sphere(float distance, bool expected)
    {
        using var scene = new PhysicsScene();
        var sphere = scene.Sphere(Vector3.Zero, radius: 0.25f);
        sphere.Transform.LocalScale = new Vector3(1f, 2f, 1f); // scaled by its largest factor: radius 0.5

        // The query comes along Z, where the scale is 1, so a hit at 0.59 shows that the factor 2
        // from Y counts in every direction. The limit is 0.5 + 0.1 = 0.6.
        Assert.Equal(expected, scene.Physics.CheckSphere(new Vector3(0f, 0f, distance), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void More_hits_than_the_buffer_holds_fills_it_with_the_oldest_colliders_every_time()
    {
        using var scene = new PhysicsScene();
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 12; i++)
        {
            // Lays out four columns by three rows, x from -1.5 to 1.5 and z from -1 to 1, so a
            // radius of 5 reaches all twelve.
            boxes.Add(scene.Box(new Vector3((i % 4) - 1.5f, 0f, (i / 4) - 1f), new Vector3(0.5f), name: $"b{i}"));
        }
        // Move one of the oldest far away and back, so filing order differs from age order.
        boxes[0].Transform.Position += new Vector3(100f, 0f, 0f);
        // The result is not needed. The query is made while the box is far away so that the
        // physics takes note of that place before the box returns.
        scene.OverlapNames(Vector3.Zero, 5f);
        boxes[0].Transform.Position -= new Vector3(100f, 0f, 0f);

        var buffer = new Collider[10];
        var sentinel = boxes[11];
        // Every slot starts with the youngest box, which must not be among the ten results, so a
        // slot the query failed to write would show up in the comparison.
        Array.Fill(buffer, sentinel);
        Assert.Equal(10, scene.Overlap(Vector3.Zero, 5f, buffer));
        Assert.Equal(boxes.Take(10), buffer.Cast<BoxCollider>());

        boxes[3].Enabled = false;
        Assert.Equal(10, scene.Overlap(Vector3.Zero, 5f, buffer));
        // With box 3 off, eleven remain and the ten oldest are 0, 1, 2 and 4 to 10: the first
        // eleven without number 3.
        Assert.Equal(boxes.Take(11).Where(b => b != boxes[3]), buffer.Cast<BoxCollider>());

        var small = new Collider[1];
        Assert.Equal(1, scene.Overlap(Vector3.Zero, 5f, small));
        Assert.Same(boxes[0], small[0]);
        // A buffer with no room gives 0 rather than an exception, although eleven colliders are in
        // reach.
        Assert.Equal(0, scene.Overlap(Vector3.Zero, 5f, Array.Empty<Collider>()));
    }

    [Fact]
    public void Only_colliders_on_the_mask_layers_are_found_and_a_layer_change_counts_at_once()
    {
        using var scene = new PhysicsScene();
        var onThree = scene.Box(Vector3.Zero, Vector3.One, layer: 3, name: "three");
        scene.Box(new Vector3(0.5f, 0f, 0f), Vector3.One, layer: 5, name: "five");
        scene.Box(new Vector3(-0.5f, 0f, 0f), Vector3.One, layer: 31, name: "thirtyone");

        Assert.Equal(new[] { "three" }, scene.OverlapNames(Vector3.Zero, 2f, LayerMask.FromLayer(3)));
        // Layer 31 is the sign bit of the mask, so this value is negative as an int and must still
        // work as a set of bits.
        Assert.Equal(new[] { "five", "thirtyone" }, scene.OverlapNames(Vector3.Zero, 2f, (1 << 5) | (1 << 31)));
        Assert.Empty(scene.OverlapNames(Vector3.Zero, 2f, LayerMask.Nothing));

        onThree.SceneObject.Layer = 5;
        Assert.Empty(scene.OverlapNames(Vector3.Zero, 2f, LayerMask.FromLayer(3)));
        // The box that changed layer comes first because it was created first; the order goes by
        // age and not by the time of joining the layer.
        Assert.Equal(new[] { "three", "five" }, scene.OverlapNames(Vector3.Zero, 2f, LayerMask.FromLayer(5)));

        onThree.SceneObject.Layer = 40; // outside 0..31: on no mask at all
        Assert.Equal(new[] { "five", "thirtyone" }, scene.OverlapNames(Vector3.Zero, 2f, LayerMask.Everything));
    }

    /// <summary>
    /// Each string picks a branch of the switch in the test below, so a new way needs a case there
    /// too; without one nothing is switched off and the test fails.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "disable", "deactivate", "deactivate parent", "destroy" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_collider_that_is_off_is_not_found(string way)
    {
        using var scene = new PhysicsScene();
        var parent = scene.Object("parent", Vector3.Zero);
        var child = scene.Object("child", Vector3.Zero, parent: parent.Transform);
        var box = (BoxCollider)child.AddComponent(new BoxCollider());
        Assert.Single(scene.OverlapNames(Vector3.Zero, 0.1f));

        switch (way)
        {
            case "disable": box.Enabled = false; break;
            case "deactivate": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destroy is followed by a frame of zero length before the check, so the test asks
            // only that the collider is gone once a frame has run.
            case "destroy": child.Destroy(); scene.World.RunFrame(0f); break;
        }

        Assert.Empty(scene.OverlapNames(Vector3.Zero, 0.1f));
        Assert.False(box.IsInPhysics);
        // A destroyed object has no way back, so only the other three ways are undone and checked
        // again.
        if (way != "destroy")
        {
            if (way == "disable")
            {
                box.Enabled = true;
            }
            else
            {
                // Both objects are switched on, which covers either deactivate case: one of the
                // two was off, and the other is already active.
                child.SetActive(true);
                parent.SetActive(true);
            }
            Assert.Single(scene.OverlapNames(Vector3.Zero, 0.1f));
        }
    }

    [Fact]
    public void A_template_outside_any_scene_is_never_found()
    {
        using var scene = new PhysicsScene();
        var template = new SceneObject("template");
        // The box sits at the origin, well within the query, so only its absence from a scene can
        // keep it out of the results.
        template.AddComponent(new BoxCollider());

        Assert.Empty(scene.OverlapNames(Vector3.Zero, 1f));
    }

    [Fact]
    public void Colliders_are_found_where_they_are_now_after_their_own_or_a_parents_move_turn_scale_or_resize()
    {
        using var scene = new PhysicsScene();
        var rig = scene.Object("rig", Vector3.Zero);
        // The parent is at the origin with no turn or scale, so the child's offset from it is (1,
        // 0, 0). Each place expected below is that offset carried through the rig's current pose.
        var child = scene.Object("child", new Vector3(1f, 0f, 0f), parent: rig.Transform);
        var box = (BoxCollider)child.AddComponent(new BoxCollider { Size = new Vector3(0.2f) });
        Assert.Single(scene.OverlapNames(new Vector3(1f, 0f, 0f), 0.05f));

        // Only the parent moves: 100 + 1 puts the child at x = 101, and the old place must be
        // empty at once.
        rig.Transform.Position = new Vector3(100f, 0f, 0f);
        Assert.Empty(scene.OverlapNames(new Vector3(1f, 0f, 0f), 0.05f));
        Assert.Single(scene.OverlapNames(new Vector3(101f, 0f, 0f), 0.05f));

        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +X turns to -Z
        Assert.Single(scene.OverlapNames(new Vector3(100f, 0f, -1f), 0.05f));

        // Scale 3 stretches the offset as well as the box: the child goes from z = -1 to z = -3,
        // and the half height becomes 0.1 * 3 = 0.3, just enough to reach 0.29.
        rig.Transform.LocalScale = new Vector3(3f);
        Assert.Single(scene.OverlapNames(new Vector3(100f, 0f, -3f), 0.05f));
        Assert.Single(scene.OverlapNames(new Vector3(100f, 0.29f, -3f), 0.01f)); // the box grew to 0.6

        // The half height is now 0.05 * 3 = 0.15, which leaves 0.29 outside.
        box.Size = new Vector3(0.1f);
        Assert.Empty(scene.OverlapNames(new Vector3(100f, 0.29f, -3f), 0.01f));
        // The centre rises by 0.1 * 3 = 0.3, so the box spans 0.15 to 0.45 in height and covers
        // 0.29 again.
        box.Center = new Vector3(0f, 0.1f, 0f); // in the object's own units, scaled with it
        Assert.Single(scene.OverlapNames(new Vector3(100f, 0.29f, -3f), 0.01f));
    }

    [Fact]
    public void Triggers_are_found_unless_the_query_ignores_them()
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, Vector3.One, name: "zone", trigger: true);
        scene.Box(new Vector3(0.5f, 0f, 0f), Vector3.One, name: "solid");

        Assert.Equal(new[] { "zone", "solid" }, scene.OverlapNames(Vector3.Zero, 1f));
        Assert.Equal(new[] { "solid" }, scene.OverlapNames(Vector3.Zero, 1f, triggers: QueryTriggers.Ignore));
        Assert.False(scene.Physics.CheckSphere(new Vector3(-0.6f, 0f, 0f), 0.05f, LayerMask.Everything, QueryTriggers.Ignore));
        // At x = -0.45 only the zone is in reach, as the solid box begins at x = 0. The hit shows
        // that triggers count when the query says nothing about them.
        Assert.True(scene.Physics.CheckSphere(new Vector3(-0.45f, 0f, 0f), 0.05f, LayerMask.Everything));
    }

    [Fact]
    public void A_floor_far_larger_than_a_cell_is_found_anywhere_on_it()
    {
        using var scene = new PhysicsScene();
        scene.Block(new Vector3(-500f, -1f, -500f), new Vector3(500f, 0f, 500f), "floor");

        // The sphere's lowest point is 0.05 - 0.1 = -0.05, just under the floor's top face at 0.
        // In the next query it is 0.2 - 0.1 = 0.1, clear of the floor.
        Assert.Single(scene.OverlapNames(new Vector3(-480f, 0.05f, 333f), 0.1f));
        Assert.Empty(scene.OverlapNames(new Vector3(-480f, 0.2f, 333f), 0.1f));
    }

    /// <summary>
    /// Each row needs its own refusal. A radius of -1 is the subtle one: its square is 1, so a test
    /// on squared distance alone would accept it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(0f, -1f)]
    public void A_query_with_impossible_numbers_finds_nothing(float x, float radius)
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, Vector3.One);

        Assert.Equal(0, scene.Overlap(new Vector3(x, 0f, 0f), radius, new Collider[4]));
        Assert.False(scene.Physics.CheckSphere(new Vector3(x, 0f, 0f), radius, LayerMask.Everything));
    }

    [Fact]
    public void A_collider_moved_to_an_impossible_place_touches_nothing_until_it_comes_back()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(Vector3.Zero, Vector3.One);
        box.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        // The radius is far larger than the scene, so the box is missing because of its NaN
        // position and not because of distance.
        Assert.Empty(scene.OverlapNames(Vector3.Zero, 1000f));

        box.Transform.Position = Vector3.Zero;
        Assert.Single(scene.OverlapNames(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void The_static_helper_asks_the_current_world()
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, Vector3.One);
        var buffer = new Collider[2];

        // Inside this namespace the bare name Physics means the namespace itself, so the static
        // class has to be written out in full.
        Assert.Equal(1, global::Orebound.Engine.Physics.Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer, LayerMask.Everything));
        Assert.True(global::Orebound.Engine.Physics.Physics.CheckSphere(Vector3.Zero, 0.5f, LayerMask.Everything));
        Assert.Same(scene.Physics, scene.World.Get<PhysicsWorld>());
    }

    // The grid must find exactly what a check of every collider finds, through moves, turns, size changes,
    // removals and re-additions, for shapes small and large.
    [Fact]
    public void The_grid_finds_the_same_colliders_as_checking_every_one()
    {
        using var scene = new PhysicsScene();
        // The fixed seed makes every run draw the same scene and the same changes, so a failing
        // round can be repeated. Adding or removing a draw anywhere shifts all the later ones.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            colliders.Add(MakeRandom(scene, random, i));
        }
        // Larger than the 400 colliders, so the limit on results never hides a difference.
        var buffer = new Collider[512];
        for (var round = 0; round < 300; round++)
        {
            var victim = colliders[random.Next(colliders.Count)];
            // One random change per round. The resize applies to boxes only; when 4 is drawn for a
            // sphere or capsule, the round goes on to its query with nothing changed.
            switch (random.Next(5))
            {
                case 0: victim.Transform.Position = RandomPoint(random, 40f); break;
                case 1: victim.Transform.Rotation = RandomRotation(random); break;
                case 2: victim.Enabled = !victim.Enabled; break;
                case 3: victim.SceneObject.SetActive(!victim.SceneObject.ActiveSelf); break;
                case 4 when victim is BoxCollider box: box.Size = new Vector3(Next(random, 0.1f, 30f), Next(random, 0.1f, 3f), Next(random, 0.1f, 3f)); break;
            }
            var center = RandomPoint(random, 40f);
            var radius = Next(random, 0f, 12f);

            // The reference answer looks at every collider in turn and uses no grid: it must be
            // active and enabled, and its closest point no farther than the radius, with exact
            // contact counted as a hit.
            var expected = colliders
                .Where(c => c.IsActiveAndEnabled && Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius)
                .ToHashSet();
            var count = scene.Overlap(center, radius, buffer);
            Assert.Equal(expected.Count, count);
            // Compared as sets, since the order of results has its own test. The count is checked
            // first, so a collider reported twice would fail there.
            Assert.True(expected.SetEquals(buffer.Take(count)), $"round {round}");
        }
    }

    private static Collider MakeRandom(PhysicsScene scene, Random random, int i)
    {
        var at = RandomPoint(random, 40f);
        switch (i % 3)
        {
            case 0:
                // This branch sees only multiples of 3, so large means multiples of 150: colliders
                // 0, 150 and 300 of the 400.
                var large = i % 50 == 0;
                return scene.Box(at, large ? new Vector3(80f, 1f, 60f) : new Vector3(Next(random, 0.1f, 3f), Next(random, 0.1f, 3f), Next(random, 0.1f, 3f)),
                    rotation: RandomRotation(random), name: $"c{i}");
            case 1:
                return scene.Sphere(at, Next(random, 0.05f, 2f), name: $"c{i}");
            default:
                return scene.Capsule(at, Next(random, 0.05f, 1f), Next(random, 0.1f, 4f), RandomRotation(random), $"c{i}");
        }
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Heights span only a quarter of the extent: for 40, x and z run from -40 to 40 and y from -10
    /// to 10. The flatter space packs the colliders closer, so queries meet more of them.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float extent)
        => new(Next(random, -extent, extent), Next(random, -extent / 4f, extent / 4f), Next(random, -extent, extent));

    /// <summary>
    /// Four independent numbers rarely have length 1, which a rotation needs, so they are
    /// normalized.
    /// </summary>
    private static Quaternion RandomRotation(Random random)
        => Quaternion.Normalize(new Quaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));
}

/*
 * Checks PhysicsWorld.Raycast against answers worked out by hand, then against a brute-force
 * search. The small tests place a few colliders in a PhysicsScene and compare the hit's collider,
 * point, normal or distance, covering ray length, rotation, round shapes, filters, a start inside
 * a collider and unusable directions. The last test fills a scene at random and asks each collider
 * directly, taking the nearest answer as the expected one. Next and AssertNear serve these tests
 * with random ranges and a tolerant comparison.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void The_nearest_collider_is_hit_with_its_point_normal_and_distance()
    {
        using var scene = new PhysicsScene();
        // The far box is added first, so being the oldest cannot make the near one win.
        scene.Box(new Vector3(10f, 0f, 0f), new Vector3(2f), name: "far");
        var near = scene.Box(new Vector3(5f, 0f, 0f), new Vector3(2f), name: "near");

        // The direction has length 3 on purpose. The near face is at 5 - 1 = 4, and the distance
        // must come back as 4 units, not as 4/3 multiples of the direction.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0f, 0f), 100f, LayerMask.Everything, out var hit));

        Assert.Same(near, hit.Collider);
        AssertNear(new Vector3(4f, 0.5f, 0f), hit.Point);
        AssertNear(-Vector3.UnitX, hit.Normal);
        Assert.Equal(4f, hit.Distance, 4);
    }

    /// <summary>
    /// The box's near face is at x = 4, so 3.9 stops just short of it and 4.1 just reaches it.
    /// </summary>
    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void Nothing_beyond_the_ray_length_is_hit(float maxDistance, bool expected)
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(5f, 0f, 0f), new Vector3(2f));

        Assert.Equal(expected, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, maxDistance, LayerMask.Everything, out _));
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_turned_face()
    {
        using var scene = new PhysicsScene();
        // Turned 45 degrees about Z: seen from the left, the ray meets the edge that points along -X at x = -1.414.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        scene.Box(Vector3.Zero, new Vector3(2f), rotation: turn);

        // The ray runs at y = 0.5, off the edge itself, where the normal would be ambiguous. There
        // the upper left face lies at x = -(1.414 - 0.5) = -0.914, so the ray from -5 travels
        // about 4.086.
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, 10f, LayerMask.Everything, out var hit));

        Assert.Equal(5f - (MathF.Sqrt(2f) - 0.5f), hit.Distance, 3);
        var expectedNormal = Vector3.Normalize(new Vector3(-1f, 1f, 0f));
        AssertNear(expectedNormal, hit.Normal);
    }

    /// <summary>
    /// At height 0.9 the ray is still below the core's end at y = 1 and meets the straight side at
    /// 5 - 0.5 = 4.5. At 1.3 it passes 0.3 above that end, which gives the same sum as the sphere's
    /// 0.3 case.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 4.5f)]
    [InlineData("sphere", 0.3f, 4.6f)]    // off-centre: 5 - sqrt(0.5² - 0.3²)
    [InlineData("capsule", 0f, 4.5f)]     // the capsule stands up: the ray meets its side
    [InlineData("capsule", 0.9f, 4.5f)]
    [InlineData("capsule", 1.3f, 4.6f)]   // its upper half sphere, 0.3 above the top of the core
    public void Round_shapes_are_hit_on_their_surface(string shape, float height, float expected)
    {
        using var scene = new PhysicsScene();
        if (shape == "sphere")
        {
            scene.Sphere(new Vector3(5f, 0f, 0f), 0.5f);
        }
        else
        {
            scene.Capsule(new Vector3(5f, 0f, 0f), 0.5f, 3f); // core from y -1 to 1
        }

        Assert.True(scene.Physics.Raycast(new Vector3(0f, height, 0f), Vector3.UnitX, 10f, LayerMask.Everything, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
    }

    [Fact]
    public void The_mask_and_the_trigger_choice_let_the_ray_pass_through()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(2f, 0f, 0f), Vector3.One, layer: 2, name: "other layer");
        scene.Box(new Vector3(4f, 0f, 0f), Vector3.One, name: "zone", trigger: true);
        scene.Box(new Vector3(6f, 0f, 0f), Vector3.One, name: "wall");

        // Layer 0 alone rules out the box at x = 2. With no trigger choice given, triggers count,
        // so the zone at x = 4 stops the ray.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, LayerMask.FromLayer(0), out var hit));
        Assert.Equal("zone", hit.Collider.Name);
        // The same ray with triggers ignored goes on to the solid box at x = 6.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, LayerMask.FromLayer(0), out hit, QueryTriggers.Ignore));
        Assert.Equal("wall", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_the_next_one()
    {
        using var scene = new PhysicsScene();
        // The origin is the centre of this box. Neither a hit at distance 0 nor one on the far
        // wall at x = 1 may be reported.
        scene.Box(Vector3.Zero, new Vector3(2f), name: "around");
        scene.Sphere(new Vector3(5f, 0f, 0f), 0.5f, name: "ahead");

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, LayerMask.Everything, out var hit));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    /// <summary>
    /// Neither vector can be normalised to a usable direction. The box lies 4 units along +X from
    /// the origin of the ray, within the length of 10, so only the direction can cause the miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void A_ray_without_a_direction_hits_nothing(float x, float y, float z)
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, new Vector3(2f));

        Assert.False(scene.Physics.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(x, y, z), 10f, LayerMask.Everything, out _));
    }

    // Walking the grid cell by cell must find the same first hit as testing every collider, in every direction,
    // from inside and outside the occupied region, over short and endless rays.
    [Fact]
    public void The_grid_walk_finds_the_same_first_hit_as_testing_every_collider()
    {
        using var scene = new PhysicsScene();
        // A fixed seed gives the same scene and rays on each run, so a failing round can be
        // repeated. Adding or reordering Next calls changes all that follows.
        var random = new Random(11);
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3(Next(random, -30f, 30f), Next(random, -10f, 10f), Next(random, -30f, 30f));
            var rotation = Quaternion.Normalize(new Quaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));
            // A third of each shape. The width of up to 90 applies only where i divides by both 3
            // and 40, so at 0, 120 and 240: three boxes that may stretch over much of the region.
            colliders.Add((i % 3) switch
            {
                0 => scene.Box(at, new Vector3(Next(random, 0.2f, i % 40 == 0 ? 90f : 3f), Next(random, 0.2f, 3f), Next(random, 0.2f, 3f)), rotation: rotation),
                1 => scene.Sphere(at, Next(random, 0.1f, 2f)),
                _ => scene.Capsule(at, Next(random, 0.1f, 1f), Next(random, 0.5f, 4f), rotation),
            });
        }
        for (var round = 0; round < 400; round++)
        {
            // Origins range twice as far as the collider centres on each axis, so rays start both
            // within the crowd and well outside it.
            var origin = new Vector3(Next(random, -60f, 60f), Next(random, -20f, 20f), Next(random, -60f, 60f));
            var direction = Vector3.Normalize(new Vector3(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));
            var maxDistance = round % 4 == 0 ? float.PositiveInfinity : Next(random, 1f, 80f);

            Collider? expected = null;
            var expectedDistance = float.PositiveInfinity;
            foreach (var c in colliders)
            {
                // The strict comparison keeps the first of two equal distances, and starting from
                // infinity lets any finite hit win.
                if (c.Raycast(origin, direction, maxDistance, out var own) && own.Distance < expectedDistance)
                {
                    expected = c;
                    expectedDistance = own.Distance;
                }
            }
            var found = scene.Physics.Raycast(origin, direction, maxDistance, LayerMask.Everything, out var hit);
            Assert.True(expected != null == found, $"round {round}: expected {expected?.Name} {expectedDistance}, found {found} {(found ? hit.Collider.Name + " " + hit.Distance : "")} origin {origin} dir {direction} max {maxDistance}");
            if (found)
            {
                // Only the distance is compared, because with two colliders at the same distance
                // either one is a correct answer.
                Assert.Equal(expectedDistance, hit.Distance, 4);
            }
        }
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// A NaN in the actual vector fails too, since NaN &lt;= tolerance is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/*
 * Checks the closest-point, overlap and separation maths directly on WorldShape values and points,
 * with no scene involved. Two tests compare the exact segment distances with brute-force sampling
 * over random inputs, and the others use cases small enough to work out by hand. The random
 * helpers at the end all draw from the generator passed in, which has a fixed seed, so a failing
 * round can be repeated. Adding or reordering draws changes every later input.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

public class GeometryTests
{
    // The exact distances are checked against a dense walk along the segment: the walk can only overshoot the
    // true minimum, by at most the spacing of its samples.
    [Fact]
    public void Segment_to_turned_box_distance_matches_a_dense_walk_along_the_segment()
    {
        var random = new Random(3);
        for (var round = 0; round < 2000; round++)
        {
            // The last argument holds half sizes. They start at 0.05, so the boxes can be thin but
            // not flat.
            var box = WorldShape.Box(RandomPoint(random, 3f), RandomRotation(random), new Vector3(Next(random, 0.05f, 2f), Next(random, 0.05f, 2f), Next(random, 0.05f, 2f)));
            var a = RandomPoint(random, 5f);
            // Every tenth round uses a segment of zero length, which must act as a point and not
            // divide by its length.
            var b = round % 10 == 0 ? a : RandomPoint(random, 5f);

            // The method returns the squared distance, hence the root, and also gives the closest
            // point on each shape.
            var exact = MathF.Sqrt(ClosestPoints.SegmentBox(a, b, box, out var onSegment, out var onBox));

            var sampled = float.MaxValue;
            const int samples = 4000;
            for (var i = 0; i <= samples; i++)
            {
                var p = Vector3.Lerp(a, b, i / (float)samples);
                sampled = MathF.Min(sampled, Vector3.Distance(p, ClosestPoints.OnBox(p, box)));
            }
            var spacing = Vector3.Distance(a, b) / samples;
            Assert.InRange(exact, sampled - spacing - 1e-4f, sampled + 1e-4f);
            // The two reported points must themselves be as far apart as the reported distance,
            // also when both are zero because the shapes touch.
            Assert.True(MathF.Abs(exact - Vector3.Distance(onSegment, onBox)) < 1e-3f, $"round {round}");
        }
    }

    [Fact]
    public void Segment_to_segment_distance_matches_a_dense_walk()
    {
        var random = new Random(5);
        for (var round = 0; round < 1000; round++)
        {
            var p1 = RandomPoint(random, 3f);
            var q1 = round % 7 == 0 ? p1 : RandomPoint(random, 3f);
            var p2 = RandomPoint(random, 3f);
            // Adding the first segment's direction makes the second parallel, where the closest
            // pair need not be unique. In rounds divisible by 35 both segments shrink to points.
            var q2 = round % 5 == 0 ? p2 + (q1 - p1) : RandomPoint(random, 3f); // some parallel pairs

            var exact = MathF.Sqrt(ClosestPoints.SegmentSegment(p1, q1, p2, q2, out _, out _));

            var sampled = float.MaxValue;
            const int samples = 2000;
            for (var i = 0; i <= samples; i++)
            {
                var p = Vector3.Lerp(p1, q1, i / (float)samples);
                sampled = MathF.Min(sampled, Vector3.Distance(p, ClosestPoints.OnSegment(p, p2, q2)));
            }
            var spacing = Vector3.Distance(p1, q1) / samples;
            Assert.InRange(exact, sampled - spacing - 1e-4f, sampled + 1e-4f);
        }
    }

    [Theory]
    [InlineData(2.5f, 0f, 0f, 0f, false)]    // side by side with a gap
    [InlineData(1.9f, 0f, 0f, 0f, true)]
    [InlineData(2.3f, 0f, 0f, 45f, true)]    // the turned box's edge reaches 1.414 towards the other
    [InlineData(2.5f, 0f, 0f, 45f, false)]
    [InlineData(1.8f, 1.8f, 0f, 45f, false)] // diagonal: the bounds overlap, the boxes do not
    [InlineData(1.6f, 1.6f, 0f, 45f, true)]
    public void Two_boxes_overlap_only_where_their_shapes_do(float x, float y, float z, float degreesAboutZ, bool expected)
    {
        var first = WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var second = WorldShape.Box(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesAboutZ * MathF.PI / 180f), Vector3.One);

        // Asked both ways round, as the answer must not depend on the order. For the diagonal rows
        // the square's corner reaches 1.414 and the turned box's face 1, together 2.414: an offset
        // of (1.8, 1.8) is 2.55 long and misses, (1.6, 1.6) is 2.26 and overlaps.
        Assert.Equal(expected, ShapeTests.Overlaps(first, second));
        Assert.Equal(expected, ShapeTests.Overlaps(second, first));
    }

    [Fact]
    public void A_segment_through_a_box_is_pushed_out_through_the_nearest_face()
    {
        var slab = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(5f, 0.5f, 5f));

        // The segment lies inside the slab, its middle 0.15 below the top face.
        var separation = ShapeTests.Separation(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0.4f, 0f), slab, out var normal);

        // The top face is nearest, so the way out is +Y. A negative separation is a depth, taken
        // here from the segment's middle: 0.35 - 0.5 = -0.15, where the lower end would give -0.2.
        Assert.Equal(Vector3.UnitY, normal);
        Assert.Equal(-0.15f, separation, 4);
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static Vector3 RandomPoint(Random random, float extent) => new(Next(random, -extent, extent), Next(random, -extent, extent), Next(random, -extent, extent));

    private static Quaternion RandomRotation(Random random)
        => Quaternion.Normalize(new Quaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));
}

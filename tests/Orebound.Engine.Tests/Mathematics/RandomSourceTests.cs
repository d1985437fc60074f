/*
 * Draws many numbers from RandomSource with fixed seeds, so a failing run repeats exactly. The
 * range tests check each draw against its limits and then, where the range is small enough, what
 * the draws covered together. The seed tests compare whole sequences from sources with equal,
 * different and reset seeds. Only the last test touches the world inherited from TestWorld, whose
 * own source must start over when the world restarts.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Mathematics;

public sealed class RandomSourceTests : TestWorld
{
    /// <summary>
    /// Enough that a range of ten values gets about 2,000 hits for each, so a missing value means a
    /// real gap and not bad luck.
    /// </summary>
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    public void IntegerRangesIncludeTheMinimumAndExcludeTheMaximum(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();

        for (var i = 0; i < Draws; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        Assert.Equal(max - min, seen.Count); // every value comes up, the maximum never
    }

    /// <summary>
    /// The width of these ranges does not fit an int: the second spans 2,500,000,000, so a width
    /// computed in signed 32 bits would wrap round.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-1_000_000_000, 1_500_000_000)]
    public void WideIntegerRangesStayInside(int min, int max)
    {
        var random = new RandomSource(3);

        for (var i = 0; i < Draws; i++)
        {
            Assert.InRange(random.Range(min, max), min, max - 1);
        }
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void AnEmptyIntegerRangeGivesTheMinimum(int min, int max)
        => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(3f, 3f)]
    public void FloatRangesStayWithinBothEnds(float min, float max)
    {
        var random = new RandomSource(11);
        float lowest = float.MaxValue, highest = float.MinValue;

        for (var i = 0; i < Draws; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max);
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
        }

        // Spread over the whole range, not bunched at one end.
        var width = max - min;
        // For 3 to 3 the width is 0, so each draw must be exactly 3.
        Assert.True(lowest - min <= width * 0.01f && max - highest <= width * 0.01f, $"drawn from {lowest} to {highest}");
    }

    [Fact]
    public void ValueIsInTheUnitInterval()
    {
        var random = new RandomSource(5);
        var sum = 0.0;

        for (var i = 0; i < Draws; i++)
        {
            var v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }

        // The mean of 20,000 even draws strays by about 0.289 / 141 = 0.002, a tenth of the
        // margin.
        Assert.InRange(sum / Draws, 0.48, 0.52);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);

        // ToArray draws now; a lazy query would draw fresh numbers at each comparison.
        var first = Enumerable.Range(0, 16).Select(_ => a.NextUInt()).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 16).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 16).Select(_ => c.NextUInt()).ToArray());

        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 16).Select(_ => a.NextUInt()).ToArray());
    }

    [Fact]
    public void AWorldsRandomNumbersFollowItsSeed()
    {
        var first = Enumerable.Range(0, 8).Select(_ => World.Random.Range(0, 1000)).ToArray();

        Restart();

        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => World.Random.Range(0, 1000)).ToArray());
    }
}

/*
 * Checks that seconds are formatted as two-digit minutes and seconds, with fractions cut off,
 * whole hours dropped, and negative or NaN input shown as zero.
 */
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class TimeFormatTests
{
    [Theory]
    [InlineData(75.0, "01:15")]
    [InlineData(3605.0, "00:05")] // hours are dropped
    [InlineData(0.0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(600.0, "10:00")]
    [InlineData(-3.0, "00:00")]
    [InlineData(double.NaN, "00:00")]
    public void MinutesAndSeconds(double seconds, string expected)
    {
        Assert.Equal("mm':'ss", TimeFormat.MinutesSeconds);
        Assert.Equal(expected, TimeFormat.Format(seconds));
    }
}

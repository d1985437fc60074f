/*
 * Checks the balance plots from CSV text to PNG files, and the grouping and quartile steps on
 * their own. The file-based tests write small CSVs into a temporary folder, which the constructor
 * must create before Write is used, and pass their paths to BalancePlots.Write. The grouping and
 * spread tests use values in memory and compare exact results.
 */
using Orebound.Plots;
using Xunit;

namespace Orebound.Tools.Tests.Plots;

/// <summary>The balance pictures from the seed script's CSV, and the CSV it refuses.</summary>
public sealed class BalancePlotsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ob-plots-" + Guid.NewGuid().ToString("N"));

    public BalancePlotsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Three_pictures_are_drawn_from_the_level_times_and_the_trips()
    {
        var levels = Write("levels.csv", "seed,level,seconds\n1,Level1,270.5\n1,Level2,301\n2,Level1,250\n2,Level2,330.2\n");
        var trips = Write("trips.csv", "seed,level,shortest,longest\n1,Level1,1.2,4.4\n2,Level1,1,5\n");

        var written = BalancePlots.Write(levels, trips, Path.Combine(_dir, "out"));

        Assert.Equal([BalancePlots.LevelTimes, BalancePlots.ShortestTrips, BalancePlots.LongestTrips], written.Select(Path.GetFileName));
        foreach (var png in written)
        {
            var bytes = File.ReadAllBytes(png);
            // These are the first four bytes of the PNG signature. The size check after it catches
            // a file that has the signature but hardly any picture.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            Assert.True(bytes.Length > 10_000, $"{png} is only {bytes.Length} bytes");
        }
    }

    [Fact]
    public void Levels_keep_the_order_they_are_played_in_and_each_its_own_seeds()
    {
        // Level2 comes first on purpose: sorting by name would put Level1 ahead and fail the test.
        // The index 0 below selects the first number in a row's array, here the only one.
        var rows = new[]
        {
            new SeedRow(1, "Level2", [300]), new SeedRow(1, "Level1", [200]), new SeedRow(2, "Level2", [310]), new SeedRow(2, "Level1", [210]),
        };

        var byLevel = BalancePlots.ByLevel(rows, 0);

        Assert.Equal(["Level2", "Level1"], byLevel.Select(l => l.Level));
        Assert.Equal([(1, 200.0), (2, 210.0)], byLevel[1].Points);
    }

    /// <summary>
    /// A quartile sits at rank q x (n - 1) of the sorted values, interpolated between neighbours.
    /// For 1, 2, 3, 4 the lower one has rank 0.25 x 3 = 0.75, giving 1.75, and the upper rank 2.25,
    /// giving 3.25. A single value is its own median and quartiles.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 1.75, 2.5, 3.25)]
    [InlineData(new double[] { 10, 20, 30, 40, 50 }, 20, 30, 40)]
    public void The_spread_is_the_median_and_the_quartiles_between_ranks(double[] values, double lower, double median, double upper)
    {
        var spread = Spread.Of(values);

        Assert.Equal((values.Min(), lower, median, upper, values.Max()), (spread.Min, spread.Lower, spread.Median, spread.Upper, spread.Max));
    }

    [Theory]
    [InlineData("", "levels.csv:1: the file is empty")]
    [InlineData("seed,name,seconds\n", "levels.csv:1: expected a header \"seed,level,...\"")]
    [InlineData("seed,level,seconds\n1,Level1\n", "levels.csv:2: expected 3 fields")]
    [InlineData("seed,level,seconds\n1,Level1,270\nx,Level1,1\n", "levels.csv:3: field 'seed': expected a whole number, found \"x\"")]
    [InlineData("seed,level,seconds\n1,,270\n", "levels.csv:2: field 'level'")]
    [InlineData("seed,level,seconds\n1,Level1,NaN\n", "levels.csv:2: field 'seconds': expected a number of seconds, found \"NaN\"")]
    [InlineData("seed,level,minutes\n1,Level1,3\n", "levels.csv:1: expected the columns seed,level,seconds")]
    public void A_bad_csv_is_refused_with_its_file_line_and_field(string text, string expected)
    {
        var levels = Write("levels.csv", text);
        // The trips file has a valid header and no rows, so the expected fault can come only from
        // the levels file.
        var trips = Write("trips.csv", "seed,level,shortest,longest\n");

        var e = Assert.Throws<CsvException>(() => BalancePlots.Write(levels, trips, Path.Combine(_dir, "out")));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The output folder must not exist after a refusal, which requires the levels to be
        // checked before anything is created.
        Assert.False(Directory.Exists(Path.Combine(_dir, "out")));
    }
}

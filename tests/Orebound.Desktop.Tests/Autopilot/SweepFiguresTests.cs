using System.Globalization;
using System.Text.RegularExpressions;
using Orebound.Desktop.Startup;
using Orebound.Desktop.Tests.Startup;
using Orebound.Desktop.Tests.Window;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The seed sweep's figures as a headless run of the first level writes them when it walks out.</summary>
public sealed partial class SweepFiguresTests
{
    [GeneratedRegex(@"autopilot: figures of 'Level1': the longest stand by a block in reach without a swing (?<idle>[0-9.]+) s; (?<trips>\d+) stone trip\(s\), the shortest (?<stone>\d+) of a (?<bag>\d+) bag")]
    private static partial Regex FiguresLine();

    [Fact]
    public void A_level_played_through_says_how_long_the_miner_stood_by_rock_unswung_and_its_thinnest_full_bag_of_stone()
    {
        var data = Fixtures.TempDir();
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "1", "--seed", "7", "--data-dir", data);

        Assert.True(code == ExitCodes.Ok, err);
        var log = File.ReadAllText(Path.Combine(data, "orebound.log"));
        var figures = FiguresLine().Match(log);
        Assert.True(figures.Success, log);
        var idle = double.Parse(figures.Groups["idle"].Value, CultureInfo.InvariantCulture);
        // The pick looks for a block twice a second: a stand by rock may wait that long for its first swing.
        Assert.InRange(idle, 0.0, 0.6);
        Assert.True(int.Parse(figures.Groups["trips"].Value, CultureInfo.InvariantCulture) >= 1, "a full bag sent it to a site of stone");
        var stone = int.Parse(figures.Groups["stone"].Value, CultureInfo.InvariantCulture);
        var bag = int.Parse(figures.Groups["bag"].Value, CultureInfo.InvariantCulture);
        Assert.True(stone * 3 >= bag, $"no trip of stone under a third of the bag: {stone} of {bag}");
    }
}

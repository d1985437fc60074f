using System.Numerics;
using Orebound.Autopilot;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>Pushing the stick without getting anywhere is noticed; standing on purpose and slow going are not.</summary>
public class StuckWatchTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Runs the watch over <paramref name="seconds"/> of frames, the miner at <paramref name="at"/>(time); the times it said stuck.</summary>
    private static List<double> Watch(double seconds, Func<double, Vector3> at, Func<double, bool> pushing)
    {
        var watch = new StuckWatch();
        watch.Reset(at(0), 0);
        var stuck = new List<double>();
        for (var t = Frame; t <= seconds; t += Frame)
        {
            if (watch.Update(at(t), t, pushing(t)))
            {
                stuck.Add(t);
            }
        }
        return stuck;
    }

    public static TheoryData<string, float, int> Cases => new()
    {
        // how the miner goes while pushed for 4 s (metres per second), the times it is stuck
        { "against a wall", 0f, 3 },
        { "inching along a wall", 0.2f, 3 },
        { "slow but going", 0.5f, 0 },
        { "walking", 6f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pushing_for_four_seconds(string how, float speed, int times)
    {
        var stuck = Watch(4.0, t => new Vector3((float)t * speed, 0f, 0f), _ => true);

        Assert.True(times == stuck.Count, $"{how}: stuck at {string.Join(", ", stuck)}");
        if (times > 0)
        {
            Assert.InRange(stuck[0], StuckWatch.Patience, StuckWatch.Patience + 2 * Frame);
        }
    }

    [Fact]
    public void Standing_without_pushing_is_never_stuck_and_a_push_starts_the_count_afresh()
    {
        // Stands for 3 s (mining), then pushes against a wall.
        var stuck = Watch(5.0, _ => Vector3.Zero, t => t > 3.0);

        Assert.Equal(new[] { 3.0 + StuckWatch.Patience }, stuck.Select(t => Math.Round(t, 1)));
    }

    [Fact]
    public void Progress_over_the_ground_counts_and_height_does_not()
    {
        // Climbing in place (a ramp it cannot get up) is not progress.
        var stuck = Watch(2.0, t => new Vector3(0f, (float)t, 0f), _ => true);

        Assert.Single(stuck);
    }
}

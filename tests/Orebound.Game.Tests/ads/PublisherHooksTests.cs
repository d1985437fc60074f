/*
 * Starts KelvaneManager over a test world with a fixed clock and checks what it reports and what
 * it keeps. The analytics tests start the services, then a level holding a KelvaneSDKEventHandler,
 * whose first frame and quit produce log lines and records in analytics.jsonl. The sample tests
 * need no level: they read the chosen sample from abTestManager and the kept draw from the world's
 * preferences. Settings come before StartLevel, so the services are running when the handler's
 * first frame arrives.
 */
using System.Text.Json;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.ads;

/// <summary>The analytics hook and the services' analytics file and A/B draw.</summary>
public sealed class PublisherHooksTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 5, 17, 12, 0, 0, TimeSpan.Zero);
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Holds both the time of day and the timestamp still. The first makes the event times
    /// predictable; the second lets a test vary the input of the sample draw.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now, long stamp = 42) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override long GetTimestamp() => stamp;
    }

    private KelvaneSettings Settings(bool analytics = true, long stamp = 42) => new() { Clock = new FixedClock(Noon, stamp), AnalyticsEnabled = analytics };

    private void StartLevel() => _t.Start(0, new CodeScene("Level", scene => scene.Add(TestWorld.Make("Hooks", new KelvaneSDKEventHandler()))));

    /// <summary>
    /// Reads the file as one JSON object a line. A missing file gives an empty list, so a test can
    /// ask before anything is written. Clone frees each element from the document it was parsed
    /// from.
    /// </summary>
    private List<JsonElement> AnalyticsLines()
    {
        var path = _t.DataFile("analytics.jsonl");
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();
    }

    [Fact]
    public void The_first_frame_reports_a_game_start_and_quitting_a_completed_level_with_no_score()
    {
        KelvaneManager.Start(Settings());
        StartLevel();
        // Loading the level writes nothing yet; the start is reported on the first frame.
        Assert.Empty(AnalyticsLines());

        _t.RunFrames(1);
        _t.World.App.Quit();

        // Keeps the handler's bare "Start" and "Finish" and the services' game lines, in log
        // order, so each hook is seen to come before its report.
        var lines = _t.Log.Where(l => l is "Start" or "Finish" || l.StartsWith("Kelvane: game", StringComparison.Ordinal));
        Assert.Equal(new[] { "Start", "Kelvane: game started, level 1", "Finish", "Kelvane: game finished, level complete True, score 0" }, lines);
        var events = AnalyticsLines();
        Assert.Equal(new[] { "game_started", "game_finished" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e =>
        {
            Assert.Equal("2025-05-17T12:00:00.000Z", e.GetProperty("time").GetString());
            Assert.Equal(1, e.GetProperty("level").GetInt32());
        });
        // The session value is not fixed by the settings, so the two events are compared with each
        // other.
        Assert.Equal(events[0].GetProperty("session").GetString(), events[1].GetProperty("session").GetString());
        Assert.True(events[1].GetProperty("levelComplete").GetBoolean());
        Assert.Equal(0, events[1].GetProperty("score").GetDouble());
    }

    [Fact]
    public void Analytics_switched_off_write_no_file_but_are_still_logged()
    {
        KelvaneManager.Start(Settings(analytics: false));
        StartLevel();
        _t.RunFrames(1);
        _t.World.App.Quit();

        Assert.False(File.Exists(_t.DataFile("analytics.jsonl")));
        Assert.Contains("Kelvane: game started, level 1", _t.Log);
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_t.DataFile("analytics.jsonl")); // a folder where the file should be
        KelvaneManager.Start(Settings());
        StartLevel();
        _t.RunFrames(3);
        _t.World.App.Quit();

        // The start and the finish both meet the blocked path, yet one line is logged, and it is
        // not an error.
        Assert.Single(_t.Log, l => l.Contains("analytics events cannot be written", StringComparison.Ordinal));
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void Without_a_sample_given_the_player_is_drawn_once_and_stays_in_that_sample_from_run_to_run()
    {
        KelvaneManager.Start(Settings(stamp: 7));
        var first = KelvaneManager.instance.abTestManager.Samples.ToArray();
        Assert.Single(first);
        Assert.Contains(first[0], new[] { "PlayerDefault", "PlayerContrast" });
        Assert.True(_t.World.Prefs.HasKey(KelvaneABTestManager.BucketKey));

        // The preferences outlive a restart, so the kept draw decides, whatever the new timestamp
        // is.
        for (var run = 0; run < 3; run++)
        {
            _t.Restart();
            KelvaneManager.Start(Settings(stamp: 1000 + run)); // another draw would differ
            Assert.Equal(first, KelvaneManager.instance.abTestManager.Samples);
        }
    }

    /// <summary>
    /// The cases sit on the edges of the two halves: 0 to 49 gives the first sample, 50 to 99 the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0, "PlayerDefault")]
    [InlineData(49, "PlayerDefault")]
    [InlineData(50, "PlayerContrast")]
    [InlineData(99, "PlayerContrast")]
    public void The_kept_draw_puts_half_the_players_in_each_sample(int bucket, string sample)
    {
        // Written before Start, which reads the kept draw while it picks the sample.
        _t.World.Prefs.SetInt(KelvaneABTestManager.BucketKey, bucket);
        KelvaneManager.Start(Settings());
        Assert.True(KelvaneManager.instance.abTestManager.IsPlayerSample(sample));
        Assert.Single(KelvaneManager.instance.abTestManager.Samples);
    }

    [Fact]
    public void A_kept_draw_out_of_range_is_drawn_again_with_a_warning()
    {
        _t.World.Prefs.SetInt(KelvaneABTestManager.BucketKey, 250);
        KelvaneManager.Start(Settings());
        Assert.Single(KelvaneManager.instance.abTestManager.Samples);
        // The replacement is stored over the 250, so the next run finds a draw in range.
        Assert.InRange(_t.World.Prefs.GetInt(KelvaneABTestManager.BucketKey), 0, 99);
        Assert.Contains(_t.Log, l => l.Contains("is drawn again", StringComparison.Ordinal));
    }

    [Fact]
    public void Samples_given_in_the_settings_are_used_and_nothing_is_kept()
    {
        KelvaneManager.Start(new KelvaneSettings { Samples = { "PlayerContrast" } });
        Assert.Equal(new[] { "PlayerContrast" }, KelvaneManager.instance.abTestManager.Samples);
        // A missing key shows that the draw was skipped altogether, not made and then overruled.
        Assert.False(_t.World.Prefs.HasKey(KelvaneABTestManager.BucketKey));
    }
}

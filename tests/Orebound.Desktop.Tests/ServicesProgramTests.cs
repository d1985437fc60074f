/*
 * Runs the whole program in-process for 20 headless frames and judges it by its exit code and by
 * the log and analytics files it leaves in the data directory. Run supplies the common arguments,
 * and LogLines and Analytics read the files back afterwards. The last two tests need no such run:
 * one passes bad arguments straight to the program, the other calls only the command line parser.
 */
using System.Text.Json;
using Orebound.Desktop;
using Orebound.Desktop.Startup;
using Xunit;

namespace Orebound.Desktop.Tests;

/// <summary>The program's publisher-services and sound options, in headless runs of the real first level.</summary>
public sealed class ServicesProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own folder, while
    /// repeated runs within a test share it as a returning player's would.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orebound-services-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never start a game leave the folder uncreated, and deleting a missing folder
        // would throw.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    private (int Code, string Err) Run(params string[] args)
    {
        var error = new StringWriter();
        var code = GameProgram.Run(["--headless", "--frames", "20", "--data-dir", _dataDir, .. args], new StringWriter(), error);
        return (code, error.ToString());
    }

    private string[] LogLines() => File.ReadAllLines(Path.Combine(_dataDir, "orebound.log"));

    /// <summary>
    /// Reads one JSON object per line. A missing file gives an empty list, and Clone makes each
    /// element independent of the document it was parsed from.
    /// </summary>
    private List<JsonElement> Analytics()
    {
        var path = Path.Combine(_dataDir, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new List<JsonElement>();
    }

    [Fact]
    public void A_run_appends_its_start_and_finish_to_the_analytics_file_and_the_next_run_adds_its_own()
    {
        Assert.Equal(0, Run().Code);
        Assert.Equal(0, Run().Code);

        var events = Analytics();
        Assert.Equal(new[] { "game_started", "game_finished", "game_started", "game_finished" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal(1, e.GetProperty("level").GetInt32()));
        // Events 0 and 2 are the starts of the first and the second run.
        Assert.NotEqual(events[0].GetProperty("session").GetString(), events[2].GetProperty("session").GetString());
        // The player's A/B sample was drawn in the first run and kept for the second.
        Assert.Equal(events[0].GetProperty("samples")[0].GetString(), events[2].GetProperty("samples")[0].GetString());
    }

    [Fact]
    public void No_analytics_leaves_no_file()
    {
        Assert.Equal(0, Run("--no-analytics").Code);
        Assert.Empty(Analytics());
        Assert.Contains("Kelvane: game started, level 1", LogLines());
    }

    [Theory]
    [InlineData("PlayerContrast", "Constrast")]
    [InlineData("PlayerDefault", "Default")]
    public void The_sample_given_on_the_command_line_picks_the_miners_model(string sample, string logged)
    {
        Assert.Equal(0, Run("--ab-sample", sample).Code);
        var log = LogLines();
        // The log is an array of lines, so Contains looks for an entire line equal to the expected
        // text, not for a part of one.
        Assert.Contains(logged, log);
        Assert.Contains($"Kelvane: A/B samples {sample} (from the settings)", log);
    }

    [Fact]
    public void A_run_without_a_window_says_once_that_it_plays_no_sound()
    {
        Assert.Equal(0, Run().Code);
        // The prefix check allows just one audio line of whatever wording; the next check fixes
        // its text.
        Assert.Single(LogLines(), l => l.StartsWith("Audio: ", StringComparison.Ordinal));
        Assert.Contains("Audio: a run without a window plays no sound; the game runs without sound.", LogLines());
    }

    [Theory]
    [InlineData("--volume", "101")]
    [InlineData("--volume", "loud")]
    [InlineData("--ab-sample")]
    [InlineData("--ab-sample", " PlayerContrast")]
    [InlineData("--ad-seconds", "-2")]
    public void Wrong_service_and_sound_arguments_print_the_usage_and_exit_2(params string[] args)
    {
        // The arguments go in without the headless and data directory options of Run, so the
        // program has to refuse them before it starts a game.
        var error = new StringWriter();
        var code = GameProgram.Run(args, new StringWriter(), error);
        Assert.Equal(GameProgram.ExitUsage, code);
        Assert.Contains(CommandLine.Usage, error.ToString());
    }

    [Fact]
    public void The_service_and_sound_options_are_read_as_given()
    {
        // A repeated --ab-sample adds to the list in the order given, instead of replacing the
        // earlier value.
        var options = CommandLine.Parse(["--ab-sample", "A", "--ab-sample", "B", "--no-analytics", "--volume", "40", "--ad-seconds", "2.5"], out var problem);
        Assert.Null(problem);
        Assert.Equal(new[] { "A", "B" }, options!.AbSamples);
        Assert.Equal((true, 40, 2.5f), (options.NoAnalytics, options.Volume, options.AdSeconds));
    }
}

/*
 * Starts the program through ProgramRun with real command lines and judges each run by its exit
 * code, its error text and the files it leaves in its data directory. Paths come from PathOf,
 * below one temporary directory that Dispose removes. Log reads the run's log, and Levels turns
 * its finish lines into names and seconds, which most checks of played levels rest on. A test that
 * resumes must give both runs the same data directory, while the recording test keeps its two runs
 * apart so that their saves can be compared.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orebound.Desktop.Startup;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Content;
using Xunit;
using Xunit.Abstractions;
using Orebound.Desktop.Tests.Startup;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>
/// "--autopilot" on the program's command line, headless, over the repository's levels: it plays them through to
/// their exits within the bound of game time, says how long each took, gives up with exit 5, and what it did
/// replays without it.
/// </summary>
public sealed partial class AutopilotProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so every case has its own
    /// directory and no earlier save can decide where its run starts.
    /// </summary>
    private readonly string _dir = Fixtures.TempDir();
    private readonly ITestOutputHelper _output;

    public AutopilotProgramTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Only joins the path and creates nothing, which the test of wrong arguments depends on when
    /// it checks that the data directory is absent.
    /// </summary>
    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose()
    {
        try
        {
            // An IOException, as from a file still held open, is swallowed so that cleaning up
            // cannot fail a test that has passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Throws when the run left no log, so a test also fails here if the program stopped before
    /// writing one.
    /// </summary>
    private string Log(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "orebound.log"));

    /// <summary>
    /// The name runs up to the next apostrophe, and the seconds are digits and points, parsed with
    /// the invariant culture in Levels. A line "autopilot: level 'Level1' finished in 312.4 s of
    /// game time" gives Level1 and 312.4.
    /// </summary>
    [GeneratedRegex(@"autopilot: level '(?<name>[^']+)' finished in (?<seconds>[0-9.]+) s of game time")]
    private static partial Regex Finished();

    /// <summary>The levels the log says were finished, with their game time, in order.</summary>
    private static List<(string Name, double Seconds)> Levels(string log)
        => Finished().Matches(log)
            .Where(m => !log[..m.Index].EndsWith("summary: ", StringComparison.Ordinal))
            .Select(m => (m.Groups["name"].Value, double.Parse(m.Groups["seconds"].Value, CultureInfo.InvariantCulture)))
            .ToList();

    [Fact]
    public void Headless_it_plays_the_first_level_to_its_exit_and_goes_on_into_the_second()
    {
        var data = PathOf("data");
        var state = PathOf("state.json");

        // The 1 after --autopilot is the number of levels to finish: Level2 is begun, but only
        // Level1 may appear as finished below.
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "1", "--seed", "7", "--data-dir", data, "--state-file", state);

        // Passing the error text as the message puts the program's own complaint into the test
        // report when the code is wrong.
        Assert.True(code == ExitCodes.Ok, err);
        var log = Log(data);
        Assert.DoesNotContain("\nautopilot: level 'Level1' played for", log, StringComparison.Ordinal); // left any other way
        var level = Assert.Single(Levels(log));
        _output.WriteLine($"{level.Name}: {level.Seconds:F1} s of game time");
        Assert.Equal("Level1", level.Name);
        // From 30 s to 1200 s: a level that ends almost at once fails just as one that drags on
        // does.
        Assert.InRange(level.Seconds, 30, 20 * 60);
        Assert.Contains("autopilot: playing 'Level2'", log, StringComparison.Ordinal);
        Assert.Contains("autopilot: summary: level 'Level1' finished in", log, StringComparison.Ordinal);
        // The run ends in the second level, and the save says so.
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        // Scenes are counted from 0, so 1 is Level2. GetProperty is case-sensitive, and the state
        // file writes "scene" where the preferences write "Scene".
        Assert.Equal(1, json.RootElement.GetProperty("scene").GetInt32());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("Scene").GetInt32());
        // It did what a player does on the way: built, bought, delivered.
        Assert.Contains("autopilot: delivering", log, StringComparison.Ordinal);
        Assert.Contains("autopilot: mining block at (", log, StringComparison.Ordinal);
        Assert.Contains("autopilot: walking into the exit", log, StringComparison.Ordinal);
        // Beside rock it never stood without swinging: a block in reach is struck at once.
        var idle = Regex.Match(log, @"autopilot: figures of 'Level1': the longest stand by a block in reach without a swing (?<seconds>[0-9.]+) s");
        // Checked before the number is parsed: with no match the group is empty, and double.Parse
        // would throw instead of giving this message.
        Assert.True(idle.Success, "the stand beside rock is told");
        Assert.InRange(double.Parse(idle.Groups["seconds"].Value, CultureInfo.InvariantCulture), 0, 0.1);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(5)] // once: an item just out of reach and a block took turns as the errand, for the whole bound
    public void Headless_every_level_of_the_list_is_finished_within_the_bound_and_its_time_is_told(int seed)
    {
        var data = PathOf("data");
        // The expected names come from the content itself, so a level added to the list is
        // expected here without a change to the test.
        var names = ContentLibrary.Load(AutopilotRun.RepositoryContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies)).Scenes.Select(s => s.Name).ToArray();

        // With no number after it, --autopilot plays the whole list.
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data);

        Assert.True(code == ExitCodes.Ok, err);
        var levels = Levels(Log(data));
        foreach (var (name, seconds) in levels)
        {
            _output.WriteLine($"{name}: {seconds:F1} s of game time");
        }
        // Compares order and count too, so a level skipped, repeated or played out of turn fails.
        Assert.Equal(names, levels.Select(l => l.Name));
        // Each level was left through its exit: none was left any other way.
        var told = Log(data).Split('\n').Where(l => l.StartsWith("autopilot: level '", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so it is the comparison of names above that proves
        // levels were finished at all.
        Assert.All(told, l => Assert.Contains(" finished in ", l, StringComparison.Ordinal));
        Assert.All(levels, l => Assert.InRange(l.Seconds, 1, AutopilotSettingsBound));
        Assert.Contains($"autopilot: {names.Length} level(s) finished", Log(data), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_goes_on_from_the_level_the_first_one_saved()
    {
        var data = PathOf("data");
        // This run has to succeed, because the save it leaves in the data directory is what the
        // second run starts from.
        Assert.Equal(ExitCodes.Ok, ProgramRun.Run("--headless", "--autopilot", "1", "--data-dir", data).Code);

        // The arguments are the same, so only the save can make the outcome differ. Assert.Single
        // also relies on the log holding this run alone: with the first run's lines kept, Levels
        // would return two entries.
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "1", "--data-dir", data);

        Assert.True(code == ExitCodes.Ok, err);
        // The first level is loaded, the save jumps to the second, where it plays on.
        Assert.Equal("Level2", Assert.Single(Levels(Log(data))).Name);
    }

    /// <summary>
    /// Taken from the settings, so the upper limit follows the default that applies when no
    /// --autopilot-bound is given.
    /// </summary>
    private const double AutopilotSettingsBound = Orebound.Autopilot.AutopilotSettings.DefaultBoundSeconds;

    [Fact]
    public void A_level_not_finished_within_its_bound_ends_the_run_with_exit_five_and_says_which()
    {
        var data = PathOf("data");

        // 20 s is less than the 30 s the first test demands of a finished Level1, so the bound is
        // sure to run out first.
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "--autopilot-bound", "20", "--data-dir", data);

        Assert.Equal(ExitCodes.AutopilotGaveUp, code);
        Assert.Contains("the autopilot gave up: level 'Level1' took longer than 20 s", err, StringComparison.Ordinal);
        var log = Log(data);
        Assert.Contains("autopilot: gave up: level 'Level1' was not finished within its bound of 20 s of game time", log, StringComparison.Ordinal);
        // The text stops at the decimal point, so a time of 20.0 or 20.4 passes and 21.0 does not.
        Assert.Contains("autopilot: summary: level 'Level1' played for 20.", log, StringComparison.Ordinal);
        // It stopped as a closing window does: the game was saved.
        Assert.True(File.Exists(Path.Combine(data, "save.data")));
    }

    [Fact]
    public void A_small_bound_is_said_as_it_was_given_not_rounded_to_nothing()
    {
        var data = PathOf("data");

        // Written with one decimal this bound would read 0.0, so both messages must keep all
        // three.
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "--autopilot-bound", "0.001", "--data-dir", data);

        Assert.Equal(ExitCodes.AutopilotGaveUp, code);
        Assert.Contains("took longer than 0.001 s", err, StringComparison.Ordinal);
        Assert.Contains("was not finished within its bound of 0.001 s of game time", Log(data), StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_of_its_run_replays_without_it_to_the_same_save_byte_for_byte()
    {
        var recording = PathOf("run.obrec");
        var played = PathOf("played");
        var replayed = PathOf("replayed");
        // The run ends by its number of frames, so it returns Ok without having to finish a level.
        var (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "--frames", "10000", "--data-dir", played, "--record", recording); // past its first delivery
        Assert.True(code == ExitCodes.Ok, err);

        (code, _, err) = ProgramRun.Run("--headless", "--replay", recording, "--data-dir", replayed);

        Assert.True(code == ExitCodes.Ok, err);
        // No autopilot line in the replay's log shows that the recorded input alone moved the
        // miner.
        Assert.DoesNotContain("autopilot:", Log(replayed), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, "save.data")), File.ReadAllBytes(Path.Combine(replayed, "save.data")));
        // Guards the comparison above: two equal saves would prove little if the recorded run had
        // not got as far as a delivery.
        Assert.Contains("autopilot: delivering", Log(played), StringComparison.Ordinal);
    }

    /// <summary>
    /// xUnit gathers each row's strings into the params array. The rows are a count that is no
    /// number, a count of zero, a bound without the autopilot, a negative bound, and the autopilot
    /// together with a replay.
    /// </summary>
    [Theory]
    [InlineData("--autopilot", "none")]
    [InlineData("--autopilot", "0")]
    [InlineData("--autopilot-bound", "60")]
    [InlineData("--autopilot", "--autopilot-bound", "-3")]
    [InlineData("--autopilot", "--replay", "run.obrec")]
    public void Wrong_autopilot_arguments_print_the_usage_and_exit_two(params string[] args)
    {
        var (code, _, err) = ProgramRun.Run([.. args, "--headless", "--data-dir", PathOf("data")]);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(CommandLine.Usage, err, StringComparison.Ordinal);
        // The arguments have to be refused before the program creates its data directory.
        Assert.False(Directory.Exists(PathOf("data")), "nothing was started");
    }

    [Fact]
    public void The_help_explains_the_autopilot_and_its_exit_code()
    {
        var (code, output, _) = ProgramRun.Run("--help");

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith("--autopilot [LEVELS]", StringComparison.Ordinal));
        // The 5 is written out, so the help must keep naming the number that calling scripts see.
        Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith("5  the autopilot gave up", StringComparison.Ordinal));
    }
}

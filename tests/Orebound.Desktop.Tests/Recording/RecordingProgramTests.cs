/*
 * Runs the program from its command line, first to record and then to replay, and compares what
 * the two runs leave behind. Exactness is judged by the bytes of save.data, in one test also by
 * the state file, and the log tells whether a game was continued. Other tests expect a refusal:
 * code 2 for arguments or folders that do not fit, code 1 for content that differs. GameProcess is
 * used where a running game has to receive a signal. All paths lie under one temporary folder,
 * except the one a replay chooses for itself.
 */
using Orebound.Desktop.Tests.Window;
using Xunit;
using Orebound.Desktop.Tests.Startup;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>"--record" and "--replay" on the program's command line: what goes with what, where a replay keeps its game, which content it needs.</summary>
public sealed class RecordingProgramTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each row is an option with its value, if it takes one; params gathers them, so more[0] is
    /// the option the message has to name.
    /// </summary>
    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--scene", "1")]
    [InlineData("--frames", "10")]
    [InlineData("--fixed-dt", "0.02")]
    [InlineData("--no-ads")]
    [InlineData("--width", "800")]
    [InlineData("--record", "again.obrec")]
    public void What_a_recording_decides_cannot_be_changed_on_a_replay(params string[] more)
    {
        // There is no some.obrec: the arguments alone are enough for the refusal, and the file is
        // not asked for.
        var (code, _, error) = ProgramRun.Run(["--replay", "some.obrec", "--headless", .. more]);
        Assert.Equal(2, code);
        Assert.Contains($"orebound: --replay plays the run as it was recorded; {more[0]} cannot change it", error, StringComparison.Ordinal);
        Assert.Contains("usage: orebound", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_refused_before_the_run()
    {
        var file = Path.Combine(_dir, "no such folder", "run.obrec");
        var (code, _, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, PathOf("data"), "--headless", "--frames", "5", "--record", file));
        Assert.Equal(2, code);
        Assert.StartsWith($"orebound: --record {file}: the recording cannot be written there: ", error, StringComparison.Ordinal);
        // Without a save the run never began; a recording that cannot be kept is told before
        // anything is played.
        Assert.False(File.Exists(Path.Combine(PathOf("data"), "save.data")));
    }

    [Fact]
    public void A_recording_that_runs_out_of_disk_stops_but_the_game_plays_on_and_saves()
    {
        // Linux's /dev/full opens like a file and refuses every write with "no space left on device".
        var data = PathOf("data");
        var (code, _, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, data, "--headless", "--frames", "600", "--record", "/dev/full"));
        // A recording that fails on the way does not change the exit code; only the error output
        // tells of it.
        Assert.Equal(0, code);
        Assert.StartsWith("orebound: --record /dev/full: the recording stopped after 0 frames and is incomplete: ", error, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "save.data")));
    }

    /// <summary>
    /// The replay is told neither a seed nor a number of frames, so it can match only if both come
    /// from the recording.
    /// </summary>
    [Fact]
    public void An_unseeded_run_replays_exactly_in_a_folder_of_its_own_and_says_where()
    {
        var file = PathOf("unseeded.obrec");
        var recorded = PathOf("recorded");
        var (code, output, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Quarry, recorded, "--headless", "--frames", "200", "--record", file, "--state-file", PathOf("recorded.json")));
        Assert.True(code == 0, error);
        Assert.Contains($"orebound: recorded 200 frames to {file}", output, StringComparison.Ordinal);

        (code, output, error) = ProgramRun.Run("--replay", file, "--headless", "--state-file", PathOf("replayed.json"));

        Assert.True(code == 0, error);
        var kept = output.Split('\n').Single(l => l.StartsWith("orebound: replaying 200 frames of ", StringComparison.Ordinal));
        // No --data-dir was given, so the folder is known only from the program's own line: all
        // that follows the marker, up to the line's end.
        var folder = kept[(kept.IndexOf("; its game is kept in ", StringComparison.Ordinal) + "; its game is kept in ".Length)..].Trim();
        // This folder is the program's choice and Dispose does not know of it, so it is removed
        // here even when a comparison fails.
        try
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(recorded, "save.data")), File.ReadAllBytes(Path.Combine(folder, "save.data")));
            Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("replayed.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_continued_game_replays_from_the_files_it_started_with_and_leaves_the_players_folder_alone()
    {
        var player = PathOf("player");
        // Leaves a save in the player's folder, from which the recorded run below goes on.
        Assert.Equal(0, ProgramRun.Run(Fixtures.YardArgs(Fixtures.Quarry, player, "--headless", "--frames", "30")).Code);
        var file = PathOf("continued.obrec");
        var (code, _, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Quarry, player, "--headless", "--frames", "90", "--record", file, "--seed", "4"));
        Assert.True(code == 0, error);
        // Makes sure the recorded run did continue a game; had it begun a new one, the rest would
        // pass without testing the files a recording carries.
        Assert.Contains("LOAD SAVE FILE", File.ReadAllText(Path.Combine(player, "orebound.log")), StringComparison.Ordinal);
        // Taken after the recording and before the replay, so that only the replay could make a
        // difference. Logs are left out.
        var before = Directory.GetFiles(player).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

        var replayed = PathOf("replayed");
        (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", replayed);

        Assert.True(code == 0, error);
        // The replay has to load a save too. It can only come from the recording, as this folder
        // is new.
        Assert.Contains("LOAD SAVE FILE", File.ReadAllText(Path.Combine(replayed, "orebound.log")), StringComparison.Ordinal);
        // Both folders now hold the save as it was after the recorded 90 frames.
        Assert.Equal(File.ReadAllBytes(Path.Combine(player, "save.data")), File.ReadAllBytes(Path.Combine(replayed, "save.data")));
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    [Fact]
    public void A_run_stopped_by_a_signal_leaves_a_whole_recording_that_ends_there()
    {
        var file = PathOf("signalled.obrec");
        var data = PathOf("data");
        // No --frames is given, so the signal is what ends the run.
        using (var game = GameProcess.Start(":0", Fixtures.YardArgs(Fixtures.Quarry, data, "--headless", "--record", file)))
        {
            // The signal may be sent only once the game is under way; earlier there might be no
            // frame to record.
            game.WaitForLine(l => l == "NEW GAME", TimeSpan.FromSeconds(60));
            Thread.Sleep(300); // frames run meanwhile, as fast as the machine goes
            game.Signal("TERM");
            // A stop by signal is an orderly end with code 0, and waiting for it makes sure the
            // file is complete before it is read.
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        var run = Orebound.Host.Recording.RecordedRun.Read(file);
        Assert.Equal("signal SIGTERM", run.EndReason);
        // How many frames ran depends on the machine, so only their presence is checked here; the
        // equal saves below show that the replay stopped at the same point.
        Assert.NotEmpty(run.Frames);

        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", PathOf("replayed"));
        Assert.True(code == 0, error);
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "save.data")), File.ReadAllBytes(Path.Combine(PathOf("replayed"), "save.data")));
    }

    [Fact]
    public void A_replay_will_not_overwrite_a_folder_that_holds_a_game()
    {
        var file = PathOf("short.obrec");
        Assert.Equal(0, ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, PathOf("recorded"), "--headless", "--frames", "10", "--record", file)).Code);
        var player = PathOf("player");
        // A second game, not related to the recording, whose folder is then named for the replay.
        Assert.Equal(0, ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, player, "--headless", "--frames", "10")).Code);
        var save = File.ReadAllBytes(Path.Combine(player, "save.data"));

        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", player);

        Assert.Equal(2, code);
        Assert.Contains($"orebound: --data-dir {player} already holds a game (prefs.json, prefs.last-good.json, save.data); a replay starts from the files it recorded", error, StringComparison.Ordinal);
        // The refusal must come before any file is laid out, so the save there keeps its bytes.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(player, "save.data")));
    }

    [Fact]
    public void A_replay_with_other_content_than_the_recorded_is_refused()
    {
        var content = PathOf("content");
        // A copy, because the test edits the content and the other tests share the fixture's
        // folder.
        CopyFolder(Fixtures.YardContent, content);
        var file = PathOf("edited.obrec");
        Assert.Equal(0, ProgramRun.Run("--content", content, "--data-dir", PathOf("recorded"), "--headless", "--frames", "10", "--record", file).Code);
        // Only a comment is added, which shows that the check goes by the content of the files and
        // not by what the game makes of them.
        File.AppendAllText(Path.Combine(content, "scenes.json"), "\n// a designer's note\n");

        // No --content is given: the replay takes the folder from the recording, and the message
        // names it.
        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", PathOf("replayed"));

        Assert.Equal(1, code);
        Assert.Contains($"orebound: cannot replay {file}: the content in {content} is not the content it was recorded with", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps the layout below the folder: from/a/b.json goes to to/a/b.json, with the folders made
    /// on the way. Only files are listed, so an empty folder is not copied, and a file already at
    /// the target makes File.Copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

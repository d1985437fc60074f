/*
 * Starts real game processes on one scratch data folder and checks what happens when they overlap.
 * One test holds the folder with a long game while a second run is turned away with exit code 6.
 * Another kills the holder and expects the next run to start and clear away a half-written save.
 * The last starts twelve at once and accepts only success or the refusal from each. Every test
 * ends with a plain run that must return 0, which shows the folder was released.
 */
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>One game at a time per data folder: a second says so and leaves, and no game spoils another's save.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(60);

    private readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    private GameProcess StartLongGame()
    {
        // Two billion frames outlast the test, so the game ends only when signalled. Waiting for
        // "GAME START" keeps a test from going on before this game is up.
        var game = GameProcess.StartHeadless("--headless", "--frames", "2000000000", "--data-dir", _run.DataDir);
        Assert.True(game.TryWaitForLine("GAME START", StartBound), game.Output);
        return game;
    }

    [Fact]
    public void A_second_game_on_the_folder_says_the_game_is_already_running_there_and_leaves_the_first_one_be()
    {
        using var first = StartLongGame();

        var (code, output, err) = ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir);

        Assert.Equal(6, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains($"the game is already running with the data folder {_run.DataDir}", lines[0], StringComparison.Ordinal);
        Assert.Empty(output);
        // The first game must still answer TERM with a normal exit of 0, so being refused beside
        // it did not disturb it.
        Assert.Equal(0, first.SignalAndWait("TERM"));
        Assert.Contains("CURRENT SCENE INDEX: 0", first.Output, StringComparison.Ordinal);
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir).Code);
    }

    [Fact]
    public void A_killed_game_leaves_no_lock_behind()
    {
        var first = StartLongGame();
        using (first)
        {
            // A process ended by a signal reports 128 plus the signal's number, so KILL (9) gives
            // 137.
            Assert.Equal(128 + 9, first.SignalAndWait("KILL"));
        }
        // Shaped like a temporary save file: the save's name, 32 characters and ".tmp". The next
        // start has to delete it.
        var leftover = Path.Combine(_run.DataDir, "save.data." + new string('c', 32) + ".tmp");
        File.WriteAllText(leftover, "half a save of the killed game");

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir);

        Assert.True(code == 0, err);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(Path.Combine(_run.DataDir, DataDirectoryLock.FileName)));
    }

    [Fact]
    public void Games_started_together_on_one_folder_run_one_at_a_time_and_none_fails_to_save()
    {
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir).Code);
        // ToList starts all twelve before the first is waited for; a lazy query would run them one
        // after another and nothing would compete.
        var games = Enumerable.Range(0, 12).Select(_ => GameProcess.StartHeadless("--headless", "--frames", "30", "--data-dir", _run.DataDir)).ToList();

        var codes = games.Select(g => (Code: g.SignalAndWait("CONT"), g.Output)).ToList();
        games.ForEach(g => g.Dispose());

        Assert.All(codes, c => Assert.True(c.Code is 0 or 6, $"exit {c.Code}\n{c.Output}"));
        Assert.Contains(codes, c => c.Code == 0);
        Assert.Empty(Directory.GetFiles(_run.DataDir, "*.tmp"));
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir).Code);
    }
}

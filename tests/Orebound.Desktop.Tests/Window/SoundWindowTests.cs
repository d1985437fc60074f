/*
 * Each test starts its own display and sound server, launches the game against both, and measures
 * what the server's sink plays while the game runs. StartEarShot launches the game and
 * WaitUntilPlaying holds the test until the sound device is open, so both must come before a
 * recording. The verdict rests on the recording's RMS and peak, and the game must also exit with 0
 * after TERM.
 */
using System.Globalization;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The game heard for real, through a sound server's null sink whose monitor the test records: the miner striking
/// the blocks at its left is heard, and louder on the left; at volume 0, and under the pause menu, nothing is.
/// </summary>
public sealed class SoundWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Near silence: a recording of nothing is all zeros; strikes are well above it.</summary>
    private const double Silence = 0.0005;

    /// <summary>
    /// The sound server's variables go into the game's environment, which is what makes it play
    /// into the sink being recorded. Game data goes in a subfolder, apart from a state file placed
    /// in dir itself.
    /// </summary>
    private static GameProcess StartEarShot(VirtualDisplay display, VirtualSoundDevice sound, string dir, params string[] more)
        => GameProcess.Start(display, sound.Environment,
            [.. Fixtures.YardArgs(Fixtures.EarShot, Path.Combine(dir, "data")), "--no-analytics", .. more]);

    private static void WaitUntilPlaying(GameProcess game)
    {
        game.WaitForLine(l => l == "NEW GAME", Patience);
        Assert.True(game.TryWaitForLine("Audio: sound device open", Patience), game.Output);
        Thread.Sleep(1500); // the first strikes land
    }

    [Fact]
    public void Strikes_at_the_miners_left_are_heard_and_louder_in_the_left_channel()
    {
        // Disposal runs in reverse order of declaration, so the game ends before the sound server
        // and display it is using.
        using var display = VirtualDisplay.Start();
        using var sound = VirtualSoundDevice.Start();
        var dir = Fixtures.TempDir();
        using var game = StartEarShot(display, sound, dir);
        WaitUntilPlaying(game);

        var heard = sound.Record(TimeSpan.FromSeconds(4));

        // An RMS of 0.005 is ten times the Silence limit, so a result between the two counts as
        // neither heard nor silent.
        Assert.True(heard.Rms > 0.005 && heard.Peak > 0.05, $"mining is not heard: {heard}");
        // A ratio does not depend on overall loudness: with 0.010 on the right, the left must
        // exceed 0.016.
        Assert.True(heard.LeftRms > 1.6 * heard.RightRms, $"the strikes at the left are not louder on the left: {heard}");
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    [Fact]
    public void At_volume_0_nothing_is_heard()
    {
        using var display = VirtualDisplay.Start();
        using var sound = VirtualSoundDevice.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = StartEarShot(display, sound, dir, "--volume", "0", "--state-file", state);
        WaitUntilPlaying(game);

        var heard = sound.Record(TimeSpan.FromSeconds(3));

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.True(heard.Rms < Silence, $"heard at volume 0: {heard}");
        // The game's own count of sounds tells a muted run from one where no strike happened.
        var played = Fixtures.ReadState(state).GetProperty("sounds").GetProperty("heard").GetInt64();
        Assert.True(played >= 5, $"only {played.ToString(CultureInfo.InvariantCulture)} strikes were played: the silence proves nothing");
    }

    [Fact]
    public void Under_the_pause_menu_nothing_is_heard_and_the_strikes_come_back_after_it()
    {
        using var display = VirtualDisplay.Start();
        using var sound = VirtualSoundDevice.Start();
        var dir = Fixtures.TempDir();
        using var game = StartEarShot(display, sound, dir);
        WaitUntilPlaying(game);
        var window = display.WaitForWindow("Orebound", Patience);

        // The same key opens and closes the menu, so each press is followed by a wait for its log
        // line; otherwise a recording could start in the wrong state.
        display.XDoTool("key", "--window", window, "Escape");
        game.WaitForLine(l => l == "Pause menu: open", Patience);
        Thread.Sleep(800); // the last strike's ring dies away
        var paused = sound.Record(TimeSpan.FromSeconds(2.5));
        display.XDoTool("key", "--window", window, "Escape");
        game.WaitForLine(l => l == "Pause menu: resumed", Patience);
        Thread.Sleep(500);
        var resumed = sound.Record(TimeSpan.FromSeconds(2.5));

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.True(paused.Rms < Silence, $"heard under the pause menu: {paused}");
        Assert.True(resumed.Rms > 0.005, $"not heard after the menu: {resumed}");
    }
}

/*
 * Drives the game as a separate process on its own X display and judges it from outside: by exit
 * code, printed lines, saved state JSON and screenshot. Most tests start a display, make a temp
 * directory, start the game, wait for the new game, send input or a signal, and then wait for the
 * exit. The state and the picture are read only after that exit. The display is declared before
 * the game, and using locals are disposed in reverse order, so the game ends while its display
 * still runs.
 */
using Orebound.Desktop.Platforms.Window.Input;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The real program in a real window on a virtual X display, driven with xdotool through the window system as a
/// person would: mouse down, move, up; the arrow keys; the pause menu's quit; stop signals.
/// </summary>
public class WindowTests
{
    /// <summary>
    /// The limit handed to the waits for the new game, the pause menu and the exit.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_drag_in_the_window_walks_the_miner_and_SIGTERM_saves_quits_and_exits_0()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "shot.png");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir, "--state-file", state, "--screenshot", shot));
        var window = Fixtures.WaitForNewGame(display, game, Patience);

        // Down at window pixel (640, 400), then up and to the right, then let go.
        display.XDoTool("mousemove", "--window", window, "640", "400");
        // Input can fall between two frames, so the pauses here give the program frames in which
        // to see the pointer arrive, then the press, then each move.
        Thread.Sleep(150);
        display.XDoTool("mousedown", "1");
        Thread.Sleep(300);
        // Six steps of (20, -12) take the pointer from (640, 400) to (760, 328). The "--" ends
        // xdotool's options, so that -12 is not read as one.
        for (var i = 0; i < 6; i++)
        {
            display.XDoTool("mousemove_relative", "--", "20", "-12");
            Thread.Sleep(80);
        }
        // The stick stays pushed over while the miner covers the distance checked below.
        Thread.Sleep(700);
        display.XDoTool("mouseup", "1");
        Thread.Sleep(300);

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains("Window closing (signal SIGTERM)", StringComparison.Ordinal));
        // The program's whole output is the failure message, so a failed run shows what it
        // printed.
        Assert.True(Fixtures.SavedOnClose(game.Lines), game.Output);

        var root = Fixtures.ReadState(state);
        // The window's y runs down, the game's up: the stick went down under the press, pixel row 400 of 720 is screen y 320.
        Assert.Equal((640f, 320f), Fixtures.JoystickBody(root));
        // Right and up on the screen walk right and away from the camera.
        var (x, z) = Fixtures.Player(root);
        Assert.True(x > 0.5f && z > 0.5f, $"the miner walked right and north: ({x}, {z})");

        // Measure samples every fourth pixel each way, here 320 × 180 = 57,600 samples. A blank
        // picture would have one colour with a share of 1 and fail both checks below.
        var picture = ScreenshotCheck.Measure(shot);
        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors > 50, $"a lit scene has many shades: {picture}");
        Assert.True(picture.CommonestShare < 0.6, $"no single colour fills the picture: {picture}");
    }

    [Fact]
    public void A_held_arrow_key_puts_the_stick_in_the_lower_left_walks_the_miner_and_quitting_from_the_menu_saves()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "keys.png");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir, "--state-file", state));
        var window = Fixtures.WaitForNewGame(display, game, Patience);
        // Key events go to the window with the focus, and --sync waits until it has it. Without
        // this the key press could be lost.
        display.XDoTool("windowfocus", "--sync", window);
        Thread.Sleep(300);
        display.XDoTool("keydown", "Right");
        Thread.Sleep(800);
        display.XDoTool("keyup", "Right");
        Thread.Sleep(300);
        // Ends the run through the menu instead of a signal, so the closing line checked below
        // gives another reason.
        PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit();

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains("Window closing (quit from the menu)", StringComparison.Ordinal));
        Assert.True(Fixtures.SavedOnClose(game.Lines), game.Output);

        var root = Fixtures.ReadState(state);
        // Where a thumb would hold it, clear of the miner in the middle of the screen.
        var origin = KeyboardFinger.Origin(VirtualDisplay.Width, VirtualDisplay.Height);
        // The key is already up when the state is saved, so this also needs the saved stick to
        // keep its place after release. The expected point comes from KeyboardFinger itself and
        // follows any change made there.
        Assert.Equal((origin.X, origin.Y), Fixtures.JoystickBody(root));
        var (x, z) = Fixtures.Player(root);
        // Only Right was pressed, so z has to stay within 0.05 of zero while x grows.
        Assert.True(x > 0.5f && MathF.Abs(z) < 0.05f, $"the miner walked right: ({x}, {z})");
    }

    [Fact]
    public void Walking_back_with_the_keys_turns_the_miner_round()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir, "--state-file", state));
        var window = Fixtures.WaitForNewGame(display, game, Patience);
        display.XDoTool("windowfocus", "--sync", window);
        Thread.Sleep(300);
        // Walks away from the camera first, so that facing south at the end can only come from the
        // turn. Up is released before Down is pressed, so the two keys are not held together.
        display.XDoTool("keydown", "Up");
        Thread.Sleep(700);
        display.XDoTool("keyup", "Up");
        display.XDoTool("keydown", "Down");
        Thread.Sleep(1200);
        display.XDoTool("keyup", "Down");
        Thread.Sleep(300);
        PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit();
        Assert.Equal(0, game.WaitForExit(Patience));

        var facing = Fixtures.ReadState(state).GetProperty("facing");
        // Index 2 is z, which grows to the north. For a direction of length 1, a z below -0.95
        // means within about 18 degrees of due south.
        Assert.True(facing[2].GetSingle() < -0.95f, $"faces south, where it walked last: ({facing[0]}, {facing[2]})");
    }

    [Theory]
    [InlineData("INT")] // Ctrl+C in the terminal
    [InlineData("HUP")] // the terminal went away
    public void Other_stop_signals_close_the_same_way(string signal)
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir));
        // The window id is not needed here, only the wait: the signal has to reach a game that is
        // already running.
        Fixtures.WaitForNewGame(display, game, Patience);
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(Patience));
        // The bare name is sent and the prefixed one is expected: "INT" gives "SIGINT" in the
        // line.
        Assert.Contains(game.Lines, l => l.Contains($"Window closing (signal SIG{signal})", StringComparison.Ordinal));
        Assert.True(Fixtures.SavedOnClose(game.Lines), game.Output);
    }

    [Fact]
    public void A_frame_limit_ends_the_run_with_a_screenshot_of_the_last_frame()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var shot = Path.Combine(dir, "frames.png");
        // No wait for the new game, because the run ends by itself after 15 frames. The size
        // differs from the 1280 × 720 of the first test, so the size check shows that --width and
        // --height were followed.
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir, "--frames", "15", "--fixed-dt", "0.016", "--screenshot", shot, "--width", "800", "--height", "500"));
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains("Window closing (15 frames done)", StringComparison.Ordinal));
        Assert.True(Fixtures.SavedOnClose(game.Lines), game.Output);
        var picture = ScreenshotCheck.Measure(shot);
        Assert.Equal((800, 500), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors > 50 && picture.CommonestShare < 0.6, picture.ToString());
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_3()
    {
        // Display 987 has no server: the check must catch it before Raylib, which would crash.
        using var game = GameProcess.Start(":987", Fixtures.YardArgs(Fixtures.Yard, Fixtures.TempDir(), "--frames", "2"));
        Assert.Equal(3, game.WaitForExit(Patience));
        // Compares the whole line, where the other tests look for a part of one, so any change to
        // this message has to be made here too.
        Assert.Contains(game.Lines, l => l == "orebound: no display: cannot connect to X server :987");
    }
}

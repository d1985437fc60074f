using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The real program in a real window on a virtual X display, driven with xdotool through the window system as a
/// person would: mouse down, move, up; Escape; SIGTERM.
/// </summary>
public class WindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_drag_in_the_window_steers_through_the_ui_and_SIGTERM_pauses_quits_and_exits_0()
    {
        using var display = VirtualDisplay.Start();
        var dir = TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "shot.png");
        using var game = GameProcess.Start(display, "--window-demo", "--state-file", state, "--screenshot", shot, "--data-dir", dir);
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        Thread.Sleep(300);

        // Down at window pixel (640, 400), then up and to the right, then let go.
        display.XDoTool("mousemove", "--window", window, "640", "400");
        Thread.Sleep(150);
        display.XDoTool("mousedown", "1");
        // Moves made before a frame saw the press would fold into it; wait until the press is in.
        game.WaitForLine(l => l.StartsWith("Demo stick down", StringComparison.Ordinal), Patience);
        for (var i = 0; i < 6; i++)
        {
            display.XDoTool("mousemove_relative", "--", "20", "-12");
            Thread.Sleep(80);
        }
        Thread.Sleep(600);
        display.XDoTool("mouseup", "1");
        game.WaitForLine(l => l.StartsWith("Demo stick up", StringComparison.Ordinal), Patience);

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        var lines = game.Lines;
        Assert.Contains(lines, l => l.Contains("Window closing (signal SIGTERM)", StringComparison.Ordinal));
        var paused = IndexOf(lines, "Demo paused");
        var quit = IndexOf(lines, "Demo quit");
        Assert.True(paused >= 0 && quit > paused, $"pause, then quit:\n{game.Output}");

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("downs").GetInt32());
        Assert.Equal(1, root.GetProperty("ups").GetInt32());
        Assert.True(root.GetProperty("drags").GetInt32() >= 1, "the moves arrive as drags");
        // The window's y runs down, the game's up: pixel row 400 of 720 is screen y 320.
        var down = Pair(root, "lastDown");
        Assert.Equal(640f, down.X, 0);
        Assert.Equal(320f, down.Y, 0);
        var drag = Pair(root, "lastDrag");
        Assert.True(drag.X > down.X + 60f && drag.Y > down.Y + 40f, $"dragged right and up: {drag}");
        Assert.Equal(1f, root.GetProperty("maxInput").GetSingle(), 3);
        // Right and up on the screen walk right and away from the camera.
        var walker = root.GetProperty("walkerPosition");
        Assert.True(walker[0].GetSingle() > 0.5f && walker[2].GetSingle() > -1.5f, $"the miner walked: {walker}");
        Assert.Equal(1, root.GetProperty("pauses").GetInt32());

        var picture = ScreenshotCheck.Measure(shot);
        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors > 50, $"a lit scene has many shades: {picture}");
        Assert.True(picture.CommonestShare < 0.6, $"no single colour fills the picture: {picture}");
    }

    [Fact]
    public void A_held_arrow_key_steers_like_a_finger_and_Escape_closes_with_pause_and_quit()
    {
        using var display = VirtualDisplay.Start();
        var dir = TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, "--window-demo", "--state-file", state, "--data-dir", dir);
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        display.XDoTool("windowfocus", "--sync", window);
        Thread.Sleep(300);
        display.XDoTool("keydown", "Right");
        game.WaitForLine(l => l.StartsWith("Demo stick down", StringComparison.Ordinal), Patience);
        Thread.Sleep(500);
        display.XDoTool("keyup", "Right");
        game.WaitForLine(l => l.StartsWith("Demo stick up", StringComparison.Ordinal), Patience);
        display.XDoTool("key", "Escape");

        Assert.Equal(0, game.WaitForExit(Patience));
        var lines = game.Lines;
        Assert.Contains(lines, l => l.Contains("Window closing (window closed)", StringComparison.Ordinal));
        Assert.True(IndexOf(lines, "Demo paused") >= 0 && IndexOf(lines, "Demo quit") > IndexOf(lines, "Demo paused"), game.Output);

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("downs").GetInt32());
        Assert.Equal(1, root.GetProperty("ups").GetInt32());
        // The virtual finger goes down in the middle of the screen and slides straight right.
        Assert.Equal((640f, 360f), Pair(root, "lastDown"));
        var drag = Pair(root, "lastDrag");
        Assert.True(drag.X > 700f && drag.Y == 360f, $"slid right: {drag}");
        var walker = root.GetProperty("walkerPosition");
        Assert.True(walker[0].GetSingle() > 0.5f && MathF.Abs(walker[2].GetSingle() + 2f) < 0.01f, $"the miner walked right: {walker}");
    }

    [Theory]
    [InlineData("INT")] // Ctrl+C in the terminal
    [InlineData("HUP")] // the terminal went away
    public void Other_stop_signals_close_the_same_way(string signal)
    {
        using var display = VirtualDisplay.Start();
        var dir = TempDir();
        using var game = GameProcess.Start(display, "--window-demo", "--data-dir", dir);
        game.WaitForLine(l => l == "Demo resumed", Patience);
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains($"Window closing (signal SIG{signal})", StringComparison.Ordinal));
        Assert.True(IndexOf(game.Lines, "Demo paused") >= 0 && IndexOf(game.Lines, "Demo quit") > IndexOf(game.Lines, "Demo paused"), game.Output);
    }

    [Fact]
    public void A_frame_limit_ends_the_run_with_a_screenshot_of_the_last_frame()
    {
        using var display = VirtualDisplay.Start();
        var dir = TempDir();
        var shot = Path.Combine(dir, "frames.png");
        using var game = GameProcess.Start(display, "--window-demo", "--frames", "15", "--fixed-dt", "0.016", "--screenshot", shot, "--data-dir", dir, "--width", "800", "--height", "500");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains("Window closing (15 frames done)", StringComparison.Ordinal));
        Assert.Contains(game.Lines, l => l == "Demo quit");
        var picture = ScreenshotCheck.Measure(shot);
        Assert.Equal((800, 500), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors > 50 && picture.CommonestShare < 0.6, picture.ToString());
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_3()
    {
        // Display 987 has no server: the check must catch it before Raylib, which would crash.
        using var game = GameProcess.Start(":987", "--window-demo", "--frames", "2", "--data-dir", TempDir());
        Assert.Equal(3, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l == "orebound: no display: cannot connect to X server :987");
    }

    internal static int IndexOf(IReadOnlyList<string> lines, string line)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i] == line)
            {
                return i;
            }
        }
        return -1;
    }

    private static (float X, float Y) Pair(JsonElement root, string name)
    {
        var p = root.GetProperty(name);
        return (p[0].GetSingle(), p[1].GetSingle());
    }

    internal static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ob-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

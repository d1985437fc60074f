using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The scripted player in a real window on the virtual display: its thumb's events go in beside the mouse's, a
/// person's press takes the stick from it for a while, and it plays the first level through to the exit. A small
/// window and the game's own step per frame keep the run short (about 12,000 frames).
/// </summary>
public class AutopilotWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan LevelPatience = TimeSpan.FromMinutes(8);

    private readonly ITestOutputHelper _output;

    public AutopilotWindowTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_autopilot_finishes_the_first_level_in_the_window_and_makes_way_for_a_person_on_the_way()
    {
        using var display = VirtualDisplay.Start();
        var clock = Stopwatch.StartNew();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "level2.png");
        using var game = GameProcess.Start(display, "--autopilot", "1", "--fixed-dt", "0.0166667", "--width", "640", "--height", "360",
            "--seed", "3", "--data-dir", dir, "--state-file", state, "--screenshot", shot);
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);

        // Once it is at work, a person presses the mouse and drags a little: the stick is theirs until a while after.
        game.WaitForLine(l => l.StartsWith("autopilot: mining block at", StringComparison.Ordinal), LevelPatience);
        display.XDoTool("mousemove", "--window", window, "480", "200");
        Thread.Sleep(200);
        display.XDoTool("mousedown", "1");
        Thread.Sleep(300);
        display.XDoTool("mousemove_relative", "--", "30", "0");
        game.WaitForLine(l => l == "autopilot: a person has the stick; letting go", Patience);
        Thread.Sleep(500);
        display.XDoTool("mouseup", "1");
        game.WaitForLine(l => l == "autopilot: taking the stick back", Patience);

        Assert.Equal(0, game.WaitForExit(LevelPatience));
        var output = game.Output;
        foreach (var line in game.Lines.Where(l => l.StartsWith("autopilot: level", StringComparison.Ordinal)))
        {
            _output.WriteLine($"{line} ({clock.Elapsed.TotalSeconds:F0} s in the window)");
        }
        var levels = game.Lines.Where(l => l.StartsWith("autopilot: level", StringComparison.Ordinal)).ToList();
        Assert.True(levels.Count == 1 && levels[0].StartsWith("autopilot: level 'Level1' finished in", StringComparison.Ordinal), output);
        Assert.Contains("autopilot: playing 'Level2'", output, StringComparison.Ordinal);
        Assert.DoesNotContain("autopilot: stopped playing", output, StringComparison.Ordinal);
        Assert.Equal(1, Fixtures.ReadState(state).GetProperty("scene").GetInt32());
        // The last picture is the second level, drawn.
        var picture = ScreenshotCheck.Measure(shot);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors > 50, $"a level is drawn: {picture}");
    }
}

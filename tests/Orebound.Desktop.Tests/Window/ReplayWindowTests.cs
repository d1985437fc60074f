using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Orebound.Host.Recording;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>A minute played in a real window on the virtual display, with real input through the window system, recorded; then replayed without a window.</summary>
public class ReplayWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Presses at window pixel (x, y), drags by (dx, dy) in eight moves, holds, lets go.</summary>
    private static void Drag(VirtualDisplay display, string window, int x, int y, int dx, int dy, int holdMilliseconds)
    {
        display.XDoTool("mousemove", "--window", window, Text(x), Text(y));
        Thread.Sleep(150);
        display.XDoTool("mousedown", "1");
        Thread.Sleep(300); // a frame must see the press before the moves
        for (var i = 0; i < 8; i++)
        {
            display.XDoTool("mousemove_relative", "--", Text(dx / 8), Text(dy / 8));
            Thread.Sleep(60);
        }
        Thread.Sleep(holdMilliseconds);
        display.XDoTool("mouseup", "1");
        Thread.Sleep(200);
    }

    private static void Hold(VirtualDisplay display, string key, int milliseconds)
    {
        display.XDoTool("keydown", key);
        Thread.Sleep(milliseconds);
        display.XDoTool("keyup", key);
        Thread.Sleep(150);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_minute_of_mining_recorded_in_the_window_replays_headless_to_the_same_save_file_and_state_report()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var recording = Path.Combine(dir, "minute.obrec");
        var state = Path.Combine(dir, "state.json");
        var played = Path.Combine(dir, "played");
        using (var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Quarry, played, "--record", recording, "--state-file", state)))
        {
            var window = Fixtures.WaitForNewGame(display, game, Patience);
            var session = Stopwatch.StartNew();
            // North into the blocks, standing there while the pick swings by itself.
            Drag(display, window, 640, 420, 0, -160, holdMilliseconds: 14000);
            // Clicks on the ground: each a tap of the stick, too short to walk.
            display.Click(window, 900, 500, holdMilliseconds: 0);
            display.Click(window, 400, 300, holdMilliseconds: 120);
            // The keys' stick: east along the blocks, north into them, mining on.
            display.XDoTool("windowfocus", "--sync", window);
            Thread.Sleep(200);
            Hold(display, "Right", 500);
            Hold(display, "Up", 9000);
            // West and north again, with the mouse, slower and longer.
            Drag(display, window, 700, 450, -120, -140, holdMilliseconds: 12000);
            Hold(display, "Left", 600);
            Hold(display, "Up", 6000);
            // Whatever is left of the minute: back north-east into the field.
            var left = 62_000 - (int)session.ElapsedMilliseconds;
            Drag(display, window, 600, 420, 80, -160, holdMilliseconds: Math.Max(1000, left));
            // Escape is a key the game hears: the menu it opens, and its quit, are in the recording too.
            PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit();
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains(game.Lines, l => l.StartsWith($"orebound: recorded ", StringComparison.Ordinal));
        }
        var recordedState = File.ReadAllText(state);
        using (var json = JsonDocument.Parse(recordedState))
        {
            var root = json.RootElement;
            Assert.True(root.GetProperty("blocks").GetInt32() <= 25, $"several blocks were mined away: {recordedState}");
            Assert.True(root.GetProperty("storages").GetProperty("Stones").GetInt64() > 5, $"stone was collected: {recordedState}");
        }
        var run = RecordedRun.Read(recording);
        var seconds = run.Frames.Sum(f => (double)f.FrameTime);
        Assert.True(seconds >= 60, $"a minute of play: {seconds:0.0} s in {run.Frames.Length} frames");
        Assert.True(run.Events.Length > 20, $"the input is in it: {run.Events.Length} pointer events");

        var replayed = Path.Combine(dir, "replayed");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameProgram.Run(["--replay", recording, "--headless", "--data-dir", replayed, "--state-file", Path.Combine(dir, "replayed.json")], output, error);

        Assert.True(code == 0, error.ToString());
        Assert.Contains("the recorded run ended: quit from the menu", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, "save.data")), File.ReadAllBytes(Path.Combine(replayed, "save.data")));
        Assert.Equal(recordedState, File.ReadAllText(Path.Combine(dir, "replayed.json")));
    }

    [Fact]
    public void A_headless_recording_replays_in_the_window_to_the_same_save_file_and_draws_the_quarry()
    {
        var dir = Fixtures.TempDir();
        var recording = Path.Combine(dir, "headless.obrec");
        byte[] save;
        string state;
        using (var run = Recording.YardRun.Record(recording, Fixtures.Quarry, seed: 9))
        {
            var centre = new System.Numerics.Vector2(640f, 360f);
            run.Pointers.Drag(10, centre, centre + new System.Numerics.Vector2(20f, 120f), moveFrames: 10, releaseFrame: 400);
            run.Frames(480);
            run.Close();
            save = run.SaveFile;
            state = run.StateReport;
        }

        using var display = VirtualDisplay.Start();
        var replayed = Path.Combine(dir, "replayed");
        var shot = Path.Combine(dir, "replay.png");
        using var game = GameProcess.Start(display, "--replay", recording, "--data-dir", replayed, "--state-file", Path.Combine(dir, "replayed.json"), "--screenshot", shot);

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.StartsWith("Window open: 1280x720", StringComparison.Ordinal));
        Assert.Contains(game.Lines, l => l == $"orebound: replayed all 480 frames of {recording}; the recorded run ended: window closed");
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(replayed, "save.data")));
        Assert.Equal(state, File.ReadAllText(Path.Combine(dir, "replayed.json")));
        var picture = ScreenshotCheck.Measure(shot);
        Assert.True(picture.DistinctColors > 50 && picture.CommonestShare < 0.6, $"the quarry is drawn: {picture}");
    }
}

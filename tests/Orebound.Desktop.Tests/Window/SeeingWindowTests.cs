using System.Globalization;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The first level in a real window, walked with the mouse: at three window sizes the miner and every world label
/// stay clear of the screen's own UI; behind the upgrade station the station and its panel fade so the miner shows;
/// mining the rock from its far side, the blocks in the camera's way fade.
/// </summary>
public class SeeingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static ScreenState Play(int width, int height, Action<VirtualDisplay, string, int, int> walk, string? shot = null)
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var args = new List<string> { "--data-dir", dir, "--state-file", state, "--ab-sample", "PlayerDefault", "--width", Text(width), "--height", Text(height) };
        if (shot != null)
        {
            args.AddRange(["--screenshot", shot]);
        }
        using (var game = GameProcess.Start(display, args.ToArray()))
        {
            var window = Fixtures.WaitForNewGame(display, game, Patience);
            // Presses in the middle of the window, a little below the miner, wherever the window's size puts it.
            walk(display, window, width / 2, height * 7 / 12);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        }
        return ScreenState.Of(Fixtures.ReadState(state));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(405, 720)]
    public void At_every_window_size_the_miner_and_each_world_label_are_clear_of_the_screen_s_own_ui(int width, int height)
    {
        var shot = Path.Combine(Fixtures.TempDir(), $"layout-{width}x{height}.png");
        var screen = Play(width, height, (display, window, x, y) =>
        {
            // South over the speed bonus (its panel shows at the top right), then up and to the right, toward the
            // station, whose panel comes up under the top right corner of the screen.
            MouseWalk.Walk(display, window, 0, 160, 200, x, y);
            Thread.Sleep(600);
            MouseWalk.Walk(display, window, 160, -160, 700, x, y);
            Thread.Sleep(1200);
        }, shot);

        Assert.True(screen.Hud.Count >= 5, $"the counters, the pause button, the hint and the bonus panel: {screen.Hud.Count}");
        Assert.NotNull(screen.Miner);
        Assert.Empty(screen.HudUnder(screen.Miner.Value));
        var labels = screen.Labels.Where(l => l.Shown).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            Assert.True(!screen.HudUnder(label.Rect).Any(), $"'{label.Name}' ({label.Text}) at {label.Rect} meets the HUD at {string.Join(", ", screen.HudUnder(label.Rect))} in {width}x{height}");
        }
        Assert.True(ScreenshotCheck.Measure(shot).DistinctColors > 50);
    }

    [Fact]
    public void Behind_the_upgrade_station_the_station_and_its_panel_fade_so_the_miner_shows()
    {
        var shot = Path.Combine(Fixtures.TempDir(), "behind-the-station.png");
        var screen = Play(1280, 720, (display, window, x, y) =>
        {
            // East along the open ground south of the rock, then north past the station: the miner stops behind it.
            MouseWalk.Walk(display, window, 160, 0, 1300, x, y);
            Thread.Sleep(1000);
            MouseWalk.Walk(display, window, 0, -160, 900, x, y);
            Thread.Sleep(2000);
        }, shot);

        var panel = screen.Labels.Single(l => l.Name == "Upgrade Station/Panel");
        Assert.True(panel.InTheWay, $"the panel stands in front of the miner: {panel}");
        Assert.Equal(0.4f, panel.Visibility, 3);
        Assert.Contains("Upgrade Station", screen.SeeThrough);
    }

    [Fact]
    public void Mining_the_rock_from_its_far_side_the_blocks_in_the_camera_s_way_fade()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "far-face.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ab-sample", "PlayerDefault"))
        {
            var window = Fixtures.WaitForNewGame(display, game, Patience);
            // Round the rock's east end to its north side, then a step back against it.
            MouseWalk.Walk(display, window, 160, 0, 800);
            Thread.Sleep(600);
            MouseWalk.Walk(display, window, 0, -160, 1300);
            Thread.Sleep(600);
            MouseWalk.Walk(display, window, -160, 0, 650);
            Thread.Sleep(500);
            MouseWalk.Walk(display, window, 0, 160, 60);
            Thread.Sleep(3000);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        var root = Fixtures.ReadState(state);
        var (_, z) = Fixtures.Player(root);
        Assert.True(z > 9.5f, $"north of the rock: {z}");
        Assert.True(root.GetProperty("storages").GetProperty("Stones").GetInt64() > 0, "it mined there");
        var screen = ScreenState.Of(root);
        Assert.Contains(screen.SeeThrough, name => name.StartsWith("Stone ", StringComparison.Ordinal) || name.StartsWith("Gold ", StringComparison.Ordinal));
    }
}

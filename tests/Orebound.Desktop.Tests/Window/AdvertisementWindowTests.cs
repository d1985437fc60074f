using System.Numerics;
using System.Text.Json;
using Orebound.Desktop.Window;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The advertisement overlay in the real window: the demo shows one at its start ("--demo-ad"), xdotool clicks as a
/// person would, and the demo's state file and log tell what the game heard.
/// </summary>
public class AdvertisementWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly AdOverlayLayout Layout = AdOverlayLayout.For(VirtualDisplay.Width, VirtualDisplay.Height);

    [Fact]
    public void An_interstitial_covers_the_window_and_shows_its_title_countdown_and_a_dim_close_control()
    {
        using var display = VirtualDisplay.Start();
        var dir = WindowTests.TempDir();
        var shot = Path.Combine(dir, "ad.png");
        using var game = GameProcess.Start(display, "--window-demo", "--demo-ad", "interstitial", "--screenshot", shot, "--data-dir", dir);
        game.WaitForLine(l => l == "Advertisement overlay shown: interstitial", Patience);
        Thread.Sleep(400);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain(game.Lines, l => l.Contains("countdown over", StringComparison.Ordinal));

        // The scene is behind a dark panel: a corner far from the card is nearly black.
        var corner = ScreenshotCheck.PixelAt(shot, new Vector2(60f, 650f));
        Assert.True(Math.Max(corner.R, Math.Max(corner.G, corner.B)) < 45, $"dark backdrop: {corner}");
        var card = ScreenshotCheck.PixelAt(shot, new Vector2(Layout.Card.X + 16f, Layout.Card.Y + Layout.Card.Height * 0.5f));
        Assert.Equal((32, 36, 48), (card.R, card.G, card.B));
        var title = ScreenshotCheck.CountPixels(shot, Centre(Layout.Title), Layout.Title.Height * 0.5f, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(title > 100, $"white title letters: {title} pixels");
        var countdown = ScreenshotCheck.CountPixels(shot, Centre(Layout.Countdown), Layout.Countdown.Height * 0.5f, c => c.R > 230 && c.G is > 190 and < 230 && c.B < 120);
        Assert.True(countdown > 300, $"a yellow countdown digit: {countdown} pixels");
        // Inside the close control but off its cross: the dim grey of a control that cannot be used yet.
        var close = ScreenshotCheck.PixelAt(shot, Layout.CloseCentre + new Vector2(0f, Layout.CloseRadius * 0.75f));
        Assert.Equal((80, 84, 96), (close.R, close.G, close.B));
    }

    [Fact]
    public void The_close_control_closes_an_interstitial_only_after_its_countdown_and_the_stick_hears_nothing_meanwhile()
    {
        using var display = VirtualDisplay.Start();
        var dir = WindowTests.TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, "--window-demo", "--demo-ad", "interstitial", "--state-file", state, "--data-dir", dir);
        game.WaitForLine(l => l == "Advertisement overlay shown: interstitial", Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        Thread.Sleep(300);

        // A press where the stick would catch it, and one on the close control before it can be used.
        display.Click(window, 640f, 400f);
        display.Click(window, Layout.CloseCentre.X, Layout.CloseCentre.Y);
        Thread.Sleep(500);
        Assert.DoesNotContain(game.Lines, l => l.Contains("closed", StringComparison.Ordinal));

        // With a person at the window, the advertisement waits for them after its countdown.
        game.WaitForLine(l => l == "Advertisement overlay: countdown over", Patience);
        Thread.Sleep(500);
        Assert.DoesNotContain(game.Lines, l => l.Contains("closed", StringComparison.Ordinal));
        display.Click(window, Layout.CloseCentre.X, Layout.CloseCentre.Y);
        game.WaitForLine(l => l == "Demo advertisement closed", Patience);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));

        var lines = game.Lines;
        var clicked = WindowTests.IndexOf(lines, "Advertisement overlay: closed by the player");
        Assert.True(clicked >= 0 && clicked < WindowTests.IndexOf(lines, "Kelvane: interstitial closed"), game.Output);
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("adsShown").GetInt32());
        Assert.Equal(1, root.GetProperty("adsClosed").GetInt32());
        Assert.Equal(0, root.GetProperty("downs").GetInt32());
        Assert.Equal(0, root.GetProperty("ups").GetInt32());
    }

    [Theory]
    [InlineData(true, "Demo advertisement closed, reward earned", 1)]
    [InlineData(false, "Demo advertisement closed, no reward", 0)]
    public void A_rewarded_advertisement_gives_its_reward_only_when_closed_after_its_end(bool watchToTheEnd, string closedLine, int rewards)
    {
        using var display = VirtualDisplay.Start();
        var dir = WindowTests.TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, "--window-demo", "--demo-ad", "rewarded", "--state-file", state, "--data-dir", dir);
        game.WaitForLine(l => l == "Advertisement overlay shown: rewarded", Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        if (watchToTheEnd)
        {
            game.WaitForLine(l => l == "Advertisement overlay: countdown over", Patience);
            Thread.Sleep(300);
            Assert.DoesNotContain(game.Lines, l => l.Contains("closed", StringComparison.Ordinal));
        }
        else
        {
            Thread.Sleep(300);
        }
        display.Click(window, Layout.CloseCentre.X, Layout.CloseCentre.Y);
        game.WaitForLine(l => l == closedLine, Patience);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(1, json.RootElement.GetProperty("adsClosed").GetInt32());
        Assert.Equal(rewards, json.RootElement.GetProperty("rewards").GetInt32());
    }

    private static Vector2 Centre(Raylib_cs.Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
}

using System.Numerics;
using Orebound.Host;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The advertisement overlay in the real window: the yard's advertisement zones show one as the game starts,
/// xdotool clicks as a person would, and the state file and the log tell what the game heard.
/// </summary>
public class AdvertisementWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly AdOverlayLayout Layout = AdOverlayLayout.For(VirtualDisplay.Width, VirtualDisplay.Height);

    [Fact]
    public void An_interstitial_covers_the_window_and_shows_its_title_countdown_and_a_dim_close_control()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var shot = Path.Combine(dir, "ad.png");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.AdYard, dir, "--screenshot", shot));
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
        var title = ScreenshotCheck.CountPixels(shot, Layout.Title.Centre, Layout.Title.Height * 0.5f, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(title > 100, $"white title letters: {title} pixels");
        var countdown = ScreenshotCheck.CountPixels(shot, Layout.Countdown.Centre, Layout.Countdown.Height * 0.5f, c => c.R > 230 && c.G is > 190 and < 230 && c.B < 120);
        Assert.True(countdown > 300, $"a yellow countdown digit: {countdown} pixels");
        // Inside the close control but off its cross: the dim grey of a control that cannot be used yet.
        var close = ScreenshotCheck.PixelAt(shot, Layout.CloseCentre + new Vector2(0f, Layout.CloseRadius * 0.75f));
        Assert.Equal((80, 84, 96), (close.R, close.G, close.B));
    }

    [Fact]
    public void A_quick_click_closes_an_interstitial_after_its_countdown_and_the_stick_hears_nothing_meanwhile()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.AdYard, dir, "--state-file", state));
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
        // Pressed and let go at once: both usually fall between two frames.
        display.Click(window, Layout.CloseCentre.X, Layout.CloseCentre.Y, holdMilliseconds: 0);
        game.WaitForLine(l => l == "Kelvane: interstitial closed", Patience);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));

        var lines = game.Lines;
        var clicked = Fixtures.IndexOf(lines, "Advertisement overlay: closed by the player");
        Assert.True(clicked >= 0 && clicked < Fixtures.IndexOf(lines, "Kelvane: interstitial closed"), game.Output);
        var root = Fixtures.ReadState(state);
        // The press under the overlay never reached the stick: its body was never put down there.
        Assert.NotEqual((640f, 320f), Fixtures.JoystickBody(root));
        Assert.Equal((0f, 0f), Fixtures.Player(root));
    }

    [Theory]
    [InlineData(true, "Kelvane: rewarded closed, reward earned", 5)]
    [InlineData(false, "Kelvane: rewarded closed early, no reward", 0)]
    public void A_rewarded_advertisement_gives_its_reward_only_when_closed_after_its_end(bool watchToTheEnd, string closedLine, int stones)
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.RewardYard, dir, "--state-file", state));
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
        Thread.Sleep(300);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));

        var root = Fixtures.ReadState(state);
        Assert.Equal(stones, root.GetProperty("storages").GetProperty("Stones").GetInt32());
    }
}

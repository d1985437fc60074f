using System.Numerics;
using System.Text.Json;
using Orebound.Host;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The levels in a real window, played with the mouse: the first level's speed bonus south of the start, and in the
/// second level the rewarded pad west of the start whose advertisement a person watches to the end, or closes early,
/// and the rewarded upgrade pad between the start and the upgrade station in the south-east.
/// </summary>
public class BonusWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly AdOverlayLayout Layout = AdOverlayLayout.For(VirtualDisplay.Width, VirtualDisplay.Height);

    private static void Walk(VirtualDisplay display, string window, int dx, int dy, int holdMilliseconds)
        => MouseWalk.Walk(display, window, dx, dy, holdMilliseconds);

    private static string WaitForNewGame(VirtualDisplay display, GameProcess game)
    {
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        game.WaitForLine(l => l == "NEW GAME", Patience);
        Thread.Sleep(500);
        return window;
    }

    private static JsonElement State(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return json.RootElement.Clone();
    }

    [Fact]
    public void Walking_onto_the_speed_bonus_starts_it_and_its_countdown_shows_at_the_top_right()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "bonus.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForNewGame(display, game);
            // Down the screen is toward the camera: the speed bonus lies 4 m south of the start.
            Walk(display, window, 0, 160, 200);
            game.WaitForLine(l => l.StartsWith("ParticleEffectNoParentPlay 'Burst' plays at 'Speed Bonus'", StringComparison.Ordinal), Patience);
            Thread.Sleep(1500);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains("Audio: no sound card (/dev/snd) and no sound server; the game runs without sound.", game.Lines);
            Assert.DoesNotContain(game.Lines, l => l.StartsWith("ALSA", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal));
        }

        var root = State(state);
        var speed = root.GetProperty("bonuses").GetProperty("Speed Bonus");
        Assert.True(speed.GetProperty("running").GetBoolean(), root.ToString());
        Assert.InRange(speed.GetProperty("timeRemain").GetSingle(), 14f, 19.5f);
        Assert.Equal(11f, root.GetProperty("moveSpeed").GetSingle());

        // The panel at the top right, under the pause button (the timers start 112 px below the top at 1280 x 720):
        // its yellow countdown digits on the dark card.
        var digits = ScreenshotCheck.CountPixels(shot, new Vector2(1205f, 143f), 26f, c => c.R > 230 && c.G is > 180 and < 230 && c.B < 120);
        Assert.True(digits > 60, $"the countdown's digits: {digits} pixels");
        var card = ScreenshotCheck.PixelAt(shot, new Vector2(1000f, 122f));
        Assert.True(card.R < 60 && card.B > card.G, $"the panel's card: {card}");

        // Saved at the close: the bonus comes back running with its time left.
        File.Delete(state);
        using (var again = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--frames", "20"))
        {
            Assert.Equal(0, again.WaitForExit(Patience));
            Assert.Contains("LOAD SAVE FILE", again.Lines);
        }
        var restored = State(state).GetProperty("bonuses").GetProperty("Speed Bonus");
        Assert.True(restored.GetProperty("running").GetBoolean());
        Assert.InRange(restored.GetProperty("timeRemain").GetSingle(), 13f, speed.GetProperty("timeRemain").GetSingle());
    }

    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 0)]
    public void Standing_on_the_reward_pad_shows_a_rewarded_advertisement_that_gives_gold_only_when_watched_to_the_end(bool watchToTheEnd, int gold)
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "reward.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ad-seconds", "2", "--scene", "1"))
        {
            var window = WaitForNewGame(display, game);
            // Left is west: the golden pad 6.5 m from the start. The miner stops on it when the finger lifts.
            Walk(display, window, -160, 0, 550);
            game.WaitForLine(l => l == "Advertisement overlay shown: rewarded", Patience);
            if (watchToTheEnd)
            {
                game.WaitForLine(l => l == "Advertisement overlay: countdown over", Patience);
            }
            Thread.Sleep(300);
            display.Click(window, Layout.CloseCentre.X, Layout.CloseCentre.Y);
            game.WaitForLine(l => l.StartsWith("Kelvane: rewarded closed", StringComparison.Ordinal), Patience);
            Thread.Sleep(800); // the gold flies in from the chest
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));

            var lines = game.Lines;
            Assert.Single(lines, l => l == "Kelvane: rewarded shown");
            Assert.Contains(watchToTheEnd ? "Kelvane: rewarded closed, reward earned" : "Kelvane: rewarded closed early, no reward", lines);
            Assert.Equal(watchToTheEnd, lines.Contains("AdsBuyStuff 'Reward Pad': 20 Gold given for a watched advertisement."));
        }

        var root = State(state);
        Assert.Equal(gold, root.GetProperty("storages").GetProperty("Golds").GetInt64());
        var player = root.GetProperty("player");
        Assert.InRange(player[0].GetSingle(), -8.1f, -4.9f); // it stood on the pad
        if (watchToTheEnd)
        {
            Assert.Equal(gold, root.GetProperty("pile").GetInt32());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_on_the_upgrade_pad_gives_the_station_s_step_free_only_when_the_advertisement_is_watched_to_the_end(bool watchToTheEnd)
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "upgrade.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ad-seconds", "2", "--scene", "1"))
        {
            var window = WaitForNewGame(display, game);
            // Right is east: 7 m along the open row north of the towers, then down (south) onto the blue pad
            // between the start and the station.
            Walk(display, window, 160, 0, 650);
            Thread.Sleep(300);
            Walk(display, window, 0, 160, 100);
            game.WaitForLine(l => l == "Advertisement overlay shown: rewarded", Patience);
            if (watchToTheEnd)
            {
                game.WaitForLine(l => l == "Advertisement overlay: countdown over", Patience);
            }
            Thread.Sleep(300);
            display.Click(window, Layout.CloseCentre.X, Layout.CloseCentre.Y);
            game.WaitForLine(l => l.StartsWith("Kelvane: rewarded closed", StringComparison.Ordinal), Patience);
            Thread.Sleep(3000); // the shower of sparks over the pad, and the camera settles over the miner
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));

            var lines = game.Lines;
            Assert.Single(lines, l => l == "Kelvane: rewarded shown");
            Assert.Equal(watchToTheEnd, lines.Contains("AdsRewardUpgrade 'Upgrade Pad': step 1 of 'Upgrade Station' given for a watched advertisement."));
            Assert.DoesNotContain(lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        }

        var root = State(state);
        var player = root.GetProperty("player");
        Assert.InRange(player[0].GetSingle(), 5.6f, 8.4f); // it stood on the pad, clear of the station
        Assert.InRange(player[2].GetSingle(), -4.7f, -1.9f);
        // The station's panel shows the step now on offer; the first step raised the carry limit.
        var station = root.GetProperty("stations").GetProperty("Upgrade Station");
        Assert.Equal(watchToTheEnd ? 1 : 0, station.GetProperty("step").GetInt32());
        Assert.Equal(watchToTheEnd ? "Light boots" : "Miner's pack", station.GetProperty("offer").GetString());
        Assert.Equal(watchToTheEnd ? 160 : 64, root.GetProperty("limit").GetInt32());
        Assert.Equal(0, root.GetProperty("storages").GetProperty("Stones").GetInt64());
        // On the screen, the price row of the panel over the station: the golden nugget of the boots' price, or the
        // grey stone of the pack's.
        // The camera has settled over the miner, so the price's place on the screen follows from where the miner stood
        // (about 90 pixels a metre at the panel's depth); the station's golden rim lies well outside that small circle.
        var price = new Vector2(580f - (player[0].GetSingle() - 7.24f) * 80f, 557f + (player[2].GetSingle() + 3.73f) * 93f);
        var gold = ScreenshotCheck.CountPixels(shot, price, 16f, c => c.R > 200 && c.G > 150 && c.B < 110);
        Assert.True(watchToTheEnd ? gold > 40 : gold < 10, $"gold pixels in the panel's price at {price}: {gold}");
    }

    [Fact]
    public void With_a_sound_device_the_strikes_cracks_and_items_are_played_through_it()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        // A home whose ALSA settings make the default device ALSA's null sink: a sound device that plays into nothing.
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server") };
        using (var game = GameProcess.Start(display, environment, "--data-dir", dir, "--state-file", state))
        {
            var window = WaitForNewGame(display, game);
            Walk(display, window, 0, -160, 1200); // to the rock, where the miner mines by itself
            Thread.Sleep(5000);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains("Audio: sound device open", game.Lines);
            Assert.DoesNotContain(game.Lines, l => l.Contains("without sound", StringComparison.Ordinal) || l.Contains("cannot be played", StringComparison.Ordinal));
        }
        var root = State(state);
        var sounds = root.GetProperty("sounds");
        Assert.True(sounds.GetProperty("heard").GetInt64() >= 5, sounds.ToString());
        Assert.Equal(sounds.GetProperty("played").GetInt64(), sounds.GetProperty("heard").GetInt64());
        Assert.True(root.GetProperty("storages").GetProperty("Stones").GetInt64() > 0, "it mined while the sounds played");
    }
}

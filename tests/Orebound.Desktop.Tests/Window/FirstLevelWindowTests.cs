using System.Numerics;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The first level in a real window, played with the mouse and the keys as a new player plays it: a site fed 61 stone
/// finishes its first stage and counts the rest on the next, the trading post's sign shows its arrow, the speed bonus
/// is taken from the rim of its disc, and the miner standing at the rock face of a cleared notch mines on by itself.
/// </summary>
public class FirstLevelWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static string WaitForGame(VirtualDisplay display, GameProcess game, string line)
    {
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        game.WaitForLine(l => l == line, Patience);
        Thread.Sleep(800);
        return window;
    }

    private static void Close(GameProcess game)
    {
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [Fact]
    public void Sixty_one_stone_carried_to_the_workshop_finish_its_first_stage_and_count_36_of_50_on_the_next()
    {
        using var display = VirtualDisplay.Start();
        var dir = SavedGame.FirstLevel(SavedGame.Carrying(61));
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "workshop.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForGame(display, game, "LOAD SAVE FILE");
            // Down and to the left: the workshop 10 m south-west of the start; the miner stops on its site.
            MouseWalk.Walk(display, window, -80, 128, 1100);
            Thread.Sleep(4000); // 25 for the first stage, then 36 more, three at a time
            Close(game);
        }

        var root = Fixtures.ReadState(state);
        Assert.Equal(0, root.GetProperty("storages").GetProperty("Stones").GetInt64());
        var counter = ScreenState.Of(root).Labels.Single(l => l.Name == "Workshop/Stage1/Counter");
        Assert.Equal("36/50", counter.Text);
        Assert.True(counter.Shown, "the counter is drawn");
    }

    [Fact]
    public void Quit_after_mining_and_walking_away_the_game_starts_again_where_the_miner_stood_with_those_blocks_gone()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var left = Path.Combine(dir, "left.json");
        var again = Path.Combine(dir, "again.json");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", left, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForGame(display, game, "NEW GAME");
            // North into the rock (held on, so a slow machine gets there too: the rock stops the miner), a while
            // there mining, then off to the south-east.
            MouseWalk.Walk(display, window, 0, -160, 1600);
            Thread.Sleep(5000);
            MouseWalk.Walk(display, window, 140, 120, 700);
            Thread.Sleep(500);
            Close(game);
        }
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", again, "--ab-sample", "PlayerDefault"))
        {
            WaitForGame(display, game, "LOAD SAVE FILE");
            Thread.Sleep(1000);
            Close(game);
        }

        var before = Fixtures.ReadState(left);
        var after = Fixtures.ReadState(again);
        var stood = new Vector2(before.GetProperty("player")[0].GetSingle(), before.GetProperty("player")[2].GetSingle());
        var stands = new Vector2(after.GetProperty("player")[0].GetSingle(), after.GetProperty("player")[2].GetSingle());
        Assert.True(stood.Length() > 1f, $"the miner was walked away from its start: {stood}");
        Assert.True(Vector2.Distance(stood, stands) < 0.05f, $"left at {stood}, started again at {stands}");
        var blocks = before.GetProperty("blocks").GetInt32();
        Assert.True(blocks < 99, $"blocks were mined: {blocks} of the level's 99 left");
        Assert.Equal(blocks, after.GetProperty("blocks").GetInt32());
    }

    [Fact]
    public void The_trading_post_s_sign_shows_its_arrow()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "sign.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForGame(display, game, "NEW GAME");
            // West past the rock, then north: the trading post in the north-west comes into view.
            MouseWalk.Walk(display, window, -160, 0, 900);
            Thread.Sleep(600);
            MouseWalk.Walk(display, window, 0, -160, 500);
            Thread.Sleep(1500);
            Close(game);
        }

        var sign = ScreenState.Of(Fixtures.ReadState(state)).Labels.Single(l => l.Name == "Trading Post/Sign");
        Assert.Equal("1 \u2192 1", sign.Text);
        Assert.True(sign.Shown);
        // White glyphs on the sign's dark card, its icons aside: "1", the arrow, "1". A '?' in the arrow's place
        // would be two shapes, its hook and its dot.
        // The card's inner part only: past its rounded corners the awning's white stripes show.
        var (_, height) = ScreenshotCheck.Size(shot);
        var inset = sign.Rect.Height * 0.15f;
        var top = (int)(height - sign.Rect.Y - sign.Rect.Height + inset);
        var glyphs = ScreenshotCheck.Shapes(shot, (int)(sign.Rect.X + inset), top, (int)(sign.Rect.Width - 2 * inset), (int)(sign.Rect.Height - 2 * inset),
            c => c.R > 215 && c.G > 215 && c.B > 215 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 30);
        Assert.Equal(3, glyphs);
    }

    [Fact]
    public void The_speed_bonus_is_taken_as_the_miner_steps_onto_the_rim_of_its_disc()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForGame(display, game, "NEW GAME");
            // Short taps of the down key: the miner steps south toward the bonus 4 m away, a little at a time, and is
            // left standing where the bonus was taken.
            for (var tap = 0; tap < 60 && !game.Lines.Any(l => l.StartsWith("ParticleEffectNoParentPlay 'Burst' plays at 'Speed Bonus'", StringComparison.Ordinal)); tap++)
            {
                display.XDoTool("keydown", "--window", window, "Down");
                Thread.Sleep(40);
                display.XDoTool("keyup", "--window", window, "Down");
                Thread.Sleep(350);
            }
            Thread.Sleep(500);
            Close(game);
        }

        var root = Fixtures.ReadState(state);
        Assert.True(root.GetProperty("bonuses").GetProperty("Speed Bonus").GetProperty("running").GetBoolean(), root.ToString());
        var (x, z) = Fixtures.Player(root);
        var fromMiddle = Vector2.Distance(new Vector2(x, z), new Vector2(0f, -4f));
        // Taken with the miner's shadow on the disc's rim (the disc is 1.2 m across), not under the floating gem.
        Assert.InRange(fromMiddle, 0.7f, 1.2f);
    }

    [Fact]
    public void At_the_rock_face_of_a_cleared_notch_the_miner_mines_on_without_a_push()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "notch.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForGame(display, game, "NEW GAME");
            // Straight north to the rock, and let go: the miner stands where the rock stopped it.
            display.XDoTool("keydown", "--window", window, "Up");
            Thread.Sleep(900);
            display.XDoTool("keyup", "--window", window, "Up");
            // The three blocks in reach of where it stopped take ~16 s; the notch's rock face is left 1.35 m away.
            Thread.Sleep(40000);
            Close(game);
        }

        var root = Fixtures.ReadState(state);
        var (x, z) = Fixtures.Player(root);
        Assert.InRange(z, 2.9f, 3.4f); // it stayed where it was put, pushed by nobody
        Assert.InRange(x, -0.3f, 0.3f);
        Assert.True(root.GetProperty("storages").GetProperty("Stones").GetInt64() >= 30, $"mined on into the notch's face: {root.GetProperty("storages")}");
    }

    [Fact]
    public void Two_site_counters_in_view_are_both_drawn_whole()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "counters.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot, "--ab-sample", "PlayerDefault"))
        {
            var window = WaitForGame(display, game, "NEW GAME");
            // South between the two buildings: the workshop's counter on the left, the watchtower's on the right.
            MouseWalk.Walk(display, window, 0, 160, 500);
            Thread.Sleep(1500);
            Close(game);
        }

        var labels = ScreenState.Of(Fixtures.ReadState(state)).Labels;
        var (_, height) = ScreenshotCheck.Size(shot);
        foreach (var name in new[] { "Workshop/Stage0/Counter", "Watchtower/Stage0/Counter" })
        {
            var r = labels.Single(l => l.Name == name).Rect;
            // The dark card between its icon and its count: drawn, not the floor showing through.
            var gap = new System.Numerics.Vector2(r.X + r.Width * 0.4f, height - (r.Y + r.Height * 0.5f));
            var dark = ScreenshotCheck.CountPixels(shot, gap, r.Height * 0.2f, c => c.R < 70 && c.G < 70 && c.B < 70);
            var all = ScreenshotCheck.CountPixels(shot, gap, r.Height * 0.2f, _ => true);
            Assert.True(dark > all * 0.8, $"{name}: {dark} of {all} pixels of its card at {gap} are dark");
        }
    }
}

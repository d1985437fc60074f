using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The game itself (the first level from the content folder) in a real window on a virtual display, played
/// through the window system as a person would.
/// </summary>
public class GameWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orebound-game-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Presses at the middle of the window, drags by (dx, dy) pixels over a while, holds, and lets go.</summary>
    private static void Drag(VirtualDisplay display, string window, int dx, int dy, int holdMilliseconds)
    {
        display.XDoTool("mousemove", "--window", window, "640", "420");
        Thread.Sleep(200);
        display.XDoTool("mousedown", "1");
        Thread.Sleep(400); // a frame must see the press before the moves, or they fold into it
        for (var i = 0; i < 8; i++)
        {
            display.XDoTool("mousemove_relative", "--", (dx / 8).ToString(System.Globalization.CultureInfo.InvariantCulture), (dy / 8).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(60);
        }
        Thread.Sleep(holdMilliseconds);
        display.XDoTool("mouseup", "1");
    }

    /// <summary>Waits until the window is open and a new game has started in it; returns the window.</summary>
    private static string WaitForNewGame(VirtualDisplay display, GameProcess game)
    {
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        game.WaitForLine(l => l == "NEW GAME", Patience);
        Thread.Sleep(500);
        return window;
    }

    [Fact]
    public void A_drag_walks_the_miner_toward_the_rock_and_quitting_from_the_menu_saves_the_game()
    {
        using var display = VirtualDisplay.Start();
        var dir = TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "level.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot))
        {
            var window = WaitForNewGame(display, game);

            // Up the screen is away from the camera: toward the blocks north of the start.
            Drag(display, window, 0, -160, 900);
            Thread.Sleep(300);

            PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit();
            Assert.Equal(0, game.WaitForExit(Patience));
            var lines = game.Lines;
            var closing = lines.ToList().FindIndex(l => l.Contains("Window closing (quit from the menu)", StringComparison.Ordinal));
            var saving = lines.ToList().FindLastIndex(l => l == "############# SAVE SYSTEM: PROCESSING SAVING");
            Assert.True(closing >= 0 && saving > closing, $"quitting from the menu saves:\n{game.Output}");
        }

        using (var json = JsonDocument.Parse(File.ReadAllText(state)))
        {
            var player = json.RootElement.GetProperty("player");
            var (x, z) = (player[0].GetSingle(), player[2].GetSingle());
            Assert.True(z > 1.5f, $"the miner walked north: ({x}, {z})");
            Assert.True(z < 3.6f, $"the first row of blocks stopped it: ({x}, {z})");
            Assert.True(MathF.Abs(x) < 1f, $"straight ahead: ({x}, {z})");
        }
        Assert.True(File.Exists(Path.Combine(dir, "save.data")));

        var picture = ScreenshotCheck.Measure(shot);
        Assert.True(picture.DistinctColors > 50 && picture.CommonestShare < 0.6, $"the level is drawn: {picture}");

        // Started again over the same data, the game continues instead of starting anew.
        using var again = GameProcess.Start(display, "--data-dir", dir, "--frames", "30");
        Assert.Equal(0, again.WaitForExit(Patience));
        Assert.Contains("LOAD SAVE FILE", again.Lines);
    }

    [Fact]
    public void Standing_at_the_rock_mines_it_the_items_pile_on_the_back_and_all_of_it_survives_a_restart()
    {
        using var display = VirtualDisplay.Start();
        var dir = TempDir();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "mining.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot))
        {
            var window = WaitForNewGame(display, game);
            Drag(display, window, 0, -160, 1200);
            Thread.Sleep(9000); // the miner swings by itself while it stands at the rock
            PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit();
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        JsonElement before;
        using (var json = JsonDocument.Parse(File.ReadAllText(state)))
        {
            before = json.RootElement.Clone();
        }
        Assert.True(before.GetProperty("blocks").GetInt32() < 99, $"a block was mined away: {before}");
        var stones = before.GetProperty("storages").GetProperty("Stones").GetInt64();
        Assert.True(stones > 0, $"stone was collected: {before}");
        var carried = stones + before.GetProperty("storages").GetProperty("Golds").GetInt64();
        Assert.Equal(carried, before.GetProperty("pile").GetInt32());
        Assert.True(ScreenshotCheck.Measure(shot).DistinctColors > 50);

        // Started again over the same data: the storages, the limit and the pile are back.
        File.Delete(state);
        using (var again = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--frames", "20"))
        {
            Assert.Equal(0, again.WaitForExit(Patience));
            Assert.Contains("LOAD SAVE FILE", again.Lines);
        }
        using var after = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(stones, after.RootElement.GetProperty("storages").GetProperty("Stones").GetInt64());
        Assert.Equal(before.GetProperty("storages").GetProperty("Golds").GetInt64(), after.RootElement.GetProperty("storages").GetProperty("Golds").GetInt64());
        Assert.Equal(before.GetProperty("limit").GetInt32(), after.RootElement.GetProperty("limit").GetInt32());
        Assert.Equal(carried, after.RootElement.GetProperty("pile").GetInt32());
    }
}

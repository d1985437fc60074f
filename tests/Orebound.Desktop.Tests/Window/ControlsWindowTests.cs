using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The pause menu's Controls page in a real window, worked through the window system as a person would: a click on
/// walking up's key, a key pressed for it, the key refused that another action holds, and the new key walking the miner.
/// </summary>
public class ControlsWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_key_bound_on_the_Controls_page_walks_the_miner_and_is_kept_and_a_taken_key_is_refused()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--ab-sample", "PlayerDefault", "--no-analytics", "--state-file", state))
        {
            var window = Fixtures.WaitForNewGame(display, game, Patience);
            display.XDoTool("windowfocus", "--sync", window);
            var menu = PauseMenuOnScreen.Open(display, game, window, Patience);
            menu.Click(menu.Controls);
            game.WaitForLine(l => l == "Pause menu: controls", Patience);

            // Walking up's first key: I.
            menu.Click(menu.ControlsSlot(0, 0));
            Thread.Sleep(300);
            display.XDoTool("key", "--window", window, "i");
            game.WaitForLine(l => l == "Controls: Walk up on I", Patience);
            // Walking down's second key on F3, the frame rate's: refused, and the readout stays off.
            menu.Click(menu.ControlsSlot(1, 1));
            Thread.Sleep(300);
            display.XDoTool("key", "--window", window, "F3");
            game.WaitForLine(l => l.StartsWith("Controls: F3 refused for Walk down", StringComparison.Ordinal), Patience);
            Thread.Sleep(300);
            var page = PauseMenuOnScreen.TakePicture(display, game, window, Patience);
            Assert.True(ScreenshotCheck.Measure(page).DistinctColors > 20, "the page is drawn");

            display.XDoTool("key", "--window", window, "Escape");
            game.WaitForLine(l => l == "Pause menu: resumed", Patience);
            display.XDoTool("keydown", "i");
            Thread.Sleep(800);
            display.XDoTool("keyup", "i");
            Thread.Sleep(300);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.DoesNotContain("Pause menu: frame rate shown", game.Lines);
        }

        var (_, z) = Fixtures.Player(Fixtures.ReadState(state));
        Assert.True(z > 0.5f, $"I walks the miner up the screen: z {z}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.Equal(73, prefs.RootElement.GetProperty("KeyWalkUp").GetInt32());
        Assert.Equal(264, prefs.RootElement.GetProperty("KeyWalkDown2").GetInt32());
    }
}

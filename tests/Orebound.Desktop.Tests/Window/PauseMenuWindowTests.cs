using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The first level's pause menu in a real window, worked with the keyboard and the mouse through the window system:
/// Escape opens it over the stopped game, its switches act, F12 takes pictures of it, Save and quit ends the game.
/// </summary>
public class PauseMenuWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static string[] Args(string dir, params string[] more) => ["--data-dir", dir, "--ab-sample", "PlayerDefault", "--no-analytics", .. more];

    [Fact]
    public void Escape_stops_the_game_under_the_menu_its_switches_act_F12_keeps_pictures_and_Save_and_quit_saves()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        // A working folder apart from the data folder, so that anything the game drops where it
        // was started shows up in the emptiness check at the end.
        var startedFrom = Fixtures.TempDir();
        using (var game = GameProcess.StartIn(display, startedFrom, Args(dir, "--state-file", state)))
        {
            var window = Fixtures.WaitForNewGame(display, game, Patience);
            // The keydown calls below name no window, so the key goes to whichever one has the
            // focus; without this step the game might not get it.
            display.XDoTool("windowfocus", "--sync", window);
            var menu = PauseMenuOnScreen.Open(display, game, window, Patience);
            // Open has already pressed F12 once, and the data folder is new, so numbering starts
            // at 0001 and the next picture is 0002.
            Assert.Equal(Path.Combine(dir, "screenshots", "orebound-0001.png"), menu.Picture);

            // The keys' stick pushes, but the game stands still under the menu.
            display.XDoTool("keydown", "Up");
            Thread.Sleep(800);
            display.XDoTool("keyup", "Up");

            // Row 1 lies at 290 + 72 = 362 card units, which is 230 units below the Resume bar,
            // multiplied by the menu's scale.
            menu.Click(menu.Switch(1));
            game.WaitForLine(l => l == "Pause menu: frame rate shown", Patience);
            Thread.Sleep(300);
            var withReadout = PauseMenuOnScreen.TakePicture(display, game, window, Patience);
            Assert.EndsWith("orebound-0002.png", withReadout, StringComparison.Ordinal);
            // The readout's pale yellow letters in the bottom-left corner.
            var readout = ScreenshotCheck.CountPixels(withReadout, new Vector2(150f, 700f), 140f, c => c.R > 230 && c.G > 230 && c.B is > 100 and < 180);
            Assert.True(readout > 80, $"the frame-rate readout: {readout} pixels");

            menu.Click(menu.Switch(2));
            game.WaitForLine(l => l == "Pause menu: high contrast on", Patience);
            // Clicks the place Open measured before high contrast came on, so the bars need not be
            // found by colour again.
            menu.SaveAndQuit();
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains(game.Lines, l => l.Contains("Window closing (quit from the menu)", StringComparison.Ordinal));
            Assert.True(Fixtures.SavedOnClose(game.Lines), game.Output);
        }

        var (x, z) = Fixtures.Player(Fixtures.ReadState(state));
        Assert.True(MathF.Abs(x) < 0.05f && MathF.Abs(z) < 0.05f, $"nobody walked under the menu: ({x}, {z})");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ShowFrameRate").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("HighContrast").GetInt32());
        // Raylib's own capture of F12 must not drop pictures where the player started the game.
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedFrom));
    }

    [Fact]
    public void Resume_and_Escape_again_give_the_game_back_and_the_stick_walks_once_more()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var state = Path.Combine(dir, "state.json");
        using (var game = GameProcess.Start(display, Args(dir, "--state-file", state)))
        {
            var window = Fixtures.WaitForNewGame(display, game, Patience);
            display.XDoTool("windowfocus", "--sync", window);
            PauseMenuOnScreen.Open(display, game, window, Patience).ClickResume();

            display.XDoTool("key", "--window", window, "Escape");
            game.WaitForLine(l => l == "Pause menu: open", Patience);
            display.XDoTool("key", "--window", window, "Escape");
            // Counts instead of matching one line, because ClickResume already produced the first
            // "resumed"; the second comes from Escape.
            game.WaitForLine(_ => game.Lines.Count(l => l == "Pause menu: resumed") == 2, Patience);

            display.XDoTool("keydown", "Up");
            Thread.Sleep(800);
            display.XDoTool("keyup", "Up");
            Thread.Sleep(300);
            PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit();
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        var (_, z) = Fixtures.Player(Fixtures.ReadState(state));
        Assert.True(z > 0.5f, $"walked north after the menu closed: {z}");
    }

    [Theory]
    [InlineData(640, 360, 1280, 720)]
    [InlineData(405, 720, 1280, 720)]   // a tall window, as a phone held upright
    [InlineData(1920, 1080, 1920, 1080)]
    public void At_every_window_size_the_menu_and_the_hint_are_whole_on_the_screen(int width, int height, int screenWidth, int screenHeight)
    {
        using var display = VirtualDisplay.Start(screenWidth, screenHeight);
        var dir = Fixtures.TempDir();
        using var game = GameProcess.Start(display, Args(dir, "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var window = Fixtures.WaitForNewGame(display, game, Patience);
        // The level's title card covers the screen for its first seconds; untouched, it goes by itself.
        game.WaitForLine(l => l.StartsWith("Title card: dismissed", StringComparison.Ordinal), Patience);
        Thread.Sleep(300);

        var hud = PauseMenuOnScreen.TakePicture(display, game, window, Patience);
        Assert.Equal((width, height), ScreenshotCheck.Size(hud));
        // The hint's yellow bar where its anchor at the bottom middle puts it: the HUD's canvas scales by the
        // geometric mean of the window's sides against 1280 x 720, as far as its 760 x 540 units still fit.
        var s = MathF.Min(MathF.Sqrt(width / 1280f * (height / 720f)), MathF.Min(width / 760f, height / 540f));
        var bar = new Vector2(width / 2f - (330f - 19f) * s, height - (26f + 46f) * s);
        var yellow = ScreenshotCheck.CountPixels(hud, bar, MathF.Max(3f, 5f * s), c => c.R > 240 && c.G is > 195 and < 225 && c.B is > 55 and < 95);
        Assert.True(yellow > 5, $"the hint's bar at {bar}: {yellow} pixels");

        var menu = PauseMenuOnScreen.Open(display, game, window, Patience);
        var half = 32f * menu.Scale; // half a bar's height
        Assert.True(menu.Resume.Y - half > 0f && menu.Quit.Y + half < height, $"the card fits: resume {menu.Resume}, quit {menu.Quit}, {menu.Scale} px a unit");
        Assert.True(MathF.Abs(menu.Resume.X - width / 2f) < 4f && MathF.Abs(menu.Quit.X - width / 2f) < 4f, "in the middle");
        Assert.True(menu.Scale * 440f <= width, $"the bars fit across: {menu.Scale}");
        menu.SaveAndQuit();
        Assert.Equal(0, game.WaitForExit(Patience));
    }
}

using System.Numerics;
using Kelvane;
using Orebound.Desktop.Tests.Recording;
using Orebound.Host.Gamepad;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The gamepad's prompts as the window draws them. A virtual display has no gamepad, so a run played with a scripted
/// one is recorded and replayed in the window, which then draws what the player saw: the menu's focus frame behind
/// the control in focus, and the advertisement's close control lit, with the A button beside it.
/// </summary>
public class GamepadWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static bool IsFocusYellow(Raylib_cs.Color c) => c.R > 235 && c.G is > 195 and < 225 && c.B is > 50 and < 100;

    private static string ReplayInTheWindow(string recording, string dir)
    {
        using var display = VirtualDisplay.Start();
        var shot = Path.Combine(dir, "replay.png");
        using var game = GameProcess.Start(display, "--replay", recording, "--data-dir", Path.Combine(dir, "replayed"), "--screenshot", shot);
        Assert.Equal(0, game.WaitForExit(Patience));
        return shot;
    }

    [Fact]
    public void In_the_pause_menu_a_yellow_frame_shows_the_control_the_D_pad_moved_to()
    {
        var dir = Fixtures.TempDir();
        var recording = Path.Combine(dir, "menu.obrec");
        var pad = new ScriptedGamepad();
        using (var run = YardRun.Record(recording, Fixtures.Quarry, seed: 4, gamepad: pad))
        {
            // Start, then down past the volume to the fullscreen switch.
            pad.Connect(0).Press(5, GamepadButtons.Start).Press(8, GamepadButtons.DPadDown).Press(10, GamepadButtons.DPadDown);
            run.Frames(40);
            run.Close();
        }
        var shot = ReplayInTheWindow(recording, dir);

        var resume = ScreenshotCheck.Find(shot, PauseMenuOnScreen.IsResumeGreen) ?? throw new InvalidOperationException("no Resume bar");
        var quit = ScreenshotCheck.Find(shot, PauseMenuOnScreen.IsQuitRed) ?? throw new InvalidOperationException("no Save and quit bar");
        var scale = (quit.Centre.Y - resume.Centre.Y) / (PauseMenuOnScreen.QuitRow - PauseMenuOnScreen.ResumeRow);
        // Just right of the fullscreen switch (its right edge 220 units right of the card's middle), inside the frame.
        var frame = resume.Centre + new Vector2(223.5f, PauseMenuOnScreen.SwitchRow(0) - PauseMenuOnScreen.ResumeRow) * scale;
        Assert.True(ScreenshotCheck.CountPixels(shot, frame, 2f, IsFocusYellow) > 3, $"the focus frame at {frame} in {shot}");
        // And not beside the high-contrast switch below it.
        var below = resume.Centre + new Vector2(223.5f, PauseMenuOnScreen.SwitchRow(2) - PauseMenuOnScreen.ResumeRow) * scale;
        Assert.Equal(0, ScreenshotCheck.CountPixels(shot, below, 2f, IsFocusYellow));
    }

    [Fact]
    public void On_an_advertisement_the_close_control_is_lit_with_the_A_button_beside_it()
    {
        var dir = Fixtures.TempDir();
        var recording = Path.Combine(dir, "ad.obrec");
        var pad = new ScriptedGamepad();
        var ads = KelvaneSettings.Default;
        ads.InterstitialPacingSeconds = 0f;
        ads.InterstitialSeconds = 1f;
        using (var run = YardRun.Record(recording, Fixtures.AdYard, seed: 4, gamepad: pad, watched: true, ads: ads))
        {
            pad.Connect(0).Press(3, GamepadButtons.DPadUp);
            run.Frames(150);
            Assert.True(run.Host.Overlay.IsShown);
            Assert.Equal("Press A to go back to the game", run.Host.Overlay.Status);
            run.Close();
        }
        var shot = ReplayInTheWindow(recording, dir);

        var layout = Orebound.Host.AdOverlayLayout.For(1280, 720);
        var badge = layout.CloseCentre - new Vector2(layout.CloseRadius * 2.1f, 0f);
        var green = ScreenshotCheck.CountPixels(shot, badge, layout.CloseRadius * 0.5f, c => c.G > 180 && c.R is > 70 and < 120 && c.B is > 70 and < 120);
        Assert.True(green > 40, $"the A button's green disc at {badge}: {green} pixels in {shot}");
        var lit = ScreenshotCheck.CountPixels(shot, layout.CloseCentre + new Vector2(layout.CloseRadius * 0.7f, 0f), 3f, c => c.R > 240 && c.G is > 200 and < 225 && c.B < 110);
        Assert.True(lit > 3, $"the close control lit yellow: {lit}");
    }
}

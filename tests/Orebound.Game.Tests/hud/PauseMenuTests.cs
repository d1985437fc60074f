/*
 * Plays the first level through a FirstLevelScreen, sending it pointer events, key presses and
 * clicks, and reads the outcome from the menu, the time scale, the stick, the preferences and the
 * log. Opening the menu sets the time scale to 0 and closing it gives back 1, which is how the
 * tests tell a stopped game from a running one. Tests of kept settings restart the screen and look
 * the objects up again, since those found earlier belong to the level before the restart.
 */
using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine.Audio;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>The first level's pause menu, worked as a player works it: Escape, the button on the screen, clicks and drags.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private const string Card = "Pause Menu/Panel/Card";
    private readonly FirstLevelScreen _s = new("PlayerDefault");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// All three helpers use the one mouse pointer id, so a Down, its Drags and its Up make a
    /// single press, even when the menu opens and closes in between.
    /// </summary>
    private static PointerEvent Down(Vector2 at) => PointerEvent.Down(PointerEvent.MousePointerId, at);
    private static PointerEvent Drag(Vector2 at) => PointerEvent.Drag(PointerEvent.MousePointerId, at);
    private static PointerEvent Up(Vector2 at) => PointerEvent.Up(PointerEvent.MousePointerId, at);

    [Fact]
    public void Escape_stops_the_game_and_lets_go_of_the_stick_and_Escape_again_resumes_without_the_old_press()
    {
        var miner = _s.Miner.Transform;
        var start = miner.Position;
        // A finger goes down at the bottom middle and pushes up: the miner walks north.
        _s.Send(Down(new Vector2(640f, 200f)), Drag(new Vector2(640f, 260f)));
        _s.World.RunFrames(10, FirstLevelScreen.Frame);
        Assert.True(miner.Position.Z > start.Z + 0.5f, $"walking: {miner.Position}");

        _s.Press(Key.Escape);
        var menu = _s.Menu;
        Assert.True(menu.IsOpen);
        Assert.True(menu.Panel!.ActiveSelf);
        Assert.Equal(0f, _s.World.Time.TimeScale);
        Assert.False(FloatingJoystick.Instanse!.joystickBody!.SceneObject.ActiveSelf); // the stick let go
        var held = miner.Position;
        var gameTime = _s.World.Time.Time;
        // Each drag is one pixel further on, so the pointer really moves every time while the
        // miner and the game clock must not.
        for (var i = 0; i < 20; i++)
        {
            _s.Send(Drag(new Vector2(640f + i, 300f)));
        }
        Assert.Equal(held, miner.Position);
        Assert.Equal(gameTime, _s.World.Time.Time);

        _s.Press(Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.False(menu.Panel.ActiveSelf);
        Assert.Equal(1f, _s.World.Time.TimeScale);
        // The pointer has not been lifted since before the menu opened, so this drag still belongs
        // to the old press.
        _s.Send(Drag(new Vector2(640f, 320f)));
        _s.World.RunFrames(10, FirstLevelScreen.Frame);
        Assert.Equal(held, miner.Position); // the press from before the menu steers no more
        // Only an Up followed by a new Down starts a fresh press; its drag of 60 pixels to the
        // right sends the miner towards greater X.
        _s.Send(Up(new Vector2(640f, 320f)), Down(new Vector2(640f, 200f)), Drag(new Vector2(700f, 200f)));
        _s.World.RunFrames(10, FirstLevelScreen.Frame);
        Assert.True(miner.Position.X > held.X + 0.5f, "a new press steers again");
        // The filtered log must match exactly, so a second line for the same opening or closing
        // would fail here too.
        Assert.Equal(new[] { "Pause menu: open", "Pause menu: resumed" }, _s.Test.Log.Where(l => l.StartsWith("Pause menu", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_button_on_the_screen_opens_the_menu_whose_backdrop_takes_every_press_and_Resume_closes_it()
    {
        _s.Click("Pause Menu/Pause Button");
        Assert.True(_s.Menu.IsOpen);

        // A press anywhere else lands on the backdrop: the stick under it never shows.
        _s.Send(Down(new Vector2(100f, 100f)), Drag(new Vector2(100f, 200f)));
        Assert.False(FloatingJoystick.Instanse!.joystickBody!.SceneObject.ActiveSelf);
        _s.Send(Up(new Vector2(100f, 200f)));

        _s.Click($"{Card}/Resume");
        Assert.False(_s.Menu.IsOpen);
        Assert.Equal(1f, _s.World.Time.TimeScale);
    }

    [Fact]
    public void The_volume_follows_the_slider_and_is_kept_when_let_go()
    {
        _s.Press(Key.Escape);
        // The track's place is read from the layout, so a point at 0.4 of its width stands for 40
        // on the slider wherever the card lies.
        var track = _s.Find<RectTransform>($"{Card}/Volume/Slider").ScreenRect;
        var y = track.Center.Y;
        _s.Send(Down(new Vector2(track.X + track.Width * 0.7f, y)));
        _s.Send(Drag(new Vector2(track.X + track.Width * 0.4f, y)));

        Assert.Equal(0.4f, _s.World.Get<AudioSystem>().MasterVolume, 3);
        Assert.Equal("40%", _s.Find<Text>($"{Card}/Volume/Percent").Value);
        Assert.False(_s.World.Prefs.HasKey(AudioSystem.VolumeKey)); // not kept while the finger is still on it

        _s.Send(Up(new Vector2(track.X + track.Width * 0.4f, y)));
        // The volume is kept as a whole percentage: 0.4 is stored as 40 and comes back as 0.4
        // after the restart.
        Assert.Equal(40, _s.World.Prefs.GetInt(AudioSystem.VolumeKey));

        _s.Restart("PlayerDefault");
        Assert.Equal(0.4f, _s.World.Get<AudioSystem>().MasterVolume, 3);
        _s.Press(Key.Escape);
        Assert.Equal(40f, _s.Find<Slider>($"{Card}/Volume/Slider").Value);
    }

    /// <summary>
    /// Both settings are checked for each row, so a switch wired to the other row's setting would
    /// fail: Fullscreen expects true and false, Frame Rate false and true.
    /// </summary>
    [Theory]
    [InlineData("Fullscreen")]
    [InlineData("Frame Rate")]
    public void A_display_switch_sets_what_the_platform_follows_and_keeps_it(string row)
    {
        _s.Press(Key.Escape);
        _s.Click($"{Card}/{row}/Switch");

        var display = _s.World.Get<DisplaySettings>();
        Assert.Equal(row == "Fullscreen", display.Fullscreen);
        Assert.Equal(row == "Frame Rate", display.ShowFrameRate);
        Assert.True(_s.Find<Toggle>($"{Card}/{row}/Switch").IsOn);

        _s.Restart("PlayerDefault");
        Assert.Equal((row == "Fullscreen", row == "Frame Rate"), (_s.World.Get<DisplaySettings>().Fullscreen, _s.World.Get<DisplaySettings>().ShowFrameRate));
        _s.Press(Key.Escape);
        Assert.True(_s.Find<Toggle>($"{Card}/{row}/Switch").IsOn); // the menu shows it as it is
    }

    [Fact]
    public void High_contrast_switches_the_miners_model_at_once_and_wins_over_the_sample_from_then_on()
    {
        var model = _s.Miner.Transform.Find("Model")!.SceneObject;
        var contrast = _s.Miner.Transform.Find("ContrastModel")!.SceneObject;
        Assert.Equal((true, false), (model.ActiveSelf, contrast.ActiveSelf));

        _s.Press(Key.Escape);
        Assert.False(_s.Find<Toggle>($"{Card}/High Contrast/Switch").IsOn);
        _s.Click($"{Card}/High Contrast/Switch");
        Assert.Equal((false, true), (model.ActiveSelf, contrast.ActiveSelf));
        // The controller's animator has to change along with the model, or it would go on
        // animating the hidden one.
        Assert.Same(contrast.GetComponent<Orebound.Engine.Animation.Animator>(), _s.Miner.GetComponent<PlayerController>()!._Animator);

        _s.Restart("PlayerDefault"); // the sample says default; the player's setting says contrast
        Assert.True(_s.Miner.Transform.Find("ContrastModel")!.SceneObject.ActiveSelf);
        Assert.Contains("High contrast: on (the player's setting)", _s.Test.Log);
        // This compares whole log lines, so it rules out a line reading exactly Default and not
        // every line with that word in it.
        Assert.DoesNotContain("Default", _s.Test.Log);
    }

    [Fact]
    public void Save_and_quit_asks_the_platform_to_close_as_closing_the_window_does()
    {
        _s.Press(Key.Escape);
        _s.Click($"{Card}/Quit");
        // The click only leaves a request with its reason on the app; the world is still there to
        // be read.
        Assert.Equal("quit from the menu", _s.World.App.QuitRequest);
        Assert.Contains("Pause menu: quit", _s.Test.Log);
    }

    [Fact]
    public void The_menu_holds_game_time_even_when_something_else_gives_it_back_and_hands_that_back_when_it_closes()
    {
        _s.Press(Key.Escape);
        _s.World.Time.TimeScale = 1f; // an advertisement's caller giving time back under the menu
        // The menu takes time back while a frame runs, so one frame has to pass before the scale
        // is 0 again.
        _s.World.RunFrame(FirstLevelScreen.Frame);
        Assert.Equal(0f, _s.World.Time.TimeScale);
        _s.Press(Key.Escape);
        Assert.Equal(1f, _s.World.Time.TimeScale);
    }

    [Fact]
    public void A_level_left_with_the_menu_open_does_not_leave_time_standing_still()
    {
        _s.Press(Key.Escape);
        // The time scale belongs to the world and outlives the level, so a menu that goes away
        // with its level must give time back first.
        _s.World.Scenes.LoadScene(1);
        _s.World.RunFrame(FirstLevelScreen.Frame);
        Assert.Equal(1f, _s.World.Time.TimeScale);
        Assert.False(_s.Menu.IsOpen); // the second level's own menu, closed
    }
}

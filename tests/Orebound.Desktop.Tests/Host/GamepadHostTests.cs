/*
 * Plays the yard scene and its menus with a scripted gamepad and checks what the player would
 * notice: the miner's movement, the floating stick, the pause menu, the prompts and the
 * advertisement overlay. Each test plugs the gamepad in at a frame, schedules pushes and presses
 * from run.Next, and runs enough frames to reach them. A stick push holds until another is
 * scheduled, so tests that walk either centre it, pull the gamepad out or end while it is held.
 * The last test measures memory instead of behaviour.
 */
using System.Numerics;
using Game.ControlSystem;
using Game.MenuSystem;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Orebound.Host.Gamepad;
using Xunit;

namespace Orebound.Desktop.Tests.Host;

/// <summary>
/// A gamepad scripted through the headless platform, heard through the same host, pointer path and game as the
/// window's: the stick walks the miner through the floating stick, Start pauses, the D-pad and A and B go through
/// the menus and the advertisement, the prompts follow it, and plugging it in or pulling it out mid-game works.
/// </summary>
public class GamepadHostTests
{
    [Fact]
    public void The_left_stick_walks_the_miner_through_the_floating_stick_turned_by_the_camera()
    {
        using var run = new HeadlessRun();
        run.Gamepad.Connect(0);
        run.Frames(5);
        var start = run.Player.Transform.Position;
        // Pushed for 60 frames, then centred. The checks after 30 frames see the push under way;
        // those after 40 more come ten frames past the release.
        run.Gamepad.Stick(run.Next, new Vector2(0.7f, 0.7f)).Stick(run.Next + 60, Vector2.Zero);
        run.Frames(30);

        // The stick's body went down where the keys' finger does, and the knob sits out up and to the right.
        Assert.True(run.StickBody.ActiveSelf, "the stick shows while pushed");
        var body = run.StickBody.GetComponent<RectTransform>()!.Position;
        // 1280 by 720 is HeadlessRun's default screen, so a run of another size would need its own
        // numbers here.
        Assert.Equal(GamepadInput.Origin(1280, 720), new Vector2(body.X, body.Y));
        var stick = FloatingJoystick.Instanse!;
        Assert.True(stick.HorizontalAxis > 0.3f && stick.VerticalAxis > 0.2f, $"({stick.HorizontalAxis}, {stick.VerticalAxis})");
        run.Frames(40);

        var moved = run.Player.Transform.Position - start;
        Assert.True(moved.X > 1f && moved.Z > 0.5f, $"walked right and away from the camera: {moved}");
        Assert.False(run.StickBody.ActiveSelf, "the stick back in the middle: the finger lifted");
        Assert.Equal(0f, stick.HorizontalAxis);
        Assert.Contains("Gamepad connected: Scripted gamepad", run.Test.Log);
    }

    /// <summary>
    /// The diagonal case has a length of about 0.24 and must not walk, while a push of 0.3 must.
    /// The threshold therefore has to lie between those two lengths.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, false)]
    [InlineData(0.17f, 0.17f, false)]
    [InlineData(0.3f, 0f, true)]
    [InlineData(0f, -1f, true)]
    public void A_push_inside_the_dead_zone_does_not_walk_the_miner(float x, float y, bool walks)
    {
        using var run = new HeadlessRun();
        // The push starts at frame 10, after the starting place is read at frame 5. The 40 frames
        // that follow hold about 35 frames of pushing.
        run.Gamepad.Connect(0).Stick(10, new Vector2(x, y));
        run.Frames(5);
        var start = run.Player.Transform.Position;
        run.Frames(40);

        var moved = Vector3.Distance(run.Player.Transform.Position, start);
        Assert.Equal(walks, moved > 0.5f);
        // The stick is never centred in this test, so its body is still showing at the end
        // whenever the push counted.
        Assert.Equal(walks, run.StickBody.ActiveSelf);
    }

    [Fact]
    public void Start_pauses_the_D_pad_and_A_switch_a_setting_and_B_resumes()
    {
        using var run = new HeadlessRun();
        run.Gamepad.Connect(0);
        run.Frames(5);
        var menu = run.Component<PauseMenu>();
        run.Gamepad.Press(run.Next, GamepadButtons.Start);
        run.Frames(1);
        Assert.True(menu.IsOpen);
        // Time in the world stands still while paused, yet the host goes on reading the gamepad,
        // which the presses below depend on.
        Assert.Equal(0f, run.World.Time.TimeScale);
        var focus = menu.Panel!.Transform.Find("Card")!.SceneObject.GetComponent<MenuFocus>()!;
        Assert.Equal("Resume", focus.Focused!.SceneObject.Name);
        Assert.True(focus.Frame!.SceneObject.ActiveSelf, "the focus shows while the gamepad is in use");

        // Down past the volume to the fullscreen switch, A flips it.
        run.Gamepad.Press(run.Next, GamepadButtons.DPadDown).Press(run.Next + 1, GamepadButtons.DPadDown).Press(run.Next + 2, GamepadButtons.A);
        run.Frames(3);
        Assert.Equal("Switch", focus.Focused!.SceneObject.Name);
        // The focused object is just called "Switch", so it is the parent's name that tells which
        // setting it belongs to.
        Assert.Equal("Fullscreen", focus.Focused.Transform.Parent!.SceneObject.Name);
        Assert.True(run.World.Get<DisplaySettings>().Fullscreen);
        Assert.Equal(1, run.World.Prefs.GetInt(DisplaySettings.FullscreenKey));

        // Up to the volume: left takes 10 off and keeps it.
        run.Gamepad.Press(run.Next, GamepadButtons.DPadUp).Press(run.Next + 1, GamepadButtons.DPadLeft);
        run.Frames(2);
        // Left changes the volume by 0.1, from 1 to 0.9, where the same button on a switch or a
        // plain button has no volume to change.
        Assert.Equal(0.9f, run.World.Get<Orebound.Engine.Audio.AudioSystem>().MasterVolume, 3);

        run.Gamepad.Press(run.Next, GamepadButtons.B);
        run.Frames(1);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_game_is_heard_and_pulling_it_out_while_walking_pauses_the_game()
    {
        using var run = new HeadlessRun();
        run.Frames(20);
        // Connected and pushed on the same frame, so the stick needs no separate frame to be
        // recognised first.
        run.Gamepad.Connect(run.Next).Stick(run.Next, new Vector2(0f, 1f));
        run.Frames(20);
        Assert.True(run.StickBody.ActiveSelf, "plugged in mid-game, its stick walks at once");
        var menu = run.Component<PauseMenu>();
        Assert.False(menu.IsOpen);

        // Pulled out with the stick still fully forward and no centring scheduled. The lifted
        // finger checked below must come from the loss itself.
        run.Gamepad.Disconnect(run.Next);
        run.Frames(1);
        Assert.True(menu.IsOpen, "the gamepad went: the game waits");
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.False(run.StickBody.ActiveSelf, "its finger lifted");
        Assert.Contains("Gamepad lost: Scripted gamepad; the game pauses", run.Test.Log);
        Assert.False(run.World.Get<KeyInput>().UsesGamepad, "gone: the prompts show the keys again");

        // Plugged in again: Start resumes as ever.
        run.Gamepad.Connect(run.Next + 5).Press(run.Next + 6, GamepadButtons.Start);
        // Eight frames reach past the connection at run.Next + 5 and Start at run.Next + 6. The
        // menu is still open from the loss, so Start closes it.
        run.Frames(8);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_menus_prompt_names_the_gamepads_buttons_while_it_is_in_use_and_the_players_keys_before()
    {
        using var run = new HeadlessRun();
        run.World.Get<KeyBindings>().TryBind(ControlAction.Pause, 0, KeyCode.P, out _);
        run.Gamepad.Connect(0);
        run.Frames(5);
        run.Pointers.Press(run.Next, Key.Escape);
        run.Frames(2);
        var keys = run.Find("Keys").GetComponent<Text>()!;
        // The gamepad has been connected since frame 0, but the prompt changes only once it is
        // used. "P" shows that the text follows the player's bindings, not the defaults.
        Assert.Equal("P resume   F3 frame rate   F11 fullscreen   F12 screenshot", keys.Value);

        run.Gamepad.Press(run.Next, GamepadButtons.DPadDown);
        run.Frames(2);
        Assert.Equal("D-pad: move   A: press   left/right: volume   B or Start: resume", keys.Value);
    }

    [Fact]
    public void A_closes_the_advertisement_once_it_may_be_closed_and_not_before()
    {
        using var run = new HeadlessRun(Fixtures.AdYard, watched: true);
        run.Gamepad.Connect(0);
        run.Frames(5);
        Assert.True(run.Host.Overlay.IsShown);
        // HeadlessRun sets advertisements to one second, 60 frames at its default rate, so this
        // press at frame 5 comes well before the countdown ends.
        run.Gamepad.Press(run.Next, GamepadButtons.A);
        run.Frames(2);
        Assert.True(run.Host.Overlay.IsShown, "A before the countdown ends does nothing");
        Assert.Equal("You can close it when the countdown ends", run.Host.Overlay.Status);

        // With the seven frames already run this makes 77, past the 60 of the countdown.
        run.Frames(70);
        Assert.Equal("Press A to go back to the game", run.Host.Overlay.Status);
        run.Gamepad.Press(run.Next, GamepadButtons.A);
        run.Frames(2);
        Assert.False(run.Host.Overlay.IsShown);
        Assert.Contains("Advertisement overlay: closed by the player", run.Test.Log);
    }

    [Fact]
    public void A_steady_frame_with_the_gamepads_stick_held_allocates_nothing()
    {
        using var run = new HeadlessRun();
        run.Gamepad.Connect(0).Stick(5, new Vector2(0.6f, 0.5f));
        // A warm-up, so that what is allocated once while the scene starts and the stick goes down
        // is not counted.
        run.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing but frames may run between the two readings. Helpers such as run.Player or
        // run.Find build a list on each call and would break the zero. The counter covers this
        // thread only.
        run.Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

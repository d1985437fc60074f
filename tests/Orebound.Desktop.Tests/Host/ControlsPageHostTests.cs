/*
 * Drives the pause menu's Controls page with scripted clicks, keys and gamepad buttons, and checks
 * the outcome in the key bindings, the stored prefs and the text on screen. Input is scheduled by
 * frame number: run.Next is the frame about to run, so an event placed there is read by the
 * following run.Frames call. Most tests go through OpenPage, then use Slot to find a key's button
 * and Label to read it. The gamepad test makes its own way in through the menu.
 */
using System.Numerics;
using Game.MenuSystem;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Orebound.Host.Gamepad;
using Xunit;

namespace Orebound.Desktop.Tests.Host;

/// <summary>
/// The pause menu's Controls page through the host, as a person uses it: the menu's "Controls", a click on a key,
/// the key pressed (handed over as it is while the page waits), a refusal, "Reset", and the gamepad's way through it.
/// </summary>
public class ControlsPageHostTests
{
    /// <summary>
    /// The point to tap, taken from the object's rectangle on screen at the time of the call. The
    /// object must have a RectTransform, or this throws.
    /// </summary>
    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Opens the menu with Escape, then taps "Controls", running frames between the steps because
    /// the button can only be hit once the menu is up.
    /// </summary>
    private static ControlsPage OpenPage(HeadlessRun run)
    {
        run.Frames(5);
        run.Pointers.Press(run.Next, Key.Escape);
        run.Frames(2);
        run.Pointers.Tap(run.Next, Centre(run.Find("Controls")));
        run.Frames(2);
        var page = run.Component<ControlsPage>();
        Assert.True(page.IsOpen);
        // The page has a "Card" of its own. Find returns the first match in the scene, which here
        // is the main menu's, and it finds objects that are switched off too.
        Assert.False(run.Find("Card").ActiveSelf, "the page shows in place of the main card");
        return page;
    }

    /// <summary>
    /// Searches under the page only, since an action's name may be used elsewhere in the scene.
    /// "Key" is the action's binding 0 and "Other Key" its binding 1.
    /// </summary>
    private static SceneObject Slot(HeadlessRun run, string action, string which = "Key")
        => run.Find("Controls Page").Transform.Find("Card")!.Find(action)!.Find(which)!.SceneObject;

    private static string Label(SceneObject slot) => slot.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void A_click_on_a_key_then_a_key_pressed_binds_it_keeps_it_and_the_label_shows_it()
    {
        using var run = new HeadlessRun();
        var page = OpenPage(run);
        var walkUp = Slot(run, "Walk up");
        Assert.Equal("W", Label(walkUp));

        run.Pointers.Tap(run.Next, Centre(walkUp));
        run.Frames(1);
        // The pair is the action and which of its keys is being set, so 0 means the first key of
        // Walk up.
        Assert.Equal((ControlAction.WalkUp, 0), run.World.Get<KeyBindings>().ListeningFor);
        Assert.Equal(ControlsPage.WaitingLabel, Label(walkUp));
        run.Pointers.PressCode(run.Next, KeyCode.I);
        run.Frames(2);

        Assert.Null(run.World.Get<KeyBindings>().ListeningFor);
        Assert.Equal("I", Label(walkUp));
        Assert.Equal(KeyCode.I, run.World.Get<KeyBindings>().Get(ControlAction.WalkUp, 0));
        // The pref is named "Key" plus the action and holds the key code as a number.
        Assert.Equal((int)KeyCode.I, run.World.Prefs.GetInt("KeyWalkUp"));
        Assert.Equal("Walk up: I", run.Find("Message").GetComponent<Text>()!.Value);
        Assert.True(page.IsOpen);
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_a_message_and_nothing_changes()
    {
        using var run = new HeadlessRun();
        OpenPage(run);
        run.Pointers.Tap(run.Next, Centre(Slot(run, "Pause")));
        // The key comes one frame after the tap, when the page is already waiting for it. Three
        // frames cover both events.
        run.Pointers.PressCode(run.Next + 1, KeyCode.F3);
        run.Frames(3);

        var bindings = run.World.Get<KeyBindings>();
        // Both sides of the clash are checked: Pause keeps Escape, and Frame rate does not lose
        // F3.
        Assert.Equal(KeyCode.Escape, bindings.Get(ControlAction.Pause, 0));
        Assert.Equal(KeyCode.F3, bindings.Get(ControlAction.FrameRate, 0));
        Assert.Equal("F3 is already the key for Frame rate: pick another", run.Find("Message").GetComponent<Text>()!.Value);
        Assert.Equal("Escape", Label(Slot(run, "Pause")));
        Assert.False(run.World.Prefs.HasKey("KeyPause"), "nothing was stored");
    }

    [Fact]
    public void While_the_page_waits_Escape_is_a_key_to_bind_and_a_click_elsewhere_stops_waiting()
    {
        using var run = new HeadlessRun();
        var page = OpenPage(run);
        run.Pointers.Tap(run.Next, Centre(Slot(run, "Screenshot", "Other Key")));
        run.Frames(1);
        // A click on the card away from the keys.
        var card = run.Find("Controls Page").Transform.Find("Card")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Taps 8 units inside the card's edge, halfway across, where no key's button lies.
        run.Pointers.Tap(run.Next, new Vector2(card.Center.X, card.Y + card.Height - 8f));
        run.Frames(1);
        Assert.Null(run.World.Get<KeyBindings>().ListeningFor);
        Assert.Equal("none", Label(Slot(run, "Screenshot", "Other Key")));

        // Pause's second key on Escape is refused (pause holds it), and the menu stays open.
        run.Pointers.Tap(run.Next, Centre(Slot(run, "Pause", "Other Key")));
        run.Pointers.PressCode(run.Next + 1, KeyCode.Escape);
        run.Frames(3);
        // Had Escape also acted as the pause key, it would have closed the menu. It was taken only
        // as the key to bind.
        Assert.True(run.Component<PauseMenu>().IsOpen);
        Assert.True(page.IsOpen);
        Assert.Equal(KeyCode.Pause, run.World.Get<KeyBindings>().Get(ControlAction.Pause, 1));
    }

    [Fact]
    public void Reset_brings_every_default_back_and_keeps_them()
    {
        using var run = new HeadlessRun();
        var bindings = run.World.Get<KeyBindings>();
        Assert.True(bindings.TryBind(ControlAction.WalkLeft, 0, KeyCode.J, out _));
        // Fullscreen has no second key by default, so the reset has to empty a filled place as
        // well as restore a changed one.
        Assert.True(bindings.TryBind(ControlAction.Fullscreen, 1, KeyCode.Enter, out _));
        OpenPage(run);
        Assert.Equal("J", Label(Slot(run, "Walk left")));

        run.Pointers.Tap(run.Next, Centre(run.Find("Reset")));
        run.Frames(2);

        Assert.Equal(KeyCode.A, bindings.Get(ControlAction.WalkLeft, 0));
        Assert.Equal(KeyCode.None, bindings.Get(ControlAction.Fullscreen, 1));
        Assert.Equal("A", Label(Slot(run, "Walk left")));
        // After the reset the pref reads the code of A, so J does not come back from storage.
        Assert.Equal((int)KeyCode.A, run.World.Prefs.GetInt("KeyWalkLeft"));
        Assert.Equal("Every key is back to its default.", run.Find("Message").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void With_the_gamepad_A_opens_the_page_and_waits_on_the_key_in_focus_B_stops_waiting_then_goes_back()
    {
        using var run = new HeadlessRun();
        run.Gamepad.Connect(0);
        run.Frames(5);
        run.Gamepad.Press(run.Next, GamepadButtons.Start);
        // Resume, volume, four switches, then "Controls".
        for (var i = 1; i <= 6; i++)
        {
            // run.Next stays the same inside the loop because no frame runs there. If it is 5,
            // Start falls on frame 5, the six downs on 6 to 11 and A on 12, which are the eight
            // frames run below.
            run.Gamepad.Press(run.Next + i, GamepadButtons.DPadDown);
        }
        run.Gamepad.Press(run.Next + 7, GamepadButtons.A);
        run.Frames(8);
        var page = run.Component<ControlsPage>();
        Assert.True(page.IsOpen);

        run.Gamepad.Press(run.Next + 1, GamepadButtons.A);
        run.Frames(3);
        Assert.Equal((ControlAction.WalkUp, 0), run.World.Get<KeyBindings>().ListeningFor);
        // The first B only ends the waiting and leaves the page open; it takes a second press to
        // go back to the main card.
        run.Gamepad.Press(run.Next, GamepadButtons.B);
        run.Frames(1);
        Assert.Null(run.World.Get<KeyBindings>().ListeningFor);
        Assert.True(page.IsOpen);
        run.Gamepad.Press(run.Next, GamepadButtons.B);
        run.Frames(1);
        Assert.False(page.IsOpen);
        Assert.True(run.Find("Card").ActiveSelf);
    }

    [Fact]
    public void The_interface_size_slider_sets_the_size_and_keeps_it_when_let_go()
    {
        using var run = new HeadlessRun();
        OpenPage(run);
        var slider = run.Find("Interface Size").Transform.Find("Slider")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var canvas = run.Find("Pause Menu").GetComponent<Canvas>()!;
        var before = canvas.ScaleFactor;
        // Pressed near its right end and dragged past it.
        var at = new Vector2(slider.X + slider.Width - 4f, slider.Center.Y);
        // The press, two frames of movement and the release at run.Next + 3 all fit in the five
        // frames run next. Ending 60 units past the slider shows that the value stops at its top,
        // 200.
        run.Pointers.Drag(run.Next, at, at + new Vector2(60f, 0f), moveFrames: 2, releaseFrame: run.Next + 3);
        run.Frames(5);

        Assert.Equal(200, run.World.Get<InterfaceScale>().Percent);
        Assert.Equal(200, run.World.Prefs.GetInt(InterfaceScale.PrefsKey));
        Assert.Equal("200 %", run.Find("Interface Size").Transform.Find("Percent")!.SceneObject.GetComponent<Text>()!.Value);
        // The size before the drag is the yardstick, and the menu need only grow by more than a
        // fifth, not double.
        Assert.True(canvas.ScaleFactor > before * 1.2f, $"the menu grew: {before} -> {canvas.ScaleFactor}");
    }
}

/*
 * Drives a button, a toggle and a slider with queued pointer events and checks both their visible
 * state and the callbacks they raise. The constructor fixes the screen at 1280 by 720 and puts one
 * canvas in the world. Control then hangs an element under that canvas at pixel coordinates, and
 * Send queues events and runs a frame so the controls have reacted before the assertions read
 * them. Callback results are gathered in local counters and lists, so a test can tell a change
 * that notified from one that did not.
 */
using System.Numerics;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>A menu's controls under a finger: buttons click only when let go over them, switches flip, a slider follows the drag.</summary>
public sealed class ControlTests : TestWorld
{
    private readonly UIEventSystem _events;
    private readonly SceneObject _root;

    public ControlTests()
    {
        World.Screen.SetSize(1280, 720);
        _events = World.Get<UIEventSystem>();
        _root = Make("Canvas", new Canvas(), new RectTransform());
        Add(_root);
    }

    // An element from (x, y) with size (w, h) in screen pixels (the canvas scale is 1), lower-left anchored.
    private T Control<T>(string name, float x, float y, float w, float h, T control) where T : Component
    {
        // With anchors and pivot at zero the position is the element's lower-left corner, so it
        // covers x to x + w and y to y + h; the press coordinates in the tests rely on this.
        var obj = Child(_root, name, new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) });
        obj.AddComponent(control);
        return control;
    }

    /// <summary>
    /// Events passed in one call are handled within the same frame, in the order given; separate
    /// calls put them in successive frames.
    /// </summary>
    private void Send(params PointerEvent[] events)
    {
        foreach (var e in events)
        {
            _events.Enqueue(e);
        }
        RunFrames(1, 1f / 60f);
    }

    private static PointerEvent Down(float x, float y, int id = -1) => PointerEvent.Down(id, new Vector2(x, y));
    private static PointerEvent Drag(float x, float y, int id = -1) => PointerEvent.Drag(id, new Vector2(x, y));
    private static PointerEvent Up(float x, float y, int id = -1) => PointerEvent.Up(id, new Vector2(x, y));

    [Theory]
    [InlineData(150f, 130f, 1)] // let go where it went down
    [InlineData(290f, 170f, 1)] // slid, but still over the button
    [InlineData(400f, 130f, 0)] // slid off: no click
    public void A_button_clicks_when_the_press_lets_go_over_it(float upX, float upY, int clicks)
    {
        // The button covers x 100 to 300 and y 100 to 180, so (290, 170) is still inside and (400,
        // 130) is outside.
        var button = Control("Resume", 100f, 100f, 200f, 80f, new Button());
        var heard = 0;
        button.OnClick.AddListener(() => heard++);

        Send(Down(150f, 130f));
        Send(Drag(upX, upY));
        Send(Up(upX, upY));

        Assert.Equal(clicks, heard);
        // The press must end even when the lift happened off the button and no click was raised.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_held_button_is_tinted_and_a_second_finger_neither_takes_it_nor_clicks_it()
    {
        var image = new Image { Color = new Color(0.2f, 0.6f, 0.3f) };
        var button = Control("Quit", 100f, 100f, 200f, 80f, new Button { TargetGraphic = image });
        // The same image instance is both the button's target and a component of its object, so
        // the tint can be read back from the local variable.
        button.SceneObject.AddComponent(image);
        var heard = 0;
        button.OnClick.AddListener(() => heard++);

        Send(Down(150f, 130f, id: 1));
        // The tint multiplies the image's own colour, so the held colour depends on both.
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f) * button.PressedTint, image.Color);
        // The second finger presses and lifts inside the button while the first still holds it,
        // and the click count must stay at zero.
        Send(Down(160f, 130f, id: 2), Up(160f, 130f, id: 2));
        Assert.Equal(0, heard);
        Send(Up(150f, 130f, id: 1));

        Assert.Equal(1, heard);
        // Letting go brings back the exact starting colour, not a colour tinted once more.
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f), image.Color);
    }

    [Fact]
    public void A_switch_flips_on_each_click_shows_its_state_in_shape_and_colour_and_can_be_set_silently()
    {
        var on = Child(_root, "On");
        var off = Child(_root, "Off");
        var background = new Image();
        var toggle = Control("Fullscreen", 100f, 100f, 120f, 50f, new Toggle { Checkmark = on, OffMark = off, Background = background });
        toggle.SceneObject.AddComponent(background);
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        // Checked before a frame is run here: the off look must already be in place, with the mark
        // for off active and the other one inactive.
        Assert.Equal((false, true, toggle.OffColor), (on.ActiveSelf, off.ActiveSelf, background.Color));

        Send(Down(130f, 120f), Up(130f, 120f));
        Assert.Equal((true, false, toggle.OnColor), (on.ActiveSelf, off.ActiveSelf, background.Color));
        Send(Down(130f, 120f), Up(500f, 500f)); // let go elsewhere: no flip
        // This third press is the second real click and turns the switch off again, which is why
        // the list ends with false.
        Send(Down(130f, 120f), Up(130f, 120f));

        // The silent change updates the marks but adds no third entry to the list checked below.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(on.ActiveSelf);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_slider_follows_the_finger_along_its_width_stays_within_its_ends_and_tells_once_when_let_go()
    {
        // The slider covers x 100 to 300 with a range of 0 to 100, so x = 150 gives (150 - 100) /
        // 200 * 100 = 25 and x = 250 gives 75.
        var slider = Control("Volume", 100f, 100f, 200f, 40f, new Slider { MaxValue = 100f, WholeNumbers = true });
        slider.SceneObject.AddComponent(new SliderInput());
        var moved = new List<float>();
        var released = new List<float>();
        slider.OnValueChanged.AddListener(moved.Add);
        slider.SceneObject.GetComponent<SliderInput>()!.Released.AddListener(released.Add);

        Send(Down(150f, 120f));
        Assert.Equal(25f, slider.Value);
        Send(Drag(250f, 300f)); // off the slider's height: it still follows along
        Assert.Equal(75f, slider.Value);
        Send(Drag(900f, 120f));
        Assert.Equal(100f, slider.Value);
        // x = -50 lies left of the slider, so the value is held at 0; the release is reported
        // once, with that final value.
        Send(Drag(-50f, 120f), Up(-50f, 120f));

        Assert.Equal(0f, slider.Value);
        Assert.Equal(new[] { 25f, 75f, 100f, 0f }, moved);
        Assert.Equal(new[] { 0f }, released);
    }

    [Fact]
    public void A_slider_set_silently_shows_the_value_without_telling()
    {
        var slider = Control("Volume", 100f, 100f, 200f, 40f, new Slider { MaxValue = 100f });
        var moved = 0;
        slider.OnValueChanged.AddListener(_ => moved++);
        // 140 is above the maximum, so the silent path must also limit the value, here to 100,
        // while the listener stays uncalled.
        slider.SetValueWithoutNotify(140f);
        Assert.Equal((100f, 0), (slider.Value, moved));
    }
}

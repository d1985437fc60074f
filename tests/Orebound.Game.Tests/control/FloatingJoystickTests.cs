using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Xunit;
using static Orebound.Game.Tests.control.ControlFixture;

namespace Orebound.Game.Tests.control;

public sealed class FloatingJoystickTests : IDisposable
{
    private readonly ControlFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void AssertNear(Vector2 expected, Vector2 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
    }

    private static void AssertAxes(float horizontal, float vertical, FloatingJoystick stick, int digits = 4)
    {
        Assert.Equal(horizontal, stick.HorizontalAxis, digits);
        Assert.Equal(vertical, stick.VerticalAxis, digits);
    }

    [Fact]
    public void Before_its_first_frame_the_body_is_hidden_and_its_radius_is_half_its_size_in_canvas_units()
    {
        _f.MainCamera(Vector3.Zero);
        var rig = _f.Joystick(new Vector2(240f, 120f), scaleFactor: 2f);

        Assert.False(rig.Body.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(120f, 60f), rig.Joystick._bodyRadius);
        Assert.Same(rig.Joystick, FloatingJoystick.Instanse);
    }

    [Theory]
    [InlineData(false)] // down and up in separate frames
    [InlineData(true)]  // both in one frame
    public void A_tap_shows_the_body_under_the_finger_and_leaves_both_axes_at_exactly_zero(bool sameFrame)
    {
        _f.MainCamera(new Vector3(55f, 30f, 0f));
        var rig = _f.Joystick();

        if (sameFrame)
        {
            _f.Send(Down(300f, 200f), Up(300f, 200f));
        }
        else
        {
            _f.Send(Down(300f, 200f));
            Assert.True(rig.Body.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(300f, 200f, 0f), rig.Body.Position);
            Assert.Equal((0f, 0f), (rig.Joystick.HorizontalAxis, rig.Joystick.VerticalAxis));
            _f.Send(Up(300f, 200f));
        }

        Assert.False(rig.Body.SceneObject.ActiveSelf);
        Assert.Equal((0f, 0f), (rig.Joystick.HorizontalAxis, rig.Joystick.VerticalAxis));
        Assert.Equal(Vector2.Zero, rig.Knob.AnchoredPosition);
    }

    // Body size and scale factor, the finger's travel from where it went down in pixels, the input expected.
    [Theory]
    [InlineData(200f, 200f, 1f, 100f, 0f, 1f, 0f)]        // one radius right: on the rim
    [InlineData(200f, 200f, 1f, 200f, 0f, 1f, 0f)]        // twice as far: held on the rim
    [InlineData(200f, 200f, 1f, 25f, 0f, 0.25f, 0f)]      // a quarter radius: not stretched
    [InlineData(200f, 200f, 1f, 0f, -50f, 0f, -0.5f)]     // half way down
    [InlineData(200f, 200f, 1f, 60f, 80f, 0.6f, 0.8f)]    // exactly length 1: left alone
    [InlineData(200f, 200f, 1f, 300f, 400f, 0.6f, 0.8f)]  // far out on a diagonal: scaled back to length 1
    [InlineData(200f, 200f, 1f, 0f, 0f, 0f, 0f)]          // back at the centre
    [InlineData(200f, 100f, 1f, 0f, 50f, 0f, 1f)]         // a wide body: one short radius up is full
    [InlineData(200f, 100f, 1f, 100f, 50f, 0.70710677f, 0.70710677f)] // its rim is an ellipse
    [InlineData(200f, 200f, 2f, 100f, 0f, 0.5f, 0f)]      // two pixels per canvas unit: the body is 400 px across
    public void Dragging_turns_the_offset_from_the_bodys_centre_into_an_input_inside_the_unit_circle(
        float bodyWidth, float bodyHeight, float scaleFactor, float dx, float dy, float inputX, float inputY)
    {
        _f.MainCamera(Vector3.Zero);
        var rig = _f.Joystick(new Vector2(bodyWidth, bodyHeight), scaleFactor);
        var radius = new Vector2(bodyWidth, bodyHeight) * 0.5f;

        _f.Send(Down(640f, 360f), Drag(640f + dx, 360f + dy));

        var input = new Vector2(inputX, inputY);
        AssertNear(input, rig.Joystick._inputPosition);
        AssertNear(new Vector2(640f, 360f), rig.Joystick._joystickBodyPosition);
        AssertNear(input * radius, rig.Knob.AnchoredPosition, 3);
        AssertAxes(inputX, inputY, rig.Joystick); // a level camera that is not turned passes the input through
        Assert.True(rig.Body.SceneObject.ActiveSelf);
    }

    // The camera's Euler angles, the stick's input, the axes expected: pushing up is away from the camera on the ground.
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 1f, 1f, 0f)]        // turned right, level: up is +x
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, -1f)]       // and right is -z
    [InlineData(60f, 0f, 0f, 0f, 1f, 0f, 0.5f)]      // looking 60 degrees down: up shrinks to cos 60
    [InlineData(60f, 0f, 0f, 1f, 0f, 1f, 0f)]        // the tilt leaves right alone
    [InlineData(30f, -90f, 0f, 0f, 1f, -0.8660254f, 0f)] // down 30 and turned left
    [InlineData(0f, 180f, 0f, 0.6f, 0.8f, -0.6f, -0.8f)] // facing back: everything reversed
    public void The_input_is_turned_by_the_cameras_whole_rotation(float pitch, float heading, float roll, float inputX, float inputY,
        float horizontal, float vertical)
    {
        _f.MainCamera(new Vector3(pitch, heading, roll));
        var rig = _f.Joystick();

        _f.Send(Down(640f, 360f), Drag(640f + inputX * 100f, 360f + inputY * 100f));

        AssertAxes(horizontal, vertical, rig.Joystick);
    }

    [Fact]
    public void Lifting_the_finger_zeroes_both_axes_centres_the_knob_and_hides_the_body()
    {
        _f.MainCamera(new Vector3(55f, 20f, 0f));
        var rig = _f.Joystick();
        _f.Send(Down(400f, 300f), Drag(470f, 340f));
        Assert.NotEqual(0f, rig.Joystick.HorizontalAxis);

        _f.Send(Up(470f, 340f));

        Assert.Equal((0f, 0f), (rig.Joystick.HorizontalAxis, rig.Joystick.VerticalAxis));
        Assert.Equal(Vector2.Zero, rig.Joystick._inputPosition);
        Assert.Equal(Vector2.Zero, rig.Knob.AnchoredPosition);
        Assert.False(rig.Body.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(800f, 300f)] // the second finger lands on the bare touch area
    [InlineData(450f, 300f)] // or on the body shown for the first one: its parent area still hears it
    public void Fingers_are_not_told_apart_a_second_one_moves_the_body_and_the_first_lift_ends_the_steering(float secondX, float secondY)
    {
        _f.MainCamera(Vector3.Zero);
        var rig = _f.Joystick();
        _f.Send(Down(400f, 300f, finger: 1), Drag(500f, 300f, finger: 1));
        AssertAxes(1f, 0f, rig.Joystick);

        _f.Send(Down(secondX, secondY, finger: 2));
        Assert.Equal(new Vector3(secondX, secondY, 0f), rig.Body.Position);
        AssertAxes(1f, 0f, rig.Joystick); // going down does not touch the input

        _f.Send(Drag(secondX + 50f, secondY, finger: 1));
        AssertAxes(0.5f, 0f, rig.Joystick); // the first finger now steers around the second one's body

        _f.Send(Up(secondX, secondY, finger: 2));
        Assert.False(rig.Body.SceneObject.ActiveSelf);
        Assert.Equal((0f, 0f), (rig.Joystick.HorizontalAxis, rig.Joystick.VerticalAxis));
        Assert.True(_f.Events.IsPointerDown(1));
    }

    [Fact]
    public void The_camera_taken_at_the_first_drag_is_kept_until_it_is_destroyed_then_the_new_main_camera_takes_over()
    {
        var turned = _f.MainCamera(new Vector3(0f, 90f, 0f), "Turned");
        var rig = _f.Joystick();
        _f.Send(Down(640f, 360f), Drag(640f, 460f));
        AssertAxes(1f, 0f, rig.Joystick);

        // Another camera becomes the main one, but the stick keeps its own while it exists.
        turned.IsMain = false;
        var level = _f.MainCamera(Vector3.Zero, "Level");
        _f.Send(Drag(640f, 459f));
        Assert.Same(turned, rig.Joystick.Cam);
        AssertAxes(0.99f, 0f, rig.Joystick);

        Component.Destroy(turned.SceneObject);
        _f.World.RunFrame(Fps60);
        _f.Send(Drag(640f, 460f));

        Assert.Same(level, rig.Joystick.Cam);
        AssertAxes(0f, 1f, rig.Joystick);
    }

    [Fact]
    public void The_joystick_created_last_is_the_one_the_game_reads()
    {
        var first = _f.Joystick().Joystick;
        var second = _f.Joystick().Joystick;

        Assert.NotSame(first, second);
        Assert.Same(second, FloatingJoystick.Instanse);
    }
}

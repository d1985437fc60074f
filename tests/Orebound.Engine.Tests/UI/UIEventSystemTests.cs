/*
 * Checks which UI component receives each pointer event: by stacking order, by parent, by shape,
 * by visibility, by pointer id and by camera projection. Setup builds a world with a 1280 by 720
 * screen and one overlay canvas, and its Area and Handler methods add elements and attach
 * recorders. The recorders write into one journal owned by Setup, so the order of entries across
 * elements can be compared as a single list. Send queues events and runs one frame, which delivers
 * them; a test therefore sends first and reads the journal afterwards.
 */
using System.Numerics;
using Orebound.Engine.Rendering;
using Orebound.Engine.Tests.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

public class UIEventSystemTests
{
    /// <summary>Writes every pointer event it gets into a shared journal as "name:kind@x,y".</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Starts as a private list and is replaced by the shared one when the recorder is
        /// attached; without that step its entries would not reach the list the test compares.
        /// </summary>
        public List<string> Journal = new();

        public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}:down@{e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEventData e) => Journal.Add($"{Name}:drag@{e.Position.X},{e.Position.Y}");
        public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}:up@{e.Position.X},{e.Position.Y}");
    }

    /// <summary>
    /// Handles presses but neither drags nor lifts, so those have to find another component.
    /// </summary>
    private sealed class DownOnly : Component, IPointerDownHandler
    {
        public List<string> Journal = new();
        public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}:down");
    }

    /// <summary>
    /// Fails on each press, to show that an exception in one handler stays contained.
    /// </summary>
    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// Owns the world for one test; disposing it disposes the fixture, so tests hold it in a using
    /// declaration.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public Setup()
        {
            Fixture = new SceneFixture(1280, 720);
            (Root, Canvas) = UIBuilder.OverlayCanvas(Fixture);
            Events = Fixture.World.Get<UIEventSystem>();
        }

        public SceneFixture Fixture { get; }
        public SceneObject Root { get; }
        public Canvas Canvas { get; }
        public UIEventSystem Events { get; }
        public List<string> Journal { get; } = new();

        /// <summary>
        /// Attaches a recorder to an element and points it at the shared journal.
        /// </summary>
        public Recorder Handler(RectTransform element)
        {
            var r = element.SceneObject.AddComponent<Recorder>();
            r.Journal = Journal;
            return r;
        }

        /// <summary>
        /// Places an element by its lower-left corner and size, under the overlay canvas unless a
        /// parent is given. The image is what makes the element catch the pointer, so leaving it
        /// out gives a box that only other graphics can make visible.
        /// </summary>
        public RectTransform Area(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true)
        {
            var rect = UIBuilder.Box(parent ?? Root, name, x, y, w, h);
            if (image)
            {
                rect.SceneObject.AddComponent<Image>();
            }
            return rect;
        }

        /// <summary>
        /// Runs exactly one frame however many events are passed, so events of one call share a
        /// frame and the frame count equals the number of calls.
        /// </summary>
        public void Send(params PointerEvent[] events)
        {
            foreach (var e in events)
            {
                Events.Enqueue(e);
            }
            Fixture.World.RunFrame(1f / 60f);
        }

        public void Dispose() => Fixture.Dispose();
    }

    private static PointerEvent Down(float x, float y, int id = PointerEvent.MousePointerId) => PointerEvent.Down(id, new Vector2(x, y));
    private static PointerEvent Drag(float x, float y, int id = PointerEvent.MousePointerId) => PointerEvent.Drag(id, new Vector2(x, y));
    private static PointerEvent Up(float x, float y, int id = PointerEvent.MousePointerId) => PointerEvent.Up(id, new Vector2(x, y));

    [Fact]
    public void Drag_and_lift_go_to_the_element_that_got_the_press_wherever_the_pointer_goes()
    {
        using var s = new Setup();
        s.Handler(s.Area("Left", 0, 0, 640, 720));
        s.Handler(s.Area("Right", 640, 0, 640, 720));
        s.Send(Down(100, 100));
        // Both drags fall in the same frame and both must arrive: they are not merged into the
        // last one. The second lies at x = 900, over the right half, yet still goes to the left
        // element.
        s.Send(Drag(300, 100), Drag(900, 500)); // into the other half
        s.Send(Up(1000, 600));
        Assert.Equal(["Left:down@100,100", "Left:drag@300,100", "Left:drag@900,500", "Left:up@1000,600"], s.Journal);
        Assert.False(s.Events.IsPointerDown(PointerEvent.MousePointerId));
    }

    [Fact]
    public void A_tap_without_movement_sends_no_drag()
    {
        using var s = new Setup();
        s.Handler(s.Area("Pad", 0, 0, 1280, 720));
        s.Send(Down(10, 10), Up(10, 10));
        Assert.Equal(["Pad:down@10,10", "Pad:up@10,10"], s.Journal);
    }

    [Fact]
    public void The_topmost_element_under_the_pointer_gets_it()
    {
        using var s = new Setup();
        s.Handler(s.Area("Back", 0, 0, 1280, 720));
        s.Handler(s.Area("Front", 100, 100, 200, 200)); // later sibling: drawn on top
        var (higherRoot, _) = UIBuilder.OverlayCanvas(s.Fixture, sortingOrder: 5);
        s.Handler(s.Area("Popup", 250, 250, 100, 100, higherRoot));
        // Front covers 100 to 300 on both axes and Popup 250 to 350, so (150, 150) misses Popup
        // while (260, 260) lies in all three elements.
        s.Send(Down(150, 150), Up(150, 150)); // only Front and Back here
        s.Send(Down(260, 260), Up(260, 260)); // Popup's canvas sorts above
        s.Send(Down(700, 700), Up(700, 700)); // Back alone
        Assert.Equal(
            ["Front:down@150,150", "Front:up@150,150", "Popup:down@260,260", "Popup:up@260,260", "Back:down@700,700", "Back:up@700,700"],
            s.Journal);
    }

    [Fact]
    public void A_picture_on_top_passes_the_pointer_to_its_handling_parent_or_blocks_it()
    {
        using var s = new Setup();
        var area = s.Area("Area", 0, 0, 1280, 720);
        s.Handler(area);
        s.Area("Knob", 600, 300, 80, 80, area.SceneObject); // a child image without handler: the parent handles it
        s.Area("Label", 0, 0, 1280, 100, image: false).SceneObject.AddComponent<Text>(); // a text catches nothing
        // The panel is a sibling of the area, not its child, so looking upward from it finds no
        // handler and the press at (1100, 600) leaves no journal entry.
        var panel = s.Area("Panel", 1000, 500, 200, 200); // an image above with no handler: it blocks
        s.Send(Down(640, 340), Up(640, 340));
        s.Send(Down(50, 50), Up(50, 50));
        s.Send(Down(1100, 600), Up(1100, 600));
        var see = panel.SceneObject.GetComponent<Image>()!;
        // With the panel no longer a target, nearly the same press reaches the area beneath; y =
        // 601 tells this entry apart from the blocked press.
        see.RaycastTarget = false;
        s.Send(Down(1100, 601), Up(1100, 601));
        Assert.Equal(
            ["Area:down@640,340", "Area:up@640,340", "Area:down@50,50", "Area:up@50,50", "Area:down@1100,601", "Area:up@1100,601"],
            s.Journal);
    }

    /// <summary>
    /// The handler is looked up per kind of event, starting at the element hit. Inner takes the
    /// press, but the drag and the lift pass on to its parent because Inner has no handler for
    /// them.
    /// </summary>
    [Fact]
    public void Each_kind_of_event_goes_to_the_nearest_component_that_handles_it()
    {
        using var s = new Setup();
        var outer = s.Area("Outer", 0, 0, 1280, 720);
        s.Handler(outer);
        var inner = s.Area("Inner", 0, 0, 1280, 720, outer.SceneObject);
        var downOnly = inner.SceneObject.AddComponent<DownOnly>();
        downOnly.Journal = s.Journal;
        s.Send(Down(5, 5), Drag(6, 6), Up(7, 7));
        Assert.Equal(["Inner:down", "Outer:drag@6,6", "Outer:up@7,7"], s.Journal);
    }

    [Fact]
    public void A_round_image_catches_the_pointer_only_inside_its_circle()
    {
        using var s = new Setup();
        s.Handler(s.Area("Back", 0, 0, 1280, 720));
        var round = s.Area("Round", 100, 100, 200, 200);
        round.SceneObject.GetComponent<Image>()!.Shape = ImageShape.Circle;
        s.Handler(round);
        // The circle has its centre at (200, 200) and a radius of 100. The point (110, 110) is
        // about 127 away and falls through to Back, while (200, 290) is 90 away and hits.
        s.Send(Down(110, 110), Up(110, 110)); // inside the square, outside the circle
        s.Send(Down(200, 290), Up(200, 290)); // inside the circle near its top
        Assert.Equal(["Back:down@110,110", "Back:up@110,110", "Round:down@200,290", "Round:up@200,290"], s.Journal);
    }

    [Fact]
    public void Hidden_and_disabled_elements_get_nothing()
    {
        using var s = new Setup();
        s.Handler(s.Area("Back", 0, 0, 1280, 720));
        var hidden = s.Area("Hidden", 0, 0, 1280, 720);
        s.Handler(hidden);
        hidden.SceneObject.SetActive(false);
        var disabled = s.Area("Disabled", 0, 0, 1280, 720);
        s.Handler(disabled).Enabled = false;
        // The image is switched off along with the recorder, since an enabled image without a
        // handler would block the press instead of letting it through to Back.
        disabled.SceneObject.GetComponent<Image>()!.Enabled = false;
        s.Send(Down(1, 1), Up(1, 1));
        Assert.Equal(["Back:down@1,1", "Back:up@1,1"], s.Journal);
    }

    /// <summary>
    /// Each pointer id keeps its own pressed element, so events of two fingers can alternate within
    /// a frame and the fingers can lift in either order.
    /// </summary>
    [Fact]
    public void Fingers_are_followed_separately()
    {
        using var s = new Setup();
        s.Handler(s.Area("Left", 0, 0, 640, 720));
        s.Handler(s.Area("Right", 640, 0, 640, 720));
        s.Send(Down(10, 10, id: 1), Down(700, 10, id: 2));
        s.Send(Drag(20, 20, id: 1), Drag(710, 20, id: 2));
        s.Send(Up(30, 30, id: 2));
        s.Send(Up(40, 40, id: 1));
        Assert.Equal(
            ["Left:down@10,10", "Right:down@700,10", "Left:drag@20,20", "Right:drag@710,20", "Right:up@30,30", "Left:up@40,40"],
            s.Journal);
    }

    [Fact]
    public void A_press_whose_lift_was_lost_is_lifted_before_the_next_press()
    {
        using var s = new Setup();
        s.Handler(s.Area("Pad", 0, 0, 1280, 720));
        s.Send(Down(10, 10), Drag(20, 20));
        // A second press with the same id arrives without a lift. The missing lift is sent first,
        // at the last known position (20, 20), and only then the new press at (500, 500).
        s.Send(Down(500, 500));
        s.Send(Drag(600, 600), Up(600, 600), Drag(1, 1), Up(1, 1)); // moves and lifts after the lift are nobody's
        Assert.Equal(["Pad:down@10,10", "Pad:drag@20,20", "Pad:up@20,20", "Pad:down@500,500", "Pad:drag@600,600", "Pad:up@600,600"], s.Journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        using var s = new Setup();
        var pad = s.Area("Pad", 0, 0, 1280, 720);
        pad.SceneObject.AddComponent<Thrower>();
        // Other is a child of the failing pad and covers its lower-left 100 by 100 corner, so (50,
        // 50) reaches Other and (500, 500) reaches the thrower.
        s.Handler(s.Area("Other", 0, 0, 100, 100, pad.SceneObject));
        // The failing press comes first, so the second finger's events show that the rest of the
        // same frame's queue is still handled.
        s.Send(Down(500, 500), Down(50, 50, id: 7), Up(50, 50, id: 7));
        Assert.Contains(s.Fixture.World.Log.Messages, m => m.Contains("Thrower.OnPointerDown", StringComparison.Ordinal));
        Assert.Equal(["Other:down@50,50", "Other:up@50,50"], s.Journal);
        s.Send(Up(500, 500));
        // Two sends mean two frames, and both must have been counted despite the exception in the
        // first.
        Assert.Equal(2, s.Fixture.World.Time.FrameCount);
    }

    [Fact]
    public void Events_reach_the_ui_in_the_input_step_before_the_frame_updates()
    {
        using var s = new Setup();
        var pad = s.Area("Pad", 0, 0, 1280, 720);
        s.Handler(pad);
        // The watcher sits on the same object and writes to the same journal, so the list shows
        // the press arriving before that frame's update.
        var watcher = pad.SceneObject.AddComponent<UpdateWatcher>();
        watcher.Journal = s.Journal;
        s.Send(Down(1, 1));
        Assert.Equal(["Pad:down@1,1", "update"], s.Journal);
    }

    private sealed class UpdateWatcher : Component
    {
        public List<string> Journal = new();
        protected override void Update() => Journal.Add("update");
    }

    /// <summary>
    /// The pointer is given in screen pixels while the board stands in the world, so the hit
    /// depends on the main camera's view. The board is 200 units * 0.01 = 2 world units wide at
    /// distance 10, so the screen's centre hits it and (100, 100) misses.
    /// </summary>
    [Fact]
    public void A_world_space_element_is_hit_where_the_camera_shows_it()
    {
        using var s = new Setup();
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        s.Fixture.Add(cameraObject);
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0f, 0f, 10f);
        board.Transform.LocalScale = new Vector3(0.01f);
        board.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var rect = board.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 200f); // 2 x 2 world units around the view's centre
        board.AddComponent<Image>();
        var recorder = board.AddComponent<Recorder>();
        recorder.Journal = s.Journal;
        s.Fixture.Add(board);
        s.Send(Down(640, 360), Up(640, 360));
        s.Send(Down(100, 100), Up(100, 100));
        Assert.Equal(["Board:down@640,360", "Board:up@640,360"], s.Journal);
    }

    /// <summary>
    /// The label has an image but no handler. If its canvas takes the pointer, the press stops
    /// there and nothing is recorded; if not, the press goes on to the touch area behind it.
    /// </summary>
    [Theory]
    [InlineData(false, "Touch:down@640,360")]
    [InlineData(true, "")]
    public void A_label_floating_in_the_level_lets_the_press_through_to_the_screen_unless_its_canvas_takes_the_pointer(bool receivesPointer, string expected)
    {
        using var s = new Setup();
        var touch = s.Area("Touch", 0, 0, 1280, 720);
        s.Handler(touch);
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        s.Fixture.Add(cameraObject);
        // Enabled after the screen's canvas with the same sorting order: drawn over it, found first.
        var label = new SceneObject("Counter");
        label.Transform.Position = new Vector3(0f, 0f, 10f);
        label.Transform.LocalScale = new Vector3(0.01f);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReceivesPointer = receivesPointer;
        // At a scale of 0.01 this is 2 by 1 world units around the view's centre, so the press at
        // (640, 360) falls on the label.
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        label.AddComponent<Image>();
        s.Fixture.Add(label);

        s.Send(Down(640, 360), Up(640, 360));

        // Only the first entry matters: it shows who got the press, and an empty journal means
        // that nobody handled it.
        Assert.Equal(expected, s.Journal.FirstOrDefault() ?? "");
    }
}

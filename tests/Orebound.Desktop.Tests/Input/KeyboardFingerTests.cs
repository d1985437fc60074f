/*
 * Checks how held direction keys become a finger on the screen: down at an origin, a slide out to
 * a fixed reach, and up on release. Setup wires a KeyboardFinger through a PointerRouter into a
 * test world whose whole canvas is one Pad, and the Pad writes down the pointer events it
 * receives. Frame feeds the finger first and then runs the world, and the tests read the Pad's
 * list in order. The last test needs no world and only checks the geometry of the origin and the
 * reach.
 */
using System.Numerics;
using Orebound.Host;
using Orebound.Desktop.Platforms.Window.Input;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Input;

public class KeyboardFingerTests
{
    private sealed class Pad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Kept in order of arrival, so the tests can take the first entry as the press and the
        /// last as the release.
        /// </summary>
        public List<(string Kind, Vector2 Position)> Heard = new();
        public void OnPointerDown(PointerEventData e) => Heard.Add(("down", e.Position));
        public void OnDrag(PointerEventData e) => Heard.Add(("drag", e.Position));
        public void OnPointerUp(PointerEventData e) => Heard.Add(("up", e.Position));
    }

    private sealed class Setup : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly UIEventSystem Events;
        public readonly PointerRouter Pointers;
        public readonly KeyboardFinger Finger = new();
        public readonly Pad Pad;

        public Setup()
        {
            // The tests compute their expected points from this same 1280 by 720, so both must
            // change together.
            World.World.Screen.SetSize(1280, 720);
            Events = World.World.Get<UIEventSystem>();
            // Built on the world's own event system and key input, so what the finger sends is
            // delivered when the world runs its frame.
            Pointers = new PointerRouter(Events, World.World.Get<KeyInput>());
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var area = new SceneObject("Area");
            area.Transform.SetParent(canvas.Transform, keepWorld: false);
            // Stretched over the canvas, so the Pad is hit wherever the finger goes down.
            area.AddComponent<RectTransform>().Stretch();
            Pad = area.AddComponent<Pad>();
            World.Add(canvas);
        }

        /// <summary>One frame with the keys held in <paramref name="direction"/>.</summary>
        public void Frame(Vector2 direction, float dt = 1f / 60f)
        {
            // Must come before RunFrame, so that this frame delivers the events.
            Finger.Update(Pointers, direction, dt, World.World.Screen.Width, World.World.Screen.Height);
            World.World.RunFrame(dt);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(1f, 0f)] // right
    [InlineData(-1f, 0f)] // left
    [InlineData(0f, 1f)] // up: screen y grows upward
    [InlineData(0f, -1f)] // down
    [InlineData(1f, 1f)] // two keys: the diagonal
    public void Held_keys_press_in_the_lower_left_and_slide_the_finger_out_their_way(float x, float y)
    {
        using var s = new Setup();
        var centre = KeyboardFinger.Origin(1280, 720);
        // The reach is a share of the window's shorter side, here 720; the last test takes the
        // smaller side the same way.
        var reach = KeyboardFinger.ReachShare * 720f;
        var direction = new Vector2(x, y);
        for (var i = 0; i < 30; i++)
        {
            s.Frame(direction);
        }
        // One frame without a direction lifts the finger.
        s.Frame(Vector2.Zero);

        Assert.Equal(("down", centre), s.Pad.Heard[0]);
        var drags = s.Pad.Heard.Where(h => h.Kind == "drag").Select(h => h.Position).ToList();
        Assert.True(drags.Count >= 2, "the finger slides over several frames");
        var way = Vector2.Normalize(direction);
        foreach (var p in drags)
        {
            var offset = p - centre;
            // Both sides have length one, so only the direction is compared: (1, 1) becomes about
            // (0.707, 0.707). A drag still at the centre would normalize to NaN and fail here, so
            // each drag must have moved.
            Assert.True(Vector2.Distance(Vector2.Normalize(offset), way) < 1e-4f, $"drag at {p} is off the key's direction");
        }
        // The reach holds along the diagonal too: two keys move the finger about 0.707 of it on
        // each axis, not the full reach on both.
        Assert.True(Vector2.Distance(centre + way * reach, drags[^1]) < 1e-3f);
        Assert.Equal(("up", drags[^1]), s.Pad.Heard[^1]);
        Assert.Single(s.Pad.Heard, h => h.Kind == "up");
    }

    [Fact]
    public void Changing_keys_while_holding_slides_on_without_lifting()
    {
        using var s = new Setup();
        for (var i = 0; i < 20; i++)
        {
            s.Frame(new Vector2(1f, 0f));
        }
        for (var i = 0; i < 20; i++)
        {
            s.Frame(new Vector2(0f, 1f));
        }
        Assert.Single(s.Pad.Heard, h => h.Kind == "down");
        Assert.DoesNotContain(s.Pad.Heard, h => h.Kind == "up");
        var reach = KeyboardFinger.ReachShare * 720f;
        // The finger ends straight above the origin, with nothing left of its earlier offset to
        // the right.
        Assert.True(Vector2.Distance(KeyboardFinger.Origin(1280, 720) + new Vector2(0f, reach), s.Pad.Heard[^1].Position) < 1e-3f);
    }

    [Fact]
    public void No_keys_no_events()
    {
        using var s = new Setup();
        s.Frame(Vector2.Zero);
        s.Frame(Vector2.Zero);
        Assert.Empty(s.Pad.Heard);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 500)]
    [InlineData(720, 1280)] // a tall window
    [InlineData(3840, 2160)]
    public void The_keys_stick_sits_where_a_thumb_would_and_never_over_the_miner_in_the_middle(int width, int height)
    {
        // The level's stick body is 220 canvas units across at a 1280 x 720 reference.
        var scale = MathF.Sqrt(width / 1280f * (height / 720f));
        // Half of the 220 units. The scale is the geometric mean of the two side ratios: 1280 x
        // 720 and 720 x 1280 both give 1 and a radius of 110, 3840 x 2160 gives 3 and 330.
        var radius = 110f * scale;
        var origin = KeyboardFinger.Origin(width, height);
        var reach = KeyboardFinger.ReachShare * MathF.Min(width, height);
        var centre = new Vector2(width * 0.5f, height * 0.5f);

        Assert.True(origin.X >= reach && origin.Y >= reach, $"the finger slides its full reach left and down without leaving the screen: {origin}");
        Assert.True(origin.X < width * 0.5f && origin.Y < height * 0.5f, $"lower left: {origin}");
        // Cut off at the screen's edge and used only in the failure message.
        var body = new Vector2(MathF.Max(origin.X - radius, 0f), MathF.Max(origin.Y - radius, 0f));
        // The gap beyond the stick's edge is a tenth of the shorter side: at 1280 x 720 the
        // distance must exceed 110 + 72 = 182 pixels.
        Assert.True(Vector2.Distance(origin, centre) > radius + 0.1f * MathF.Min(width, height), $"the stick {origin} keeps clear of the miner at {centre} (body from {body})");
    }
}

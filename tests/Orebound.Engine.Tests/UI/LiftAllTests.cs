/*
 * Checks that lifting all held pointers at once tells the pressed element about each of them, and
 * that what remains of those presses is then dropped. Stick records the calls it receives in
 * order, and the test compares that record after the forced lift and again after leftover and
 * fresh events.
 */
using System.Numerics;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>A menu opening over the game lets go of every finger held down.</summary>
public sealed class LiftAllTests : TestWorld
{
    /// <summary>
    /// Records the x position for lifts only, because where a forced lift happens is what the test
    /// needs to know.
    /// </summary>
    private sealed class Stick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Heard = new();

        public void OnPointerDown(PointerEventData e) => Heard.Add($"down {e.PointerId}");
        public void OnDrag(PointerEventData e) => Heard.Add($"drag {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Heard.Add($"up {e.PointerId}@{e.Position.X}");
    }

    [Fact]
    public void Every_held_pointer_is_lifted_where_it_is_and_the_rest_of_its_press_is_ignored_until_a_new_press()
    {
        World.Screen.SetSize(1280, 720);
        var events = World.Get<UIEventSystem>();
        var canvas = Add(Make("Canvas", new Canvas(), new RectTransform()));
        var stick = new Stick();
        var area = Child(canvas, "Area", new RectTransform(), stick);
        // The area fills the canvas, so the positions used below all land on it.
        area.GetComponent<RectTransform>()!.Stretch();

        events.Enqueue(PointerEvent.Down(-1, new Vector2(100f, 100f)));
        events.Enqueue(PointerEvent.Down(-2, new Vector2(300f, 100f)));
        // Moves the first pointer from 100 to 140, so its lift must report 140, the last known
        // place, and not where the press began.
        events.Enqueue(PointerEvent.Drag(-1, new Vector2(140f, 100f)));
        RunFrames(1, 1f / 60f);

        // Called between frames, and the record is read straight after, so the lifts must be
        // delivered within the call rather than queued for the next frame.
        events.LiftAll(World);
        Assert.Equal(new[] { "down -1", "down -2", "drag -1", "up -1@140", "up -2@300" }, stick.Heard);
        Assert.False(events.IsPointerDown(-1));

        stick.Heard.Clear();
        // The drag and the lift belong to the press that was already ended and must leave no
        // entry; the new press with the same id is heard again.
        events.Enqueue(PointerEvent.Drag(-1, new Vector2(180f, 100f)));
        events.Enqueue(PointerEvent.Up(-1, new Vector2(180f, 100f)));
        events.Enqueue(PointerEvent.Down(-1, new Vector2(50f, 50f)));
        RunFrames(1, 1f / 60f);
        Assert.Equal(new[] { "down -1" }, stick.Heard);
    }
}

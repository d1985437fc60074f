/*
 * Checks when KeyInput hands queued keys to its listeners and in what order. Keys and pointer
 * events are only queued until a frame runs, and a shared list records who heard what.
 */
using System.Numerics;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.Input;

public sealed class KeyInputTests : TestWorld
{
    /// <summary>
    /// Writes to the same list as the key listener, which makes the order of the two visible.
    /// </summary>
    private sealed class Press : Component, IPointerDownHandler
    {
        public List<string>? Journal;

        public void OnPointerDown(PointerEventData e) => Journal!.Add("press");
    }

    [Fact]
    public void A_key_reaches_its_listeners_at_the_input_step_after_the_frames_pointers()
    {
        World.Screen.SetSize(1280, 720);
        var pointers = World.Get<UIEventSystem>();
        var keys = World.Get<KeyInput>();
        var journal = new List<string>();
        var canvas = Add(Make("Canvas", new Canvas(), new RectTransform()));
        // Stretched over the canvas so that the pointer at (10, 10) lands on it.
        Child(canvas, "Area", new RectTransform(), new Press { Journal = journal }).GetComponent<RectTransform>()!.Stretch();
        keys.AddListener(k => journal.Add(k.ToString()));

        // Queued before the pointer, heard after it: within a frame the order is fixed.
        keys.Enqueue(Key.Escape);
        pointers.Enqueue(PointerEvent.Down(-1, new Vector2(10f, 10f)));
        Assert.Empty(journal);
        RunFrames(1, 1f / 60f);

        Assert.Equal(new[] { "press", "Escape" }, journal);
        Assert.Same(keys, World.Get<KeyInput>());
    }

    [Fact]
    public void A_failing_listener_is_logged_the_others_still_hear_and_one_added_while_hearing_waits_for_the_next_key()
    {
        var keys = World.Get<KeyInput>();
        var heard = new List<string>();
        // Added first, so the listeners after it are heard only if its exception is caught.
        keys.AddListener(_ => throw new InvalidOperationException("broken menu"));
        keys.AddListener(_ =>
        {
            heard.Add("first");
            keys.AddListener(_ => heard.Add("late"));
        });
        keys.Enqueue(Key.Escape);
        RunFrames(1, 1f / 60f);
        Assert.Equal(new[] { "first" }, heard);
        Assert.Contains(ErrorLines(), l => l.Contains("broken menu", StringComparison.Ordinal));

        Action<Key> removed = _ => heard.Add("removed");
        keys.AddListener(removed);
        keys.RemoveListener(removed);
        keys.Enqueue(Key.Escape);
        RunFrames(1, 1f / 60f);
        // The second key adds another late listener, but that one waits in its turn, so "late"
        // appears once. The removed listener is not heard.
        Assert.Equal(new[] { "first", "first", "late" }, heard);
    }
}

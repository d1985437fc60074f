using System.Numerics;
using Orebound.Host;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host.Platforms.Headless;

/// <summary>
/// Pointer events laid out by frame ahead of time, as a test or a replay has them: "at frame 10, down here; at 11
/// to 40, drag there; at 41, up". Several events of one frame arrive in the order given, so a press and its release
/// in one frame make a click. Key presses (Escape) can be laid out the same way; a frame's keys follow its pointers.
/// </summary>
internal sealed class ScriptedPointers : IPointerScript
{
    private readonly List<(int Frame, PointerEvent Event)> _events = new();
    private readonly List<(int Frame, Key Key, KeyCode Code)> _keys = new();
    private readonly Dictionary<int, Vector2> _held = new();
    private int _next;
    private int _nextKey;

    public int PointerId { get; init; } = PointerEvent.MousePointerId;

    /// <summary>Queues one event for <paramref name="frame"/>, after those already queued for it.</summary>
    public ScriptedPointers At(int frame, PointerEvent pointerEvent)
    {
        var index = _events.Count;
        while (index > _next && _events[index - 1].Frame > frame)
        {
            index--;
        }
        _events.Insert(index, (frame, pointerEvent));
        return this;
    }

    public ScriptedPointers Down(int frame, Vector2 at) => At(frame, PointerEvent.Down(PointerId, at));

    public ScriptedPointers Up(int frame, Vector2 at) => At(frame, PointerEvent.Up(PointerId, at));

    /// <summary>A press and its release in the same frame.</summary>
    public ScriptedPointers Tap(int frame, Vector2 at) => Down(frame, at).Up(frame, at);

    /// <summary>Down at <paramref name="from"/>, then one drag per frame in a straight line to <paramref name="to"/>, held there until <paramref name="releaseFrame"/>.</summary>
    public ScriptedPointers Drag(int downFrame, Vector2 from, Vector2 to, int moveFrames, int releaseFrame)
    {
        Down(downFrame, from);
        for (var i = 1; i <= moveFrames; i++)
        {
            At(downFrame + i, PointerEvent.Drag(PointerId, Vector2.Lerp(from, to, i / (float)moveFrames)));
        }
        return Up(releaseFrame, to);
    }

    /// <summary>Queues a press of <paramref name="key"/> for <paramref name="frame"/>.</summary>
    public ScriptedPointers Press(int frame, Key key)
    {
        var index = _keys.Count;
        while (index > _nextKey && _keys[index - 1].Frame > frame)
        {
            index--;
        }
        _keys.Insert(index, (frame, key, KeyCode.None));
        return this;
    }

    /// <summary>Queues a key handed over as it is for <paramref name="frame"/>, as a window does while a page waits for a key to bind.</summary>
    public ScriptedPointers PressCode(int frame, KeyCode code)
    {
        var index = _keys.Count;
        while (index > _nextKey && _keys[index - 1].Frame > frame)
        {
            index--;
        }
        _keys.Insert(index, (frame, default, code));
        return this;
    }

    /// <summary>True when every queued event has been handed out.</summary>
    public bool IsDone => _next >= _events.Count && _nextKey >= _keys.Count;

    public void Poll(World world, int frame, IPointerSink pointers)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++].Event;
            Track(e);
            pointers.Enqueue(e);
        }
        while (_nextKey < _keys.Count && _keys[_nextKey].Frame <= frame)
        {
            var (_, key, code) = _keys[_nextKey++];
            if (code != KeyCode.None)
            {
                pointers.Enqueue(code);
            }
            else
            {
                pointers.Enqueue(key);
            }
        }
    }

    public void ReleaseAll(IPointerSink pointers)
    {
        foreach (var (id, position) in _held)
        {
            pointers.Enqueue(PointerEvent.Up(id, position));
        }
        _held.Clear();
    }

    private void Track(PointerEvent e)
    {
        if (e.Kind == PointerEventKind.Up)
        {
            _held.Remove(e.PointerId);
        }
        else
        {
            _held[e.PointerId] = e.Position;
        }
    }
}

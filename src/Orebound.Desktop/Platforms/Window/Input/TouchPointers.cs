using System.Numerics;
using Orebound.Host;
using Orebound.Engine.UI;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// Fingers on a touch screen, each its own pointer by id. On a desktop Raylib reports the pressed mouse as touch
/// point 0; that one is left to <see cref="MousePointer"/>, so only real extra fingers come through here.
/// </summary>
internal sealed class TouchPointers
{
    private const int MaxTouches = 10;

    // Ids are offset so they never meet the mouse's and the keys' negative ids.
    private const int IdBase = 1000;

    private readonly int[] _ids = new int[MaxTouches];
    private readonly Vector2[] _positions = new Vector2[MaxTouches];
    private readonly bool[] _seen = new bool[MaxTouches];
    private int _count;

    public void Poll(IPointerSink events, int screenHeight, bool mouseMirrored)
    {
        Array.Clear(_seen);
        var touches = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < touches; i++)
        {
            var position = MousePointer.ScreenPosition(Raylib.GetTouchPosition(i), screenHeight);
            if (i == 0 && mouseMirrored)
            {
                continue; // the mouse, mirrored
            }
            var id = IdBase + Raylib.GetTouchPointId(i);
            var slot = IndexOf(id);
            if (slot < 0)
            {
                if (_count == MaxTouches)
                {
                    continue;
                }
                slot = _count++;
                _ids[slot] = id;
                _positions[slot] = position;
                _seen[slot] = true;
                events.Enqueue(PointerEvent.Down(id, position));
                continue;
            }
            _seen[slot] = true;
            if (_positions[slot] != position)
            {
                _positions[slot] = position;
                events.Enqueue(PointerEvent.Drag(id, position));
            }
        }
        for (var slot = _count - 1; slot >= 0; slot--)
        {
            if (_seen[slot])
            {
                continue;
            }
            events.Enqueue(PointerEvent.Up(_ids[slot], _positions[slot]));
            _count--;
            _ids[slot] = _ids[_count];
            _positions[slot] = _positions[_count];
            _seen[slot] = _seen[_count];
        }
    }

    /// <summary>Lifts every finger (the window lost focus).</summary>
    public void ReleaseAll(IPointerSink events)
    {
        for (var slot = 0; slot < _count; slot++)
        {
            events.Enqueue(PointerEvent.Up(_ids[slot], _positions[slot]));
        }
        _count = 0;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ids[i] == id)
            {
                return i;
            }
        }
        return -1;
    }
}

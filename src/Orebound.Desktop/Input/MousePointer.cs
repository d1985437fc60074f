using System.Numerics;
using Orebound.Engine.UI;
using Raylib_cs;

namespace Orebound.Desktop.Input;

/// <summary>The left mouse button as a finger: press, move while held, release.</summary>
internal sealed class MousePointer
{
    private bool _down;
    private Vector2 _last;

    public bool IsDown => _down;

    public void Poll(IPointerSink events, int screenHeight)
    {
        var position = ScreenPosition(Raylib.GetMousePosition(), screenHeight);
        if (!_down && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            _last = position;
            events.Enqueue(PointerEvent.Down(PointerEvent.MousePointerId, position));
            return;
        }
        if (!_down)
        {
            return;
        }
        if (position != _last)
        {
            _last = position;
            events.Enqueue(PointerEvent.Drag(PointerEvent.MousePointerId, position));
        }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            Release(events);
        }
    }

    /// <summary>Lifts the pointer where it was last seen (the button went up, or the window lost the mouse).</summary>
    public void Release(IPointerSink events)
    {
        if (!_down)
        {
            return;
        }
        _down = false;
        events.Enqueue(PointerEvent.Up(PointerEvent.MousePointerId, _last));
    }

    /// <summary>From Raylib's window pixels (top-left origin) to the game's screen pixels (lower-left origin).</summary>
    public static Vector2 ScreenPosition(Vector2 windowPixel, int screenHeight) => new(windowPixel.X, screenHeight - windowPixel.Y);
}

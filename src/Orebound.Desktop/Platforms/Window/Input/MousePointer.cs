using System.Numerics;
using Orebound.Host;
using Orebound.Engine.UI;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// The left mouse button as a finger: press, move while held, release. Presses and releases come from
/// <see cref="MouseButtonHook"/> as they happened, so a click that goes down and up between two frames still
/// arrives as a press and a release; without the hook the button's state is read once a frame.
/// </summary>
internal sealed class MousePointer
{
    private readonly (bool Down, Vector2 Position)[] _changes = new (bool, Vector2)[MouseButtonHook.Capacity];
    private bool _down;
    private Vector2 _last;

    public bool IsDown => _down;

    public void Poll(IPointerSink events, int screenHeight)
    {
        var position = ScreenPosition(Raylib.GetMousePosition(), screenHeight);
        if (MouseButtonHook.IsInstalled)
        {
            var count = MouseButtonHook.Drain(_changes);
            for (var i = 0; i < count; i++)
            {
                var at = ScreenPosition(_changes[i].Position, screenHeight);
                if (_changes[i].Down)
                {
                    Press(events, at);
                }
                else
                {
                    MoveTo(events, at);
                    Release(events);
                }
            }
            MoveTo(events, position);
            return;
        }
        if (!_down && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Press(events, position);
            return;
        }
        MoveTo(events, position);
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

    private void Press(IPointerSink events, Vector2 at)
    {
        if (_down)
        {
            return;
        }
        _down = true;
        _last = at;
        events.Enqueue(PointerEvent.Down(PointerEvent.MousePointerId, at));
    }

    private void MoveTo(IPointerSink events, Vector2 at)
    {
        if (!_down || at == _last)
        {
            return;
        }
        _last = at;
        events.Enqueue(PointerEvent.Drag(PointerEvent.MousePointerId, at));
    }

    /// <summary>From Raylib's window pixels (top-left origin) to the game's screen pixels (lower-left origin).</summary>
    public static Vector2 ScreenPosition(Vector2 windowPixel, int screenHeight) => new(windowPixel.X, screenHeight - windowPixel.Y);
}

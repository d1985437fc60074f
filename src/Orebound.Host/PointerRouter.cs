using System.Numerics;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host;

/// <summary>
/// Passes the devices' pointer events to the game's UI, unless something over the game (an advertisement) holds
/// the pointers: then they all go there. When a hold begins, every pointer the UI has down is lifted where it was,
/// so a stick being steered lets go instead of steering on under the overlay; the rest of that press, and any press
/// made during the hold, never reaches the UI. Keys go to the game's key input, or to the hold while there is one;
/// news of the devices always reaches the game.
/// </summary>
internal sealed class PointerRouter : IPointerSink
{
    private readonly UIEventSystem _ui;
    private readonly KeyInput _keys;
    private readonly List<(int Id, Vector2 Position)> _downAtUI = new();

    public PointerRouter(UIEventSystem ui, KeyInput keys)
    {
        _ui = ui;
        _keys = keys;
    }

    /// <summary>Who holds the pointers; none: the UI gets them.</summary>
    public IPointerSink? Capture { get; private set; }

    public void SetCapture(IPointerSink? capture)
    {
        if (capture == Capture)
        {
            return;
        }
        if (Capture == null)
        {
            foreach (var (id, position) in _downAtUI)
            {
                _ui.Enqueue(PointerEvent.Up(id, position));
            }
            _downAtUI.Clear();
        }
        Capture = capture;
    }

    public void Enqueue(PointerEvent pointerEvent)
    {
        if (Capture != null)
        {
            Capture.Enqueue(pointerEvent);
            return;
        }
        var index = IndexOf(pointerEvent.PointerId);
        switch (pointerEvent.Kind)
        {
            case PointerEventKind.Down when index < 0:
                _downAtUI.Add((pointerEvent.PointerId, pointerEvent.Position));
                break;
            case PointerEventKind.Down or PointerEventKind.Drag when index >= 0:
                _downAtUI[index] = (pointerEvent.PointerId, pointerEvent.Position);
                break;
            case PointerEventKind.Up when index >= 0:
                _downAtUI.RemoveAt(index);
                break;
            case PointerEventKind.Drag or PointerEventKind.Up:
                // The press went down under a hold: the UI never saw it, so it hears none of it.
                return;
        }
        _ui.Enqueue(pointerEvent);
    }

    public void Enqueue(Key key)
    {
        // News of the devices is no press: the game hears it under an advertisement too (it pauses when the
        // gamepad goes, and the prompts follow the device in use).
        if (Capture != null && key is not (Key.GamepadInUse or Key.KeysInUse or Key.GamepadLost))
        {
            Capture.Enqueue(key);
            return;
        }
        _keys.Enqueue(key);
    }

    public void Enqueue(KeyCode code)
    {
        if (Capture != null)
        {
            Capture.Enqueue(code);
            return;
        }
        _keys.EnqueueCode(code);
    }

    private int IndexOf(int pointerId)
    {
        for (var i = 0; i < _downAtUI.Count; i++)
        {
            if (_downAtUI[i].Id == pointerId)
            {
                return i;
            }
        }
        return -1;
    }
}

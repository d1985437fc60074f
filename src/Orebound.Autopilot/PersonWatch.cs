using Orebound.Host;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Autopilot;

/// <summary>
/// Sits between a window's devices and the game and passes every event on, noting whether a person has a pointer
/// (the mouse, a finger, the keys' or the gamepad's finger) down and whether anything of theirs came this frame. The scripted player
/// gives the stick up to a person while they hold it.
/// </summary>
internal sealed class PersonWatch : IPointerSink
{
    private readonly List<int> _down = new();
    private IPointerSink? _inner;

    /// <summary>True while a person holds a pointer down.</summary>
    public bool Holds => _down.Count > 0;

    /// <summary>True when a person's event came since <see cref="Forget"/>.</summary>
    public bool Heard { get; private set; }

    /// <summary>This watch, passing events on to <paramref name="inner"/>.</summary>
    public IPointerSink Over(IPointerSink inner)
    {
        _inner = inner;
        return this;
    }

    public void Forget() => Heard = false;

    public void Enqueue(PointerEvent pointerEvent)
    {
        Heard = true;
        switch (pointerEvent.Kind)
        {
            case PointerEventKind.Down when !_down.Contains(pointerEvent.PointerId):
                _down.Add(pointerEvent.PointerId);
                break;
            case PointerEventKind.Up:
                _down.Remove(pointerEvent.PointerId);
                break;
        }
        _inner?.Enqueue(pointerEvent);
    }

    public void Enqueue(Key key)
    {
        Heard = true;
        _inner?.Enqueue(key);
    }

    public void Enqueue(KeyCode code)
    {
        Heard = true;
        _inner?.Enqueue(code);
    }
}

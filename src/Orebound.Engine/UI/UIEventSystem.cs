using System.Numerics;

namespace Orebound.Engine.UI;

/// <summary>
/// Delivers pointer events to the UI at the start of each frame. A pointer going down hits the topmost element under
/// it that catches the pointer; from that element upward through its parents, the first enabled handler of each kind
/// becomes that pointer's down, drag and up receiver. Drags and the lift go to those receivers wherever the pointer
/// is. The platform (or a test) queues raw events with <see cref="Enqueue"/>.
/// </summary>
public sealed class UIEventSystem : IWorldService<UIEventSystem>, IWorldSystem
{
    private readonly Queue<PointerEvent> _queue = new();
    private readonly List<PointerState> _pointers = new();
    private readonly UIDrawList _elements = new();

    static UIEventSystem IWorldService<UIEventSystem>.Create(World world) => new();

    public int Order => SystemOrder.UIInput;

    /// <summary>Queues a raw pointer event for the next frame's input step.</summary>
    public void Enqueue(PointerEvent pointerEvent) => _queue.Enqueue(pointerEvent);

    public int PendingCount => _queue.Count;

    /// <summary>True while the pointer is down.</summary>
    public bool IsPointerDown(int pointerId) => Find(pointerId) is { IsDown: true };

    /// <summary>The element that would catch a pointer going down at <paramref name="screenPoint"/>, or none.</summary>
    public RectTransform? ElementAt(World world, Vector2 screenPoint)
    {
        _elements.Refresh(world);
        var hit = UIRaycaster.Raycast(_elements.Elements, screenPoint);
        return hit >= 0 ? _elements.Elements[hit].Rect : null;
    }

    public void OnInput(World world)
    {
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    Down(world, e);
                    break;
                case PointerEventKind.Drag:
                    Drag(world, e);
                    break;
                case PointerEventKind.Up:
                    Up(world, e);
                    break;
            }
        }
    }

    private void Down(World world, PointerEvent e)
    {
        var state = Find(e.PointerId) ?? AddPointer(e.PointerId);
        if (state.IsDown)
        {
            // The lift was lost (focus changed mid-press): finish the old press first.
            Up(world, PointerEvent.Up(e.PointerId, state.Data.Position));
        }
        // Laid out afresh: the handlers of earlier events may have changed the UI.
        _elements.Refresh(world);
        var hitIndex = UIRaycaster.Raycast(_elements.Elements, e.Position);
        var hit = hitIndex >= 0 ? _elements.Elements[hitIndex].Rect : null;

        state.IsDown = true;
        state.DownReceiver = hit == null ? null : FindHandler<IPointerDownHandler>(hit.SceneObject);
        state.DragReceiver = hit == null ? null : FindHandler<IDragHandler>(hit.SceneObject);
        state.UpReceiver = hit == null ? null : FindHandler<IPointerUpHandler>(hit.SceneObject);
        var data = state.Data;
        data.PointerId = e.PointerId;
        data.Position = e.Position;
        data.PressPosition = e.Position;
        data.Delta = Vector2.Zero;
        data.PressedElement = hit;
        if (state.DownReceiver is IPointerDownHandler receiver && IsAlive(state.DownReceiver))
        {
            try
            {
                receiver.OnPointerDown(data);
            }
            catch (Exception ex)
            {
                Report(world, state.DownReceiver, "OnPointerDown", ex);
            }
        }
    }

    private void Drag(World world, PointerEvent e)
    {
        var state = Find(e.PointerId);
        if (state is not { IsDown: true })
        {
            return;
        }
        var data = state.Data;
        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        if (state.DragReceiver is IDragHandler receiver && IsAlive(state.DragReceiver))
        {
            try
            {
                receiver.OnDrag(data);
            }
            catch (Exception ex)
            {
                Report(world, state.DragReceiver, "OnDrag", ex);
            }
        }
    }

    private void Up(World world, PointerEvent e)
    {
        var state = Find(e.PointerId);
        if (state is not { IsDown: true })
        {
            return;
        }
        var data = state.Data;
        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        var up = state.UpReceiver;
        state.IsDown = false;
        state.DownReceiver = null;
        state.DragReceiver = null;
        state.UpReceiver = null;
        if (up is IPointerUpHandler receiver && IsAlive(up))
        {
            try
            {
                receiver.OnPointerUp(data);
            }
            catch (Exception ex)
            {
                Report(world, up, "OnPointerUp", ex);
            }
        }
        data.PressedElement = null;
    }

    /// <summary>
    /// Lifts every pointer held down where it is now, as if it had let go (a menu opening over the game): each press's
    /// up receiver hears it at once, and the rest of that press never reaches the UI. The next press starts afresh.
    /// </summary>
    public void LiftAll(World world)
    {
        foreach (var state in _pointers)
        {
            if (state.IsDown)
            {
                Up(world, PointerEvent.Up(state.Id, state.Data.Position));
            }
        }
    }

    private static Component? FindHandler<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }
        return null;
    }

    private static bool IsAlive(Component c) => c.IsActiveAndEnabled;

    private static void Report(World world, Component receiver, string step, Exception e)
        => world.Log.Error($"{receiver.GetType().Name}.{step} on '{receiver.Name}' failed: {e}");

    private PointerState? Find(int pointerId)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id == pointerId)
            {
                return _pointers[i];
            }
        }
        return null;
    }

    private PointerState AddPointer(int pointerId)
    {
        var state = new PointerState(pointerId);
        _pointers.Add(state);
        return state;
    }

    private sealed class PointerState
    {
        public PointerState(int id) => Id = id;

        public int Id { get; }
        public bool IsDown;
        public Component? DownReceiver;
        public Component? DragReceiver;
        public Component? UpReceiver;
        public readonly PointerEventData Data = new();
    }
}

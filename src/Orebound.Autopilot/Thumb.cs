using System.Numerics;
using Orebound.Host;
using Orebound.Engine.UI;

namespace Orebound.Autopilot;

/// <summary>
/// The scripted player's one finger on the screen: it goes down, slides and lifts as a thumb does, through the same
/// pointer events a person's finger makes. Slides of less than half a pixel are not sent, so a stick held steady
/// costs nothing.
/// </summary>
internal sealed class Thumb
{
    /// <summary>The finger's pointer id: apart from the mouse (-1), the keys' finger (-2) and touches (0 and up).</summary>
    public const int PointerId = -3;

    private const float Slack = 0.5f;

    public bool IsDown { get; private set; }

    /// <summary>Where the finger went down, screen pixels from the lower-left corner.</summary>
    public Vector2 PressedAt { get; private set; }

    /// <summary>Where the finger is now.</summary>
    public Vector2 Position { get; private set; }

    public void Press(IPointerSink pointers, Vector2 at)
    {
        if (IsDown)
        {
            Lift(pointers);
        }
        IsDown = true;
        PressedAt = at;
        Position = at;
        pointers.Enqueue(PointerEvent.Down(PointerId, at));
    }

    /// <summary>Slides the finger to <paramref name="at"/>; true when it moved (an event was sent).</summary>
    public bool SlideTo(IPointerSink pointers, Vector2 at)
    {
        if (!IsDown || Vector2.DistanceSquared(at, Position) < Slack * Slack)
        {
            return false;
        }
        Position = at;
        pointers.Enqueue(PointerEvent.Drag(PointerId, at));
        return true;
    }

    /// <summary>Forgets a press the game no longer holds (something lifted every pointer): the next push presses anew.</summary>
    public void Forget() => IsDown = false;

    public void Lift(IPointerSink pointers)
    {
        if (!IsDown)
        {
            return;
        }
        IsDown = false;
        pointers.Enqueue(PointerEvent.Up(PointerId, Position));
    }

    /// <summary>A press and its release at one place in one frame: a click.</summary>
    public void Tap(IPointerSink pointers, Vector2 at)
    {
        Lift(pointers);
        pointers.Enqueue(PointerEvent.Down(PointerId, at));
        pointers.Enqueue(PointerEvent.Up(PointerId, at));
        Position = at;
    }
}

using System.Numerics;

namespace Orebound.Engine.UI;

public enum PointerEventKind
{
    Down,
    Drag,
    Up,
}

/// <summary>
/// One raw pointer event from the platform (mouse, touch, or the keys' and the gamepad's virtual fingers), in screen pixels from the
/// lower-left corner. Pointer ids tell fingers apart; the mouse is <see cref="MousePointerId"/>.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Position)
{
    public const int MousePointerId = -1;
    public const int KeyboardPointerId = -2;

    /// <summary>The gamepad's left stick, a finger of its own (the scripted player's thumb is -3).</summary>
    public const int GamepadPointerId = -4;

    public static PointerEvent Down(int pointerId, Vector2 position) => new(PointerEventKind.Down, pointerId, position);
    public static PointerEvent Drag(int pointerId, Vector2 position) => new(PointerEventKind.Drag, pointerId, position);
    public static PointerEvent Up(int pointerId, Vector2 position) => new(PointerEventKind.Up, pointerId, position);
}

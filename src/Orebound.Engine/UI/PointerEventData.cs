using System.Numerics;

namespace Orebound.Engine.UI;

/// <summary>
/// What a pointer handler hears: which pointer, where it is now and where it went down, in screen pixels from the
/// lower-left corner. The event system reuses one of these per pointer: read it in the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>The pointer's current position.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The element that was under the pointer when it went down, or none.</summary>
    public RectTransform? PressedElement { get; internal set; }
}

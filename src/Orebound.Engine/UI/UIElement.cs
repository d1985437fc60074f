namespace Orebound.Engine.UI;

/// <summary>One UI element as laid out this frame: its rectangle in its canvas's units.</summary>
public readonly record struct UIElement(RectTransform Rect, Canvas Canvas, Rect CanvasRect);

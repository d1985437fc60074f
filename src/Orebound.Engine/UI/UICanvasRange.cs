namespace Orebound.Engine.UI;

/// <summary>A root canvas in a draw list and the run of elements it holds there: a world-space canvas out of view can be skipped whole.</summary>
public readonly record struct UICanvasRange(Canvas Canvas, int Start, int Count);

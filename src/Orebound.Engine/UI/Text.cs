namespace Orebound.Engine.UI;

/// <summary>A text label in the element's rectangle; lines break at '\n' only.</summary>
public sealed class Text : Graphic
{
    public string Value = "";

    /// <summary>The height of a line in canvas units.</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public Text() => RaycastTarget = false;
}

namespace Orebound.Engine.UI;

/// <summary>Something the UI draws in its element's rectangle: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>When true, the element under the pointer is this one, and elements below it get nothing.</summary>
    public bool RaycastTarget = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}

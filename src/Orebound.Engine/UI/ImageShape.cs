namespace Orebound.Engine.UI;

public enum ImageShape
{
    Rectangle,

    /// <summary>The ellipse that fills the rectangle; the pointer hits only inside it.</summary>
    Circle,

    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
}

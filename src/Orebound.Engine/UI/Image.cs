namespace Orebound.Engine.UI;

/// <summary>A filled shape in the element's rectangle, or the picture of <see cref="Sprite"/> tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 12f;

    /// <summary>The picture shown; none shows <see cref="Shape"/> in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite;

    /// <summary>The shape drawn: the sprite's when there is one.</summary>
    public ImageShape EffectiveShape => Sprite?.Shape ?? Shape;

    /// <summary>The colour drawn: the sprite's colour tinted by this image's.</summary>
    public Color EffectiveColor => Sprite == null ? Color : Sprite.Color * Color;
}

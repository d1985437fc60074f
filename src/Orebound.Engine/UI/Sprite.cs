namespace Orebound.Engine.UI;

/// <summary>
/// A picture an image shows, such as a storage's icon: an image file of the content folder (<see cref="Texture"/>),
/// drawn stretched over the image's rectangle and tinted by the image's colour; without one (or where nothing can
/// show a file), a shape in <see cref="Color"/> with an optional short glyph on it.
/// </summary>
public sealed class Sprite : SharedAsset
{
    /// <summary>The picture's file, such as "sprites/stone.png" (PNG); none draws the shape and glyph.</summary>
    public Assets.ContentFile? Texture;

    public ImageShape Shape = ImageShape.RoundedRectangle;
    public Color Color = Color.White;

    /// <summary>A few characters drawn in the middle, such as "Au"; empty for none.</summary>
    public string Glyph = "";

    public Color GlyphColor = Color.Black;
}

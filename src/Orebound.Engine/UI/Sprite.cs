namespace Orebound.Engine.UI;

/// <summary>
/// A picture an image shows, such as a storage's icon: a shape, a colour and an optional short glyph drawn on it
/// (every picture in the game is drawn, none is loaded from an image file).
/// </summary>
public sealed class Sprite : SharedAsset
{
    public ImageShape Shape = ImageShape.RoundedRectangle;
    public Color Color = Color.White;

    /// <summary>A few characters drawn in the middle, such as "Au"; empty for none.</summary>
    public string Glyph = "";

    public Color GlyphColor = Color.Black;
}

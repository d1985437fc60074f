using Orebound.Host;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// Where the frame-rate readout sits and how large its letters are: in the bottom-left corner, scaled with the
/// window from a 1280×720 design, and made smaller still when the line would not fit across a narrow window.
/// </summary>
internal readonly record struct FpsOverlayLayout(float FontSize, PixelRect Box, float TextX, float TextY)
{
    public const float DesignFontSize = 20f;

    /// <param name="widthPerFontPixel">The readout's width in pixels for each pixel of font size (text width grows with the size).</param>
    public static FpsOverlayLayout For(int width, int height, float widthPerFontPixel)
    {
        var s = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 2.5f);
        var margin = 6f * s;
        var padding = 8f * s;
        var size = DesignFontSize * s;
        var room = width - 2f * margin - 2f * padding;
        if (widthPerFontPixel > 0f && size * widthPerFontPixel > room)
        {
            size = MathF.Max(1f, room / widthPerFontPixel);
        }
        var boxHeight = size * 1.5f;
        var box = new PixelRect(margin, height - margin - boxHeight, size * widthPerFontPixel + 2f * padding, boxHeight);
        return new FpsOverlayLayout(size, box, box.X + padding, box.Y + (boxHeight - size) * 0.5f);
    }
}

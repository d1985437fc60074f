/*
 * Turns a drawing callback into a square PNG file and supplies the shared drawing helpers. Write
 * sets up the surface and scale, runs the callback, then encodes and saves the result. Polygon and
 * Label take their paints from Fill and Stroke, and all coordinates, widths and text sizes are in
 * design units that Write's scale converts to pixels.
 */
using SkiaSharp;

namespace Orebound.SpriteForge;

/// <summary>Draws on a square transparent picture in a 100 × 100 design space and writes it as PNG.</summary>
internal static class Canvas
{
    public static void Write(string path, int size, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Must come before draw: at size 64 the factor is 0.64, so a 6-unit stroke comes out 3.84
        // pixels wide.
        canvas.Scale(size / 100f);
        draw(canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only after drawing and encoding, so an exception in draw leaves an existing file
        // untouched.
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Each call creates a new paint, which the caller must dispose.
    /// </summary>
    public static SKPaint Fill(string hex) => new() { Color = SKColor.Parse(hex), IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(string hex, float width) => new()
    {
        Color = SKColor.Parse(hex),
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A closed outline through the points, filled and outlined.</summary>
    public static void Polygon(SKCanvas canvas, string fill, string outline, float width, params (float X, float Y)[] points)
    {
        // Needs at least one point, since the first is read unconditionally. The outline goes on
        // last and straddles the path, so half its width lies outside the points.
        using var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
        {
            path.LineTo(x, y);
        }
        path.Close();
        using var f = Fill(fill);
        using var s = Stroke(outline, width);
        canvas.DrawPath(path, f);
        canvas.DrawPath(path, s);
    }

    /// <summary>Bold text centred on (x, y).</summary>
    public static void Label(SKCanvas canvas, string text, float x, float y, float size, string color)
    {
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, size);
        using var paint = Fill(color);
        var width = font.MeasureText(text);
        var metrics = font.Metrics;
        // DrawText takes the baseline, and Ascent is negative. With ascent -28 and descent 7 the
        // baseline lands 10.5 below y, which centres the font's height there.
        canvas.DrawText(text, x - width / 2f, y - (metrics.Ascent + metrics.Descent) / 2f, font, paint);
    }
}

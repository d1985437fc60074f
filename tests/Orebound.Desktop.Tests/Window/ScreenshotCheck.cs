using Raylib_cs;

namespace Orebound.Desktop.Tests.Window;

/// <summary>Reads a PNG with Raylib (no window needed) and measures how much of a picture it is.</summary>
internal static class ScreenshotCheck
{
    public readonly record struct Summary(int Width, int Height, int DistinctColors, double CommonestShare);

    public static Summary Measure(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                throw new InvalidOperationException($"{path} is not a readable image.");
            }
            var counts = new Dictionary<uint, int>();
            var samples = 0;
            for (var y = 0; y < image.Height; y += 4)
            {
                for (var x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var key = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    samples++;
                }
            }
            return new Summary(image.Width, image.Height, counts.Count, counts.Values.Max() / (double)samples);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

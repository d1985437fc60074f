using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Tests.Window;

/// <summary>Reads a PNG with Raylib (no window needed): how much of a picture it is, and what is where in it.</summary>
internal static class ScreenshotCheck
{
    public readonly record struct Summary(int Width, int Height, int DistinctColors, double CommonestShare);

    public static Summary Measure(string path)
    {
        var image = Load(path);
        try
        {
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

    /// <summary>The pixels of the picture within <paramref name="radius"/> of <paramref name="centre"/> (window pixels, y down) that <paramref name="match"/> accepts.</summary>
    public static int CountPixels(string path, Vector2 centre, float radius, Func<Color, bool> match)
    {
        var image = Load(path);
        try
        {
            var count = 0;
            var x0 = Math.Max(0, (int)(centre.X - radius));
            var x1 = Math.Min(image.Width - 1, (int)(centre.X + radius));
            var y0 = Math.Max(0, (int)(centre.Y - radius));
            var y1 = Math.Min(image.Height - 1, (int)(centre.Y + radius));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (Vector2.Distance(new Vector2(x, y), centre) <= radius && match(Raylib.GetImageColor(image, x, y)))
                    {
                        count++;
                    }
                }
            }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels of the picture in the rectangle from (x0, y0) to (x1, y1) (window pixels, y down, ends left out) that <paramref name="match"/> accepts.</summary>
    public static int CountPixelsIn(string path, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        var image = Load(path);
        try
        {
            var count = 0;
            for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            {
                for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
                {
                    count += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
                }
            }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The colour of one pixel (window pixels, y down).</summary>
    public static Color PixelAt(string path, Vector2 at)
    {
        var image = Load(path);
        try
        {
            return Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The middle of the pixels <paramref name="match"/> accepts (window pixels, y down) and how many there are, looking
    /// at every second pixel each way; null when fewer than <paramref name="least"/> are found.
    /// </summary>
    public static (Vector2 Centre, int Count)? Find(string path, Func<Color, bool> match, int least = 100)
    {
        var image = Load(path);
        try
        {
            var sum = Vector2.Zero;
            var count = 0;
            for (var y = 0; y < image.Height; y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    if (match(Raylib.GetImageColor(image, x, y)))
                    {
                        sum += new Vector2(x, y);
                        count++;
                    }
                }
            }
            return count >= least ? (sum / count, count) : null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The separate shapes of pixels <paramref name="match"/> accepts within a rectangle (window pixels, y down): each a
    /// run of touching pixels at least <paramref name="least"/> large, as the glyphs of a line of text are ('?' is two:
    /// its hook and its dot).
    /// </summary>
    public static int Shapes(string path, int left, int top, int width, int height, Func<Color, bool> match, int least = 6)
    {
        var image = Load(path);
        try
        {
            var x0 = Math.Max(0, left);
            var y0 = Math.Max(0, top);
            var x1 = Math.Min(image.Width, left + width);
            var y1 = Math.Min(image.Height, top + height);
            var seen = new bool[Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)];
            var shapes = 0;
            var stack = new Stack<(int X, int Y)>();
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    if (seen[x - x0, y - y0] || !match(Raylib.GetImageColor(image, x, y)))
                    {
                        continue;
                    }
                    var size = 0;
                    seen[x - x0, y - y0] = true;
                    stack.Push((x, y));
                    while (stack.Count > 0)
                    {
                        var (px, py) = stack.Pop();
                        size++;
                        foreach (var (nx, ny) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                        {
                            if (nx >= x0 && nx < x1 && ny >= y0 && ny < y1 && !seen[nx - x0, ny - y0] && match(Raylib.GetImageColor(image, nx, ny)))
                            {
                                seen[nx - x0, ny - y0] = true;
                                stack.Push((nx, ny));
                            }
                        }
                    }
                    shapes += size >= least ? 1 : 0;
                }
            }
            return shapes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The picture's size.</summary>
    public static (int Width, int Height) Size(string path)
    {
        var image = Load(path);
        var size = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        return size;
    }

    private static Image Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            throw new InvalidOperationException($"{path} is not a readable image.");
        }
        return image;
    }
}

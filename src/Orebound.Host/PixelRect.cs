using System.Numerics;

namespace Orebound.Host;

/// <summary>A rectangle in window pixels: its top-left corner and its size (y grows downward, as on the screen).</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 pixel) => pixel.X >= X && pixel.X <= Right && pixel.Y >= Y && pixel.Y <= Bottom;
}

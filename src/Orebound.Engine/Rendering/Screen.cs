namespace Orebound.Engine.Rendering;

/// <summary>
/// The size of a world's screen in pixels. Screen coordinates start at the lower-left corner and grow right and
/// up, for pointer positions, screen-overlay UI and camera projections alike. The platform keeps the size current;
/// without a window it stays at the default. Each world has its own, so one run's window size never reaches the next.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Width over height; 1 for an empty screen.</summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Called by the platform when the window's drawable size changes.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }
}

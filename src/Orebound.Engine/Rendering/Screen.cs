namespace Orebound.Engine.Rendering;

/// <summary>
/// The size of the game's screen in pixels. Screen coordinates start at the lower-left corner and grow right and
/// up, for pointer positions, screen-overlay UI and camera projections alike. The window host keeps the size
/// current; without a window it stays at the default.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    static Screen()
    {
        // Each new world starts from the default, so a test's window size never leaks into the next one.
        World.Starting += Reset;
    }

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Width over height; 1 for an empty screen.</summary>
    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Called by the platform when the window's drawable size changes.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }

    private static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}

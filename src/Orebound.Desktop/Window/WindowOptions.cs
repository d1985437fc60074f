using Orebound.Engine;

namespace Orebound.Desktop.Window;

/// <summary>How the window host runs the game.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Orebound";

    /// <summary>Stop after this many frames (as if the window were closed); null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Every frame advances the game by this many seconds instead of the real frame time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Written as a PNG after the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Show the frame-rate readout from the start (F3 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Ask for 4× multisampling (smoother edges, four times the pixel work on software OpenGL).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Runs once the window is open, before the first frame: the place to start the app and load the first scene.</summary>
    public Action<World>? Opened { get; init; }
}

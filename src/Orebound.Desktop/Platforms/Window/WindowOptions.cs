namespace Orebound.Desktop.Platforms.Window;

/// <summary>How the window looks.</summary>
internal sealed class WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Title { get; init; } = "Orebound";

    /// <summary>Written as a PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Show the frame-rate readout from the start (F3 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Ask for 4× multisampling (smoother edges, four times the pixel work on software OpenGL).</summary>
    public bool Multisampling { get; init; }

    /// <summary>No start has chosen multisampling yet: this one times its first frames of play and chooses.</summary>
    public bool ChooseMultisampling { get; init; }

    /// <summary>Where the program says why the window could not open, when that ends the program at once.</summary>
    public TextWriter Error { get; init; } = Console.Error;

    /// <summary>Runs just before a window that Raylib gave up on ends the program (the program says its content's faults first).</summary>
    public Action? BeforeGivingUp { get; init; }

    /// <summary>A script whose pointer events join the devices' (the autopilot); null: only the devices.</summary>
    public Orebound.Host.IPointerScript? Pointers { get; init; }
}

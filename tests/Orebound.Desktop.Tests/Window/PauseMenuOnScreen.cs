using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The game's pause menu as a person finds it: Escape opens it, F12 takes a picture of the screen, and the controls
/// are clicked where the picture shows them: the green "Resume" and the red "Save and quit" bars, and the switches in
/// the rows between them (their places follow from the two bars, whatever the window's size).
/// </summary>
internal sealed class PauseMenuOnScreen
{
    // The bars' colours, and the card's rows in its own units from the top: the bars' and the switches' middles.
    public const float ResumeRow = 128f;
    public const float QuitRow = 608f;
    private const float ControlsRow = 536f;

    private const float SwitchOffset = 164f;

    private readonly VirtualDisplay _display;
    private readonly GameProcess _game;
    private readonly string _window;
    private readonly TimeSpan _patience;
    // The window's middle row: the menu's cards are centred in the window, and the main card's height depends on
    // whether the live reload's row is offered, so the Controls page is found from here, not from the Resume bar.
    private readonly float _middle;

    private PauseMenuOnScreen(VirtualDisplay display, GameProcess game, string window, TimeSpan patience, string picture, Vector2 resume, Vector2 quit, float middle)
    {
        _display = display;
        _game = game;
        _window = window;
        _patience = patience;
        Picture = picture;
        Resume = resume;
        Quit = quit;
        _middle = middle;
    }

    /// <summary>The picture taken with the menu open.</summary>
    public string Picture { get; }

    public Vector2 Resume { get; }
    public Vector2 Quit { get; }

    /// <summary>Window pixels per unit of the menu's card.</summary>
    public float Scale => (Quit.Y - Resume.Y) / (QuitRow - ResumeRow);

    public static bool IsResumeGreen(Color c) => Near(c, 47, 158, 74);

    public static bool IsQuitRed(Color c) => Near(c, 184, 64, 47);

    /// <summary>Presses Escape, waits for the menu, takes a picture and finds its bars in it.</summary>
    public static PauseMenuOnScreen Open(VirtualDisplay display, GameProcess game, string window, TimeSpan patience)
    {
        var opened = game.Lines.Count(l => l == "Pause menu: open");
        display.XDoTool("key", "--window", window, "Escape");
        game.WaitForLine(_ => game.Lines.Count(l => l == "Pause menu: open") > opened, patience);
        Thread.Sleep(300);
        var picture = TakePicture(display, game, window, patience);
        var resume = ScreenshotCheck.Find(picture, IsResumeGreen) ?? throw new InvalidOperationException($"no Resume bar in {picture}");
        var quit = ScreenshotCheck.Find(picture, IsQuitRed) ?? throw new InvalidOperationException($"no Save and quit bar in {picture}");
        var middle = ScreenshotCheck.Measure(picture).Height / 2f;
        return new PauseMenuOnScreen(display, game, window, patience, picture, resume.Centre, quit.Centre, middle);
    }

    /// <summary>F12: the game writes a picture of the screen into its data folder and says where.</summary>
    public static string TakePicture(VirtualDisplay display, GameProcess game, string window, TimeSpan patience)
    {
        const string Written = "Screenshot written: ";
        var before = game.Lines.Count(l => l.StartsWith(Written, StringComparison.Ordinal));
        display.XDoTool("key", "--window", window, "F12");
        game.WaitForLine(_ => game.Lines.Count(l => l.StartsWith(Written, StringComparison.Ordinal)) > before, patience);
        return game.Lines.Last(l => l.StartsWith(Written, StringComparison.Ordinal))[Written.Length..];
    }

    /// <summary>Where the switch of a row is: 0 fullscreen, 1 the frame rate, 2 high contrast, 3 multisampling.</summary>
    public Vector2 Switch(int row) => new(Resume.X + SwitchOffset * Scale, Resume.Y + (SwitchRow(row) - ResumeRow) * Scale);

    /// <summary>The middle of a switch's row in the card's units from its top.</summary>
    public static float SwitchRow(int row) => 264f + 68f * row;

    /// <summary>The "Controls" bar, between the switches and "Save and quit".</summary>
    public Vector2 Controls => new(Resume.X, Resume.Y + (ControlsRow - ResumeRow) * Scale);

    /// <summary>On the Controls page: the key of an action's row (0 walk up ... 7 fullscreen), its first or second.</summary>
    public Vector2 ControlsSlot(int row, int slot)
    {
        var pageTop = _middle - 344f * Scale;
        return new(Resume.X + (slot == 0 ? -4f : 140f) * Scale, pageTop + (124f + 44f * row) * Scale);
    }

    public void Click(Vector2 at) => _display.Click(_window, at.X, at.Y);

    /// <summary>"Save and quit": the game saves and ends as closing the window does.</summary>
    public void SaveAndQuit() => Click(Quit);

    public void ClickResume()
    {
        Click(Resume);
        _game.WaitForLine(l => l == "Pause menu: resumed", _patience);
    }

    private static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;
}

using Orebound.Host;
using Orebound.Desktop.Platforms.Window.Input;
using Orebound.Desktop.Rendering;
using Orebound.Desktop.Startup;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// A native window through Raylib: the mouse, touch and the direction keys as pointers, Escape as a key the game
/// hears (its pause menu), the 3D view, the UI, the frame-rate readout (F3) and the advertisement overlay drawn over
/// it. The close button asks to close; F11 switches fullscreen and F12 saves a picture into the data folder's
/// "screenshots" (<see cref="WindowShortcuts"/>); the display settings say what fullscreen and the readout should be.
/// </summary>
internal sealed class WindowPlatform : IPlatform
{
    private readonly WindowOptions _options;
    private readonly WindowInput _input = new();
    private readonly FrameRateSettings _frameRate = new();
    private readonly FpsOverlay _fps;
    private readonly WindowShortcuts _shortcuts = new();
    private readonly WindowMode _mode = new();
    private FrameBatches? _batches;
    private UIFont? _font;
    private SceneRenderer? _scene;
    private UIRenderer? _ui;
    private AdOverlayRenderer? _adRenderer;
    private Audio.WindowAudio? _audio;
    private bool _open;
    private CaptureFolder? _captureFolder;
    private Orebound.Engine.Scenes.Scene? _drawnScene;
    private bool _screenshotTaken;
    private int _frame;

    public WindowPlatform(WindowOptions options)
    {
        _options = options;
        _fps = new FpsOverlay(options.ShowFps);
    }

    public string Name => "Window";

    public bool IsWatched => true;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public string? CloseRequest => Raylib.WindowShouldClose() ? "window closed" : null;

    public float FrameSeconds => Raylib.GetFrameTime();

    public bool Open(World world, out string problem)
    {
        // Connected to the display until the window has its own connection: see DisplayProbe.
        using var display = DisplayProbe.Connect(out problem);
        if (display == null)
        {
            return false;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (world.Time.VSyncCount > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        DisplayLossHandler.Install(() => LoseDisplay(world));
        _captureFolder = CaptureFolder.Create();
        _captureFolder.OpenFrom(() => WindowStartGuard.Run(
            () => Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title),
            reason => GiveUp(world, reason)));
        if (!Raylib.IsWindowReady())
        {
            problem = "no window could be opened: is there a display (DISPLAY) with OpenGL 3.3?";
            return false;
        }
        _open = true;
        // Escape belongs to the game (its pause menu); only the close button closes the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.ShowFps)
        {
            world.Get<DisplaySettings>().ShowFrameRate = true; // for this run; the stored setting stays
        }
        _audio = Audio.WindowAudio.Start(world);
        _batches = new FrameBatches();
        try
        {
            _scene = new SceneRenderer();
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return false;
        }
        _font = new UIFont();
        _ui = new UIRenderer(_font, line => world.Log.Warning(line));
        ShaderWarmup.SetCompiler(world, _scene.WarmUp);
        _adRenderer = new AdOverlayRenderer(_font);
        _input.Open(world);
        return true;
    }

    // Raylib gave up on the window and crashes as soon as control goes back to it: the program ends here, as a
    // window that cannot open ends it (nothing of the player's has been read or written yet).
    private void GiveUp(World world, string reason)
    {
        GameHost.ReportNotOpened(world, _options.Error, reason);
        _captureFolder?.Dispose();
        Environment.Exit(ExitCodes.NoDisplay);
    }

    // The display's connection broke: nothing can be drawn or heard from again, and Xlib ends the program once this
    // returns.
    private void LoseDisplay(World world)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!_open)
        {
            GiveUp(world, $"the display {display} went away while the window opened");
            return;
        }
        world.Log.Error($"The display {display} went away: the game ends where it was last saved.");
        _options.Error.WriteLine($"orebound: the display {display} went away (exit code {ExitCodes.NoDisplay})");
        _captureFolder?.Dispose();
        Environment.Exit(ExitCodes.NoDisplay);
    }

    public void BeginFrame(World world)
    {
        _frameRate.Apply(world.Time);
        _mode.Apply(world);
    }

    public void PollInput(World world, IPointerSink pointers)
    {
        // A script plays beside the devices, after them, through the same pointer path.
        _input.Poll(_options.Pointers?.Beside(pointers) ?? pointers, Raylib.GetFrameTime(), ScreenWidth, ScreenHeight);
        _options.Pointers?.Poll(world, _frame, pointers);
        _shortcuts.Poll(world, _input.Pressed);
        _fps.Update(Raylib.GetFrameTime());
    }

    public void ReleasePointers(IPointerSink pointers)
    {
        _input.ReleaseAll(pointers);
        _options.Pointers?.ReleaseAll(pointers);
    }

    public void Draw(World world, AdOverlay overlay, bool lastFrame)
    {
        Raylib.BeginDrawing();
        DrawFrame(world, overlay);
        if (lastFrame && _options.ScreenshotPath != null)
        {
            _screenshotTaken = true;
            Screenshot.Write(world, _options.ScreenshotPath);
        }
        if (_shortcuts.ScreenshotWanted)
        {
            _shortcuts.ScreenshotWanted = false;
            Screenshot.WriteToDataFolder(world, ScreenshotFolder.NextName(world));
        }
        Raylib.EndDrawing();
        ReportFirstFrameOfScene(world);
        _frame++;
    }

    // A level's load counts until the player sees it: the first frame drawn after it replaced the last one.
    private void ReportFirstFrameOfScene(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (scene == _drawnScene)
        {
            return;
        }
        _drawnScene = scene;
        if (scene.LoadStartedAt != 0)
        {
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(scene.LoadStartedAt).TotalMilliseconds;
            world.Log.Info($"First frame of '{scene.Name}' (#{scene.BuildIndex}) shown {ms:F0} ms after its load began");
        }
    }

    public void Finish(World world, AdOverlay overlay)
    {
        if (_screenshotTaken || _options.ScreenshotPath == null || _scene == null)
        {
            return;
        }
        // Closed from outside: the picture is the state the player last saw, drawn once more.
        Raylib.BeginDrawing();
        DrawFrame(world, overlay);
        _screenshotTaken = true;
        Screenshot.Write(world, _options.ScreenshotPath);
        Raylib.EndDrawing();
    }

    private void DrawFrame(World world, AdOverlay overlay)
    {
        _scene!.Draw(world);
        _ui!.Draw(world);
        _fps.Visible = world.Get<DisplaySettings>().ShowFrameRate;
        _fps.Draw(_font!, _scene);
        _adRenderer!.Draw(overlay);
    }

    public void Dispose()
    {
        _input.Dispose();
        _audio?.Dispose();
        _audio = null;
        _scene?.Dispose();
        _font?.Dispose();
        _batches?.Dispose();
        _batches = null;
        if (_open)
        {
            Raylib.CloseWindow();
            _open = false;
        }
        DisplayLossHandler.Uninstall();
        _captureFolder?.Dispose();
        _captureFolder = null;
    }
}

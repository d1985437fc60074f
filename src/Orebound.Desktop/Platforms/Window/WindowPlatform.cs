using Orebound.Host;
using Orebound.Desktop.Platforms.Window.Input;
using Orebound.Desktop.Rendering;
using Orebound.Desktop.Startup;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// A native window through Raylib: the mouse, touch, the walking keys and the gamepad's stick as pointers, the pause
/// key and the gamepad's buttons as keys the game hears (its pause menu), the 3D view, the UI, the frame-rate readout (F3) and the advertisement overlay drawn over
/// it, and the live reload's banner over the top. The close button asks to close; F11 switches fullscreen and F12 saves a picture into the data folder's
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
    private readonly ReloadBanner _reloadBanner = new();
    private readonly MultisamplingProbe _multisampling;
    private FrameBatches? _batches;
    private UIFont? _font;
    private SceneRenderer? _scene;
    private UIRenderer? _ui;
    private AdOverlayRenderer? _adRenderer;
    private Audio.WindowAudio? _audio;
    private bool _open;
    private bool _windowTried;
    private bool _disposed;
    private string? _windowProblem;
    private World? _world;
    private CaptureFolder? _captureFolder;
    private Orebound.Engine.Scenes.Scene? _drawnScene;
    private bool _screenshotTaken;
    private int _frame;

    public WindowPlatform(WindowOptions options)
    {
        _options = options;
        _fps = new FpsOverlay(options.ShowFps);
        _multisampling = options.ChooseMultisampling ? new MultisamplingProbe() : MultisamplingProbe.Finished();
    }

    public string Name => "Window";

    public bool IsWatched => true;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public string? CloseRequest => Raylib.WindowShouldClose() ? "window closed" : null;

    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>
    /// Opens the native window and readies the drawing before there is a world, so the program reads its content
    /// meanwhile. Its sync wish is the one a new world's time has: the start-up hooks have not run yet. On failure the
    /// reason is kept for <see cref="Open"/> to report once the world exists.
    /// </summary>
    public bool OpenWindow(out string problem)
    {
        if (_windowTried)
        {
            problem = _windowProblem ?? "";
            return _windowProblem == null;
        }
        _windowTried = true;
        _windowProblem = TryOpenWindow(GameTime.DefaultVSyncCount > 0);
        problem = _windowProblem ?? "";
        return _windowProblem == null;
    }

    private string? TryOpenWindow(bool vsync)
    {
        // Connected to the display until the window has its own connection: see DisplayProbe.
        using var display = DisplayProbe.Connect(out var problem);
        if (display == null)
        {
            return problem;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        DisplayLossHandler.Install(LoseDisplay);
        _captureFolder = CaptureFolder.Create();
        StartupMarks.Mark("display probed");
        _captureFolder.OpenFrom(() => WindowStartGuard.Run(
            () => Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title),
            GiveUp));
        if (!Raylib.IsWindowReady())
        {
            return "no window could be opened: is there a display (DISPLAY) with OpenGL 3.3?";
        }
        _open = true;
        // Escape belongs to the game (its pause menu); only the close button closes the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        StartupMarks.Mark("InitWindow done");
        _batches = new FrameBatches();
        StartupMarks.Mark("frame batches made");
        try
        {
            _scene = new SceneRenderer();
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        StartupMarks.Mark("3D renderer made");
        _font = new UIFont();
        StartupMarks.Mark("font made");
        return null;
    }

    public bool Open(World world, out string problem)
    {
        _world = world;
        if (!OpenWindow(out problem))
        {
            return false;
        }
        // Set here, not as the window opens: a picture that cannot be read is said in the world's log.
        WindowIcon.Apply(world);
        if (_options.ShowFps)
        {
            world.Get<DisplaySettings>().ShowFrameRate = true; // for this run; the stored setting stays
        }
        _audio = Audio.WindowAudio.Start(world);
        _ui = new UIRenderer(_font!, line => world.Log.Warning(line));
        ShaderWarmup.SetCompiler(world, _scene!.WarmUp);
        _adRenderer = new AdOverlayRenderer(_font!);
        _input.Open(world);
        return true;
    }

    // Raylib gave up on the window and crashes as soon as control goes back to it: the program ends here, as a
    // window that cannot open ends it (nothing of the player's has been read or written yet). A content fault found
    // meanwhile is said first, as it would have been without the window.
    private void GiveUp(string reason)
    {
        _options.BeforeGivingUp?.Invoke();
        if (_world != null)
        {
            GameHost.ReportNotOpened(_world, _options.Error, reason);
        }
        else
        {
            _options.Error.WriteLine($"orebound: {reason}");
        }
        _captureFolder?.Dispose();
        Environment.Exit(ExitCodes.NoDisplay);
    }

    // The display's connection broke: nothing can be drawn or heard from again, and Xlib ends the program once this
    // returns.
    private void LoseDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!_open || _world == null)
        {
            GiveUp($"the display {display} went away while the window opened");
            return;
        }
        _world.Log.Error($"The display {display} went away: the game ends where it was last saved.");
        _options.Error.WriteLine($"orebound: the display {display} went away (exit code {ExitCodes.NoDisplay})");
        _captureFolder?.Dispose();
        Environment.Exit(ExitCodes.NoDisplay);
    }

    public void BeginFrame(World world)
    {
        _frameRate.Apply(world.Time, unpaced: _multisampling.Timing);
        _mode.Apply(world);
    }

    public void PollInput(World world, IPointerSink pointers)
    {
        // A script plays beside the devices, after them, through the same pointer path.
        _input.Poll(world, _frame, _options.Pointers?.Beside(pointers) ?? pointers, Raylib.GetFrameTime(), ScreenWidth, ScreenHeight);
        _options.Pointers?.Poll(world, _frame, pointers);
        _shortcuts.Poll(world, _input);
        _fps.Update(Raylib.GetFrameTime());
    }

    public void ReleasePointers(IPointerSink pointers)
    {
        _input.ReleaseAll(pointers);
        _options.Pointers?.ReleaseAll(pointers);
    }

    public void Draw(World world, AdOverlay overlay, bool lastFrame)
    {
        _multisampling.BeginDrawing();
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
        if (_frame == 0)
        {
            StartupMarks.Mark("first frame shown");
            StartupCollections.Release();
        }
        _multisampling.EndDrawing(world);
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
        _multisampling.BeginDrawing();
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
        _reloadBanner.Draw(world, _font!);
        _adRenderer!.Draw(overlay);
    }

    // Closed by the run, or by the program when the run never began (a content fault found while the window opened).
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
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

using Kelvane;
using Orebound.Desktop.Input;
using Orebound.Desktop.Rendering;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Raylib_cs;

namespace Orebound.Desktop.Window;

/// <summary>
/// Runs a world in a native window: each frame reads the mouse, touch and keys into the UI's pointer events (or the
/// advertisement overlay's, while one is shown), runs the world's frame, draws the 3D view, the UI and the
/// advertisement overlay over it, and turns focus loss, minimising and closing (window button, Escape, SIGTERM or
/// Ctrl+C) into the app's pause, resume and quit notifications.
/// </summary>
public static class WindowHost
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Runs until the window closes or the frame limit is reached; 0 on a normal end.</summary>
    public static int Run(World world, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        // Listened for from the start, so a stop during start-up also ends the way a close does.
        using var signals = new CloseSignals();
        if (!DisplayProbe.CanOpenWindow(out var problem))
        {
            world.Log.Error($"No window could be opened: {problem}.");
            Console.Error.WriteLine($"orebound: {problem}");
            return NoDisplayExitCode;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (world.Time.VSyncCount > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("No window could be opened: is there a display (DISPLAY) with OpenGL 3.3?");
            Console.Error.WriteLine("orebound: no window could be opened: is there a display (DISPLAY) with OpenGL 3.3?");
            return NoDisplayExitCode;
        }
        try
        {
            using var sound = Audio.WindowAudio.Start(world);
            using var font = new UIFont();
            SceneRenderer scene;
            try
            {
                scene = new SceneRenderer();
            }
            catch (InvalidOperationException e)
            {
                world.Log.Error($"No 3D view: {e.Message}");
                Console.Error.WriteLine($"orebound: {e.Message}");
                return NoDisplayExitCode;
            }
            using (scene)
            {
                return new Session(world, options, signals, font, scene).Run();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>One run of the window's frame loop.</summary>
    private sealed class Session
    {
        private readonly World _world;
        private readonly WindowOptions _options;
        private readonly CloseSignals _signals;
        private readonly UIFont _font;
        private readonly SceneRenderer _scene;
        private readonly UIRenderer _ui;
        private readonly UIEventSystem _events;
        private readonly WindowInput _input = new();
        private readonly PointerRouter _pointers;
        private readonly AdOverlay _ad;
        private readonly AdOverlayRenderer _adRenderer;
        private readonly AppNotifications _app;
        private readonly FrameRateSettings _frameRate = new();
        private readonly FpsOverlay _fps;
        private bool _screenshotTaken;

        public Session(World world, WindowOptions options, CloseSignals signals, UIFont font, SceneRenderer scene)
        {
            _world = world;
            _options = options;
            _signals = signals;
            _font = font;
            _scene = scene;
            _ui = new UIRenderer(font);
            _events = world.GetSystem<UIEventSystem>() ?? world.AddSystem(new UIEventSystem());
            _pointers = new PointerRouter(_events);
            _ad = new AdOverlay(world);
            _adRenderer = new AdOverlayRenderer(font);
            _app = new AppNotifications(world);
            _fps = new FpsOverlay(options.ShowFps);
        }

        public int Run()
        {
            UpdateScreenSize();
            _world.Log.Info($"Window open: {Screen.Width}x{Screen.Height}");
            _options.Opened?.Invoke(_world);
            // Someone is watching this window: an advertisement stays until they press its close control, instead of
            // closing itself when its countdown ends as it does in a run without a window.
            KelvaneManager.instance.Settings.AutoClose = false;

            var frames = 0;
            string closeReason;
            while (true)
            {
                if (_signals.Requested)
                {
                    closeReason = $"signal {_signals.Signal}";
                    break;
                }
                if (Raylib.WindowShouldClose())
                {
                    closeReason = "window closed";
                    break;
                }
                RunFrame(isLast: _options.Frames is { } limit && frames + 1 >= limit);
                frames++;
                if (_options.Frames is { } max && frames >= max)
                {
                    closeReason = $"{frames} frames done";
                    break;
                }
            }
            if (!_screenshotTaken && _options.ScreenshotPath != null)
            {
                // Closed from outside: the picture is the state the player last saw, drawn once more.
                Raylib.BeginDrawing();
                DrawFrame();
                WriteScreenshot(_options.ScreenshotPath);
                Raylib.EndDrawing();
            }
            _app.Close(closeReason);
            return 0;
        }

        private void RunFrame(bool isLast)
        {
            _frameRate.Apply(_world.Time);
            UpdateScreenSize();
            var realDelta = Raylib.GetFrameTime();

            var focused = Raylib.IsWindowFocused();
            var minimized = Raylib.IsWindowMinimized();
            var wasAway = _app.IsAway;
            _app.Update(focused, minimized);
            // While an advertisement is on screen it holds every pointer: the game underneath hears none of them.
            _ad.Refresh(Screen.Width, Screen.Height);
            _pointers.SetCapture(_ad.IsShown ? _ad : null);
            if (_app.IsAway && !wasAway)
            {
                _ad.CancelPress();
                _input.ReleaseAll(_pointers);
            }
            _input.Poll(_pointers, realDelta, Screen.Width, Screen.Height);
            _fps.Update(realDelta);

            _world.RunFrame(_options.FixedDeltaTime ?? realDelta);

            Raylib.BeginDrawing();
            DrawFrame();
            if (isLast && _options.ScreenshotPath != null)
            {
                WriteScreenshot(_options.ScreenshotPath);
            }
            Raylib.EndDrawing();
        }

        private void DrawFrame()
        {
            _scene.Draw(_world);
            _ui.Draw(_world);
            _fps.Draw(_font, _scene);
            // Read again: this frame's game may have shown or closed one.
            _ad.Refresh(Screen.Width, Screen.Height);
            _adRenderer.Draw(_ad);
        }

        private void UpdateScreenSize() => Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        /// <summary>Saves what has been drawn so far this frame, before it is shown.</summary>
        private void WriteScreenshot(string path)
        {
            _screenshotTaken = true;
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            try
            {
                var directory = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(directory))
                {
                    Directory.CreateDirectory(directory);
                }
                var image = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(image, full);
                Raylib.UnloadImage(image);
                if (ok)
                {
                    _world.Log.Info($"Screenshot written: {full}");
                }
                else
                {
                    _world.Log.Error($"Screenshot not written: {full}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _world.Log.Error($"Screenshot not written: {full}: {e.Message}");
            }
        }
    }
}

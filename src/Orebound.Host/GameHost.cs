using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host;

/// <summary>
/// Runs a world over a platform, one frame at a time: the platform's pointer events go to the UI (or to the
/// advertisement overlay while one is shown), the world runs its frame, the platform draws. Focus loss, minimising
/// and closing (the window, the game's quit, SIGTERM, Ctrl+C, the frame limit) become the app's pause, resume and quit.
/// The window and a run without one share this loop, so both hear input the same way. With a recorder, everything
/// the loop takes from the platform is written down as the frame uses it.
/// </summary>
internal sealed class GameHost
{
    /// <summary>Exit code when the platform could not be opened (no display).</summary>
    public const int NoDisplayExitCode = 3;

    private readonly World _world;
    private readonly KelvaneManager _services;
    private readonly IPlatform _platform;
    private readonly HostOptions _options;
    private readonly PointerRouter _pointers;
    private readonly IPointerSink _input;
    private readonly AdOverlay _ad;
    private readonly AppNotifications _app;
    private readonly Func<string?> _stopRequest;
    private int _frames;

    /// <param name="stopRequest">Why the run must stop from outside (a signal), or null to go on.</param>
    public GameHost(World world, IPlatform platform, HostOptions options, Func<string?>? stopRequest = null)
    {
        _world = world;
        _platform = platform;
        _options = options;
        _stopRequest = stopRequest ?? (static () => null);
        _services = world.Get<KelvaneManager>();
        var ui = world.Get<UIEventSystem>();
        _pointers = new PointerRouter(ui, world.Get<KeyInput>());
        _input = options.Recorder?.Listen(_pointers) ?? _pointers;
        _ad = new AdOverlay(world, _services);
        _app = new AppNotifications(world);
    }

    public AdOverlay Overlay => _ad;

    public int FramesRun => _frames;

    /// <summary>Opens the platform and runs until it closes, a stop is asked for or the frame limit is reached.</summary>
    public int Run(TextWriter error)
    {
        if (!Open(error))
        {
            return NoDisplayExitCode;
        }
        Close(RunUntilClosed());
        return 0;
    }

    /// <summary>Opens the platform and starts the app in it; on failure says why on <paramref name="error"/>.</summary>
    public bool Open(TextWriter error)
    {
        if (!_platform.Open(_world, out var problem))
        {
            ReportNotOpened(_world, error, problem);
            return false;
        }
        UpdateScreen();
        _world.Log.Info($"{_platform.Name} open: {_world.Screen.Width}x{_world.Screen.Height}");
        _options.Recorder?.Begin(_world, _platform.Name, _platform.IsWatched, _world.Screen.Width, _world.Screen.Height);
        _options.Opened?.Invoke(_world);
        // Someone is watching: an advertisement stays until they press its close control, instead of closing
        // itself when its countdown ends as it does in a run nobody watches.
        _services.Settings.AutoClose = !_platform.IsWatched;
        return true;
    }

    /// <summary>Says in the log and on <paramref name="error"/> why the platform could not be opened.</summary>
    public static void ReportNotOpened(World world, TextWriter error, string problem)
    {
        world.Log.Error($"No window could be opened: {problem}.");
        error.WriteLine($"orebound: {problem}");
    }

    /// <summary>Runs frames until the platform closes, a stop is asked for or the frame limit is reached; returns why it stopped.</summary>
    public string RunUntilClosed()
    {
        while (true)
        {
            if (_stopRequest() is { } stop)
            {
                return stop;
            }
            if (_platform.CloseRequest is { } close)
            {
                return close;
            }
            if (_world.App.QuitRequest is { } quit)
            {
                return quit;
            }
            RunFrame(lastFrame: _options.Frames is { } limit && _frames + 1 >= limit);
            if (_options.Frames is { } max && _frames >= max)
            {
                return $"{_frames} frames done";
            }
        }
    }

    /// <summary>Ends the run as a closing app: the last picture, then pause (which saves) and quit.</summary>
    public void Close(string reason)
    {
        _platform.Finish(_world, _ad);
        _app.Close(reason);
        _options.Recorder?.End(reason);
    }

    /// <summary>One frame: input, the world's frame, drawing.</summary>
    public void RunFrame(bool lastFrame = false)
    {
        _platform.BeginFrame(_world);
        UpdateScreen();
        _options.Recorder?.Screen(_world.Screen.Width, _world.Screen.Height);
        var wasAway = _app.IsAway;
        var focused = _platform.IsFocused;
        var minimized = _platform.IsMinimized;
        _options.Recorder?.Window(focused, minimized);
        _app.Update(focused, minimized);
        // While an advertisement is on screen it holds every pointer: the game underneath hears none of them.
        _ad.Refresh(_world.Screen.Width, _world.Screen.Height);
        _pointers.SetCapture(_ad.IsShown ? _ad : null);
        if (_app.IsAway && !wasAway)
        {
            _ad.CancelPress();
            _platform.ReleasePointers(_input);
        }
        _platform.PollInput(_world, _input);

        var frameTime = _options.FixedDeltaTime ?? _platform.FrameSeconds;
        _options.Recorder?.FrameTime(frameTime);
        _world.RunFrame(frameTime);
        _options.Recorder?.EndFrame();
        _frames++;

        // Read again: this frame's game may have shown or closed one.
        _ad.Refresh(_world.Screen.Width, _world.Screen.Height);
        _platform.Draw(_world, _ad, lastFrame);
    }

    private void UpdateScreen() => _world.Screen.SetSize(_platform.ScreenWidth, _platform.ScreenHeight);
}

using Orebound.Engine;

namespace Orebound.Host;

/// <summary>
/// Tells the game when the window goes to the background and back, the way a phone tells an app: focus loss and
/// minimising pause it, coming back resumes it, and closing pauses (if it was not already) and quits.
/// </summary>
internal sealed class AppNotifications
{
    private readonly World _world;
    private bool _everFocused;
    private bool _quit;

    public AppNotifications(World world) => _world = world;

    public bool IsAway { get; private set; }

    /// <summary>Feeds the window's current state; a change sends pause or resume.</summary>
    public void Update(bool focused, bool minimized)
    {
        // A window that never had focus (a virtual display without a window manager) has not lost it.
        _everFocused |= focused;
        var away = minimized || (_everFocused && !focused);
        if (away == IsAway || _quit)
        {
            return;
        }
        IsAway = away;
        if (away)
        {
            _world.Log.Info(minimized ? "Window minimised: pausing" : "Window lost focus: pausing");
            _world.App.Pause();
        }
        else
        {
            _world.Log.Info("Window back: resuming");
            _world.App.Resume();
        }
    }

    /// <summary>The window is closing: a pause (unless already away), then quit. Runs once.</summary>
    public void Close(string reason)
    {
        if (_quit)
        {
            return;
        }
        _quit = true;
        _world.Log.Info($"Window closing ({reason}): pausing and quitting");
        _world.App.BeginClose();
        if (!IsAway)
        {
            IsAway = true;
            _world.App.Pause();
        }
        _world.App.Quit();
    }
}

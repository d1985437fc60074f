using Orebound.Engine;

namespace Orebound.Host;

/// <summary>
/// What runs beneath the host: a native window, or nothing at all. It reports the screen, the window's state
/// (focus, minimised, a close asked for), the time a frame took, turns its devices into pointer events, and draws.
/// </summary>
internal interface IPlatform : IDisposable
{
    /// <summary>What the log calls this platform ("Window", "Headless").</summary>
    string Name { get; }

    /// <summary>True when a person may be watching: an advertisement then waits for its close control.</summary>
    bool IsWatched { get; }

    /// <summary>Opens the platform for <paramref name="world"/>; on failure says why and returns false.</summary>
    bool Open(World world, out string problem);

    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }

    /// <summary>Why the platform wants to close (its close button), or null.</summary>
    string? CloseRequest { get; }

    /// <summary>Real seconds the last frame took.</summary>
    float FrameSeconds { get; }

    /// <summary>Called at the start of each frame, before anything is read: applies the game's frame-rate wishes.</summary>
    void BeginFrame(World world);

    /// <summary>Queues this frame's pointer events (mouse, touch, keys' finger, a script) into <paramref name="pointers"/>.</summary>
    void PollInput(World world, IPointerSink pointers);

    /// <summary>Lifts every pointer held down: the platform lost the devices and will not hear their releases.</summary>
    void ReleasePointers(IPointerSink pointers);

    /// <summary>Draws the frame the world has just run, with the advertisement overlay over it; the last frame may be kept as a picture.</summary>
    void Draw(World world, AdOverlay overlay, bool lastFrame);

    /// <summary>The run is over: the picture of the last frame, if one is wanted and not yet taken.</summary>
    void Finish(World world, AdOverlay overlay);
}

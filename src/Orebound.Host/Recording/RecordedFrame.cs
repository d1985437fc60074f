namespace Orebound.Host.Recording;

/// <summary>
/// One frame of a recording as a replay serves it: the time step, the screen and the window's state in force
/// (carried over from earlier frames where the recording left them out), and where its pointer events lie in
/// <see cref="Recording.Events"/>.
/// </summary>
internal readonly record struct RecordedFrame(
    float FrameTime,
    int ScreenWidth,
    int ScreenHeight,
    bool Focused,
    bool Minimized,
    int FirstEvent,
    int EventCount);

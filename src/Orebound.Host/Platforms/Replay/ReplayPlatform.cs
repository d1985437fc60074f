using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Host.Recording;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;

namespace Orebound.Host.Platforms.Replay;

/// <summary>
/// Plays a recording over another platform: the window shows the replay (and its close button or Escape stops
/// it), a headless platform runs it unseen. Everything the game takes from outside comes from the recording
/// instead — each frame's time step, the screen's size, focus and minimising, the pointer events (through a
/// <see cref="IPointerScript"/>), the frames background jobs were seen done — and the run closes where the
/// recording ended, for the reason it ended then.
/// </summary>
internal sealed class ReplayPlatform : IPlatform
{
    private readonly IPlatform _inner;
    private readonly RecordedRun _recording;
    private readonly IPointerScript _pointers;
    private World? _world;
    private int _frame = -1;

    public ReplayPlatform(IPlatform inner, RecordedRun recording)
    {
        _inner = inner;
        _recording = recording;
        _pointers = new RecordedPointers(recording);
    }

    public string Name => _inner.Name;

    public bool IsWatched => _recording.Setup.Watched;

    /// <summary>Frames of the recording run so far.</summary>
    public int FramesReplayed => _frame + 1;

    /// <summary>True once every recorded frame has run.</summary>
    public bool IsOver => FramesReplayed >= _recording.Frames.Length;

    /// <summary>Why the replay cannot show the recorded run any more, or null while it does.</summary>
    public string? OutOfStep => _world?.Jobs.OutOfStep;

    public int ScreenWidth => _frame < 0 ? _recording.Setup.ScreenWidth : Current.ScreenWidth;

    public int ScreenHeight => _frame < 0 ? _recording.Setup.ScreenHeight : Current.ScreenHeight;

    public bool IsFocused => Current.Focused;

    public bool IsMinimized => Current.Minimized;

    public float FrameSeconds => Current.FrameTime;

    public string? CloseRequest
    {
        get
        {
            if (OutOfStep != null)
            {
                return "replay out of step";
            }
            if (IsOver)
            {
                // The reason is the recording's text: escaped, it cannot write a line of its own into the log.
                return $"replay over; the recorded run ended: {Printable.Escape(_recording.EndReason)}";
            }
            return _inner.CloseRequest is { } stop ? $"replay stopped ({stop})" : null;
        }
    }

    private RecordedFrame Current => _recording.Frames.Length == 0
        ? new RecordedFrame(0f, _recording.Setup.ScreenWidth, _recording.Setup.ScreenHeight, true, false, 0, 0)
        : _recording.Frames[Math.Clamp(_frame, 0, _recording.Frames.Length - 1)];

    public bool Open(World world, out string problem)
    {
        if (!_inner.Open(world, out problem))
        {
            return false;
        }
        _world = world;
        world.Jobs.FollowRecording(_recording.Jobs);
        return true;
    }

    public void BeginFrame(World world)
    {
        _frame++;
        _inner.BeginFrame(world);
    }

    public void PollInput(World world, IPointerSink pointers) => _pointers.Poll(world, _frame, pointers);

    public void ReleasePointers(IPointerSink pointers) => _pointers.ReleaseAll(pointers);

    public void Draw(World world, AdOverlay overlay, bool lastFrame) => _inner.Draw(world, overlay, lastFrame || IsOver);

    public void Finish(World world, AdOverlay overlay) => _inner.Finish(world, overlay);

    public void Dispose() => _inner.Dispose();
}

using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Host.Recording;
using Orebound.Engine;

namespace Orebound.Host.Platforms.Replay;

/// <summary>
/// A recording's pointer events and keys as a script: each frame gets what the recorded platform queued in that
/// frame, in the same order, into the same pointer path.
/// </summary>
internal sealed class RecordedPointers : IPointerScript
{
    private readonly RecordedRun _recording;

    public RecordedPointers(RecordedRun recording) => _recording = recording;

    public void Poll(World world, int frame, IPointerSink pointers)
    {
        if (frame >= _recording.Frames.Length)
        {
            return;
        }
        var f = _recording.Frames[frame];
        for (var i = 0; i < f.EventCount; i++)
        {
            _recording.Events[f.FirstEvent + i].SendTo(pointers);
        }
    }

    // The recorded run's releases, when it went to the background, are among its frame's events already.
    public void ReleaseAll(IPointerSink pointers)
    {
    }
}

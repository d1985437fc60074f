using Orebound.Engine.Jobs;
using Orebound.Engine.UI;

namespace Orebound.Host.Recording;

/// <summary>A recording read whole: where the run started, its frames with their pointer events, the background jobs' completions, and how it ended.</summary>
internal sealed class RecordedRun
{
    public RecordedRun(string path, RunSetup setup, RecordedFrame[] frames, RecordedInput[] events, JobCompletion[] jobs, string endReason, int setupOffset = 0)
    {
        Path = path;
        SetupOffset = setupOffset;
        Setup = setup;
        Frames = frames;
        Events = events;
        Jobs = jobs;
        EndReason = endReason;
    }

    public string Path { get; }

    public RunSetup Setup { get; }

    /// <summary>Where the setup's text starts in the file, for a message about a field that does not fit the content.</summary>
    public int SetupOffset { get; }

    public RecordedFrame[] Frames { get; }

    /// <summary>Every frame's pointer events and keys, one after another, in the order the platform queued them.</summary>
    public RecordedInput[] Events { get; }

    /// <summary>When the recorded run saw each background job done, by the world's frame number, in the order it saw them.</summary>
    public JobCompletion[] Jobs { get; }

    /// <summary>Why the recorded run ended ("window closed", "signal SIGTERM", "600 frames done").</summary>
    public string EndReason { get; }

    /// <summary>Reads a recording; a damaged or foreign file throws <see cref="RecordingException"/> saying where and what.</summary>
    public static RecordedRun Read(string path) => RecordingReader.Read(path);
}

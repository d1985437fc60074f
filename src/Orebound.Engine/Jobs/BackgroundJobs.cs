namespace Orebound.Engine.Jobs;

/// <summary>
/// The world's background work. A job runs on the thread pool (or <see cref="Scheduler"/>), and the game sees it
/// end at the start of a frame: live, in the first frame that begins after the work has finished; in a replay, in
/// exactly the frame the recorded run saw it (waiting for the work there if this machine is slower, and holding
/// its end back if it is faster). So a run's outcome never depends on how fast the machine prepared something.
/// </summary>
/// <remarks>
/// Start jobs only from the main thread: their numbers follow the order they started, and a replay matches the
/// recording's completions to jobs by number and name. The work itself must not touch the world.
/// </remarks>
public sealed class BackgroundJobs
{
    private readonly World _world;
    private readonly List<BackgroundJob> _running = new();
    private IReadOnlyList<JobCompletion>? _recorded;
    private int _nextRecorded;
    private int _started;

    internal BackgroundJobs(World world) => _world = world;

    /// <summary>Where the work runs; the thread pool unless a test holds it back to play a slow machine.</summary>
    public TaskScheduler Scheduler { get; set; } = TaskScheduler.Default;

    /// <summary>Raised at a frame boundary for every job seen done, in the order the game sees them (a recording listens).</summary>
    public event Action<JobCompletion>? Observed;

    /// <summary>True while a replay decides when jobs are seen done.</summary>
    public bool IsFollowingRecording => _recorded != null;

    /// <summary>Set when a replay and its recording disagree about a job: the replay no longer shows the recorded run.</summary>
    public string? OutOfStep { get; private set; }

    /// <summary>Jobs started and not yet seen done.</summary>
    public int RunningCount => _running.Count;

    /// <summary>Starts <paramref name="work"/> off the main thread; <paramref name="name"/> says what it is ("scene 'Level2'").</summary>
    public BackgroundJob<T> Run<T>(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new BackgroundJob<T>(++_started, name, work, Scheduler);
        _running.Add(job);
        return job;
    }

    /// <summary>Makes a job to run <paramref name="work"/> again and again, each run started with <see cref="Start{T}"/>.</summary>
    public RepeatingJob<T> Repeating<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new RepeatingJob<T>(work);
    }

    /// <summary>Starts a run of <paramref name="job"/> off the main thread, as a job of its own named <paramref name="name"/>.</summary>
    public void Start<T>(RepeatingJob<T> job, string name)
    {
        ArgumentNullException.ThrowIfNull(job);
        job.Start(++_started, name, Scheduler);
        _running.Add(job);
    }

    /// <summary>
    /// Blocks until the work of every running job has ended, at most <paramref name="timeout"/>; false when some has
    /// not. The game still sees them done only at the next frame boundary. For tools and tests that run frames as
    /// fast as they can and need background work to arrive within a known number of frames.
    /// </summary>
    public bool WaitForAll(TimeSpan timeout)
    {
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        foreach (var job in _running)
        {
            var left = System.Diagnostics.Stopwatch.GetElapsedTime(System.Diagnostics.Stopwatch.GetTimestamp(), deadline);
            if (left <= TimeSpan.Zero ? !job.WorkEnded : !job.WaitForWork(left))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// From now on a job is seen done only in the frame <paramref name="completions"/> gives for it (ordered by frame,
    /// then as seen); jobs the recording never saw done stay running.
    /// </summary>
    public void FollowRecording(IReadOnlyList<JobCompletion> completions)
    {
        ArgumentNullException.ThrowIfNull(completions);
        _recorded = completions;
        _nextRecorded = 0;
    }

    /// <summary>The frame boundary: marks the jobs seen done in the frame that is beginning.</summary>
    internal void ObserveCompletions()
    {
        if (_recorded != null)
        {
            ObserveAsRecorded();
            return;
        }
        if (_running.Count == 0)
        {
            return;
        }
        var frame = _world.Time.FrameCount;
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var job = _running[read];
            if (job.WorkEnded)
            {
                Complete(job, frame);
            }
            else
            {
                _running[write++] = job;
            }
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    private void ObserveAsRecorded()
    {
        var frame = _world.Time.FrameCount;
        while (_nextRecorded < _recorded!.Count && _recorded[_nextRecorded].Frame <= frame)
        {
            var expected = _recorded[_nextRecorded++];
            var index = IndexOf(expected.JobId);
            if (index < 0 || _running[index].Name != expected.Name)
            {
                ReportOutOfStep(expected, index < 0 ? null : _running[index]);
                continue;
            }
            var job = _running[index];
            _running.RemoveAt(index);
            // This machine may be slower than the recorded one: the frame waits for the work, it never runs without it.
            if (!job.WorkEnded)
            {
                _world.Log.Info($"Replay: frame {frame} waits for {job}, as the recorded run saw it done here");
                job.WaitForWork(Timeout.InfiniteTimeSpan);
            }
            Complete(job, frame);
        }
    }

    private void Complete(BackgroundJob job, long frame)
    {
        job.MarkDone(frame);
        Observed?.Invoke(new JobCompletion(frame, job.Id, job.Name));
    }

    private void ReportOutOfStep(JobCompletion expected, BackgroundJob? found)
    {
        var problem = found == null
            ? $"the recording saw job {expected.JobId} ({expected.Name}) done in frame {expected.Frame}, but this run has no such job running"
            : $"the recording saw job {expected.JobId} ({expected.Name}) done in frame {expected.Frame}, but this run's job {expected.JobId} is {found.Name}";
        if (OutOfStep == null)
        {
            OutOfStep = problem;
            _world.Log.Error($"Replay out of step: {problem}.");
        }
    }

    private int IndexOf(int jobId)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Id == jobId)
            {
                return i;
            }
        }
        return -1;
    }
}

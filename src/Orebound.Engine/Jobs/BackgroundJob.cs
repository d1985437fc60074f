using Orebound.Engine.Routines;

namespace Orebound.Engine.Jobs;

/// <summary>
/// Work running off the main thread (a scene file read and checked, a navigation mesh rebuilt). The game sees it
/// end only at a frame boundary: <see cref="IsDone"/> changes at the start of a frame, never in the middle of one,
/// and in a replay in the very frame the recorded run saw it change. A routine can wait for it (yield it).
/// </summary>
public abstract class BackgroundJob : IAwaitable
{
    private protected BackgroundJob(int id, string name)
    {
        Id = id;
        Name = name;
    }

    /// <summary>The job's number in this run: 1 for the first job started, then 2, 3, … in the order they started.</summary>
    public int Id { get; private set; }

    /// <summary>What the job does, for the log and for a replay to check it is the job the recording means.</summary>
    public string Name { get; private set; }

    /// <summary>True from the frame the game first sees the work finished (successfully or not).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The frame (<see cref="GameTime.FrameCount"/>) in which the job was seen done; 0 while it runs.</summary>
    public long DoneFrame { get; private set; }

    /// <summary>What the work threw, once done; null when it finished.</summary>
    public Exception? Error { get; private set; }

    /// <summary>True when the work itself has ended on its thread, whether or not the game has seen it yet.</summary>
    internal abstract bool WorkEnded { get; }

    /// <summary>
    /// Blocks until the work has ended on its thread, at most <paramref name="timeout"/>; false when it has not.
    /// The game still sees the job done only at the next frame boundary. For a replay's stall and for tests.
    /// </summary>
    public abstract bool WaitForWork(TimeSpan timeout);

    internal abstract Exception? WorkError { get; }

    /// <summary>A repeating job's new run: a job of its own, with its own number, not seen done yet.</summary>
    private protected void Begin(int id, string name)
    {
        Id = id;
        Name = name;
        IsDone = false;
        DoneFrame = 0;
        Error = null;
    }

    internal void MarkDone(long frame)
    {
        IsDone = true;
        DoneFrame = frame;
        Error = WorkError;
    }

    public override string ToString() => $"job {Id} ({Name})";
}

/// <summary>A background job with a result the game takes once the job is done.</summary>
public sealed class BackgroundJob<T> : BackgroundJob
{
    private readonly Task<T> _work;

    internal BackgroundJob(int id, string name, Func<T> work, TaskScheduler scheduler)
        : base(id, name)
    {
#pragma warning disable RS0030 // the one place background work starts
        _work = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
#pragma warning restore RS0030
    }

    /// <summary>The work's result; only once the job is done and did not fail.</summary>
    public T Result
    {
        get
        {
            if (!IsDone)
            {
                throw new InvalidOperationException($"{this} is not done yet; wait for IsDone.");
            }
            if (Error != null)
            {
                throw new InvalidOperationException($"{this} failed: {Error.Message}", Error);
            }
            return _work.Result;
        }
    }

    internal override bool WorkEnded => _work.IsCompleted;

    internal override Exception? WorkError => _work.Exception?.GetBaseException();

    public override bool WaitForWork(TimeSpan timeout) => _work.IsCompleted || ((IAsyncResult)_work).AsyncWaitHandle.WaitOne(timeout);
}

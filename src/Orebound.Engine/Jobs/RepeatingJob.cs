namespace Orebound.Engine.Jobs;

/// <summary>
/// Background work run again and again on one object (a navigation builder's rebuilds). Each run is a job of its own
/// to the game (a new number, seen done at a frame boundary, recorded and replayed like any other), but starting one
/// allocates nothing: the object itself is queued to the thread pool, with no task made for it. Start a run with
/// <see cref="BackgroundJobs.Start{T}"/>, only once the last one is seen done.
/// </summary>
public sealed class RepeatingJob<T> : BackgroundJob, IThreadPoolWorkItem
{
    private readonly Func<T> _work;
    private readonly ManualResetEventSlim _ended = new(initialState: true);
    private T? _result;
    private Exception? _error;

    internal RepeatingJob(Func<T> work)
        : base(0, "")
    {
        _work = work;
        // The event a wait blocks on is otherwise made the first time one blocks: in the middle of play, on a busy machine.
        _ = _ended.WaitHandle;
    }

    /// <summary>The last run's result; only once it is done and did not fail.</summary>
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
            return _result!;
        }
    }

    /// <summary>True while a run has started and the game has not seen it done.</summary>
    public bool IsRunning => Id != 0 && !IsDone;

    internal override bool WorkEnded => _ended.IsSet;

    internal override Exception? WorkError => _error;

    public override bool WaitForWork(TimeSpan timeout) => _ended.IsSet || _ended.Wait(timeout);

    internal void Start(int id, string name, TaskScheduler scheduler)
    {
        if (!_ended.IsSet || IsRunning)
        {
            throw new InvalidOperationException($"{this} is still running; a repeating job runs once at a time.");
        }
        Begin(id, name);
        _result = default;
        _error = null;
        _ended.Reset();
#pragma warning disable RS0030 // background work starts here, for the world's jobs
        if (scheduler == TaskScheduler.Default)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        else
        {
            // A test's scheduler (a machine held back or slowed down) decides when the work runs.
            Task.Factory.StartNew(static job => ((RepeatingJob<T>)job!).Execute(), this, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
        }
#pragma warning restore RS0030
    }

    public void Execute()
    {
        try
        {
            _result = _work();
        }
        catch (Exception e)
        {
            _error = e;
        }
        finally
        {
            _ended.Set();
        }
    }
}

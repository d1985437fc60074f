namespace Orebound.Testing;

/// <summary>
/// A machine as slow as a test wants: background jobs started on it (<c>World.Jobs.Scheduler</c>) do nothing until
/// <see cref="RunHeld"/> runs them, on the test's thread, so a test says in which frame the work ends.
/// </summary>
public sealed class HeldJobs : TaskScheduler
{
    private readonly List<Task> _held = new();

    public int HeldCount
    {
        get
        {
            lock (_held)
            {
                return _held.Count;
            }
        }
    }

    /// <summary>Runs every job held so far, to its end, now.</summary>
    public void RunHeld()
    {
        Task[] tasks;
        lock (_held)
        {
            tasks = _held.ToArray();
            _held.Clear();
        }
        foreach (var task in tasks)
        {
            TryExecuteTask(task);
        }
    }

    protected override void QueueTask(Task task)
    {
        lock (_held)
        {
            _held.Add(task);
        }
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (_held)
        {
            return _held.ToArray();
        }
    }
}

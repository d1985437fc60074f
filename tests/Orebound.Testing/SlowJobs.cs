namespace Orebound.Testing;

/// <summary>A slow machine: every background job started on it begins its work only after <paramref name="delay"/> of real time, on the thread pool.</summary>
public sealed class SlowJobs(TimeSpan delay) : TaskScheduler
{
    protected override void QueueTask(Task task)
        => Task.Delay(delay).ContinueWith(_ => TryExecuteTask(task), CancellationToken.None, TaskContinuationOptions.None, Default);

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => Array.Empty<Task>();
}

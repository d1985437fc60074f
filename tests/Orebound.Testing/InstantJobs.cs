namespace Orebound.Testing;

/// <summary>A machine that prepares anything at once: a background job's work runs to its end inside the call that starts it.</summary>
public sealed class InstantJobs : TaskScheduler
{
    protected override void QueueTask(Task task) => TryExecuteTask(task);

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks() => Array.Empty<Task>();
}

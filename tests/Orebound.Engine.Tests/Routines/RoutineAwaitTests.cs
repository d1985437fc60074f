/*
 * Waiter and worker sit on separate objects, so stopping, deactivating or destroying the worker
 * leaves the waiting routine alive to resume. Await writes its name and the frame count to the
 * Journal once the awaited routine is over, and the tests compare those entries. A frame lasts a
 * quarter of a second.
 */
using System.Collections;
using Orebound.Engine.Routines;
using Xunit;

namespace Orebound.Engine.Tests.Routines;

/// <summary>A routine waiting for another: it resumes once that one has ended, however it ended.</summary>
public sealed class RoutineAwaitTests : TestWorld
{
    private readonly Owner _waiter = new();
    private readonly Owner _worker = new();

    public RoutineAwaitTests()
    {
        Spawn("waiter", _waiter);
        Spawn("worker", _worker);
    }

    private sealed class Owner : Component
    {
    }

    private static IEnumerator Sleep(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private IEnumerator Await(Routine awaited, string name)
    {
        yield return awaited;
        Journal.Add($"{name} at {World.Time.FrameCount}");
    }

    public enum Ending { RunsOut, StoppedByHandle, ObjectDeactivated, ObjectDestroyed }

    [Theory]
    [InlineData(Ending.RunsOut, 1)]
    [InlineData(Ending.StoppedByHandle, 2)]
    [InlineData(Ending.ObjectDeactivated, 2)]
    [InlineData(Ending.ObjectDestroyed, 3)] // destruction takes effect at the end of frame 2
    public void The_waiter_resumes_in_the_first_sweep_after_the_awaited_routine_ended(Ending ending, long frame)
    {
        // The short sleep ends in frame 1, where the waiter also resumes. The long one cannot run
        // out within the test, so only the switch below can end it.
        var awaited = _worker.StartRoutine(Sleep(ending == Ending.RunsOut ? 0.25f : 1000f));
        _waiter.StartRoutine(Await(awaited, "resumed"));
        RunFrames(1);

        // RunsOut needs no case. The others act between frames 1 and 2, so frame 2 is the earliest
        // in which the waiter can notice.
        switch (ending)
        {
            case Ending.StoppedByHandle: awaited.Stop(); break;
            case Ending.ObjectDeactivated: _worker.SceneObject.SetActive(false); break;
            case Ending.ObjectDestroyed: Component.Destroy(_worker.SceneObject); break;
        }
        RunFrames(3);

        Assert.Equal(new[] { $"resumed at {frame}" }, Journal.Entries);
    }

    [Fact]
    public void A_handle_restarted_before_the_waiter_looked_is_awaited_to_the_end_of_its_new_run()
    {
        var handle = _worker.StartRoutine(Sleep(1000f));
        _waiter.StartRoutine(Await(handle, "resumed"));
        RunFrames(1);

        // The handle now stands for a new run of three frames, counted from the end of frame 1. A
        // waiter that took the old run's end for its own would resume at 2.
        _worker.RestartRoutine(handle, Sleep(0.75f)); // ends in frame 4
        RunFrames(5);

        Assert.Equal(new[] { "resumed at 4" }, Journal.Entries);
    }

    [Fact]
    public void Many_waiters_of_one_routine_resume_in_the_order_they_began_waiting()
    {
        // Half a second is two frames, so the three waiters become ready together in frame 2.
        var awaited = _worker.StartRoutine(Sleep(0.5f));
        foreach (var name in new[] { "first", "second", "third" })
        {
            _waiter.StartRoutine(Await(awaited, name));
        }

        RunFrames(3);

        Assert.Equal(new[] { "first at 2", "second at 2", "third at 2" }, Journal.Entries);
    }
}

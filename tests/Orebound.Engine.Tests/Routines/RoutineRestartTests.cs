/*
 * Exercises restarting a routine on an existing handle: what happens to the old run, who may reuse
 * the handle, and what repeated restarts cost. The bodies, Steps and Waiting, are hand-written
 * enumerators that Arm rewinds, so one object can be run many times where an iterator method would
 * need a new one for each run. The constructor spawns _owner on an object, and the tests then
 * alternate RestartRoutine with RunFrames. Starting or restarting takes the body's first step
 * inside the call, so a step count runs one ahead of the frames.
 */
using System.Collections;
using Orebound.Engine.Routines;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Routines;

public sealed class RoutineRestartTests : TestWorld
{
    private readonly Owner _owner = new();

    public RoutineRestartTests() => Spawn("obj", _owner);

    private sealed class Owner : Component
    {
    }

    /// <summary>A body that can be run again and again: counts its steps, waits a frame after each, ends after <see cref="Length"/>.</summary>
    private sealed class Steps : IEnumerator
    {
        /// <summary>
        /// Adds up over successive runs, because Arm and Reset clear _taken but leave this alone.
        /// Tests can therefore see whether a restart took any step at all.
        /// </summary>
        public int Count;
        public int Length = int.MaxValue;
        /// <summary>
        /// Called from inside MoveNext, before it returns false, so a restart made here happens
        /// while the old run is still in its step.
        /// </summary>
        public Action? OnLastStep;
        private int _taken;

        public Steps Arm()
        {
            _taken = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            Count++;
            _taken++;
            // With Length 2 the first call has 1 < 2 and waits; the second has 2 < 2, so it calls
            // OnLastStep and ends. A run is Length steps with Length - 1 waits.
            if (_taken < Length)
            {
                return true;
            }
            OnLastStep?.Invoke();
            return false;
        }

        public void Reset() => _taken = 0;
    }

    [Fact]
    public void Restarting_stops_the_run_in_progress_and_runs_the_new_body_on_the_same_handle()
    {
        var first = new Steps();
        var second = new Steps();
        var handle = _owner.StartRoutine(first.Arm());
        RunFrames(2);

        var again = _owner.RestartRoutine(handle, second.Arm());
        RunFrames(3);

        Assert.Same(handle, again);
        Assert.Equal(3, first.Count);    // its first step and two frames, then no more
        Assert.Equal(4, second.Count);   // its first step at once and one a frame
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void A_routine_restarted_from_inside_its_own_last_step_runs_once_a_frame()
    {
        var ticker = new Steps();
        var once = new Steps { Length = 2 };
        Routine? handle = null;
        // The lambda captures the variable, not its value. Length 2 puts the last step in the
        // first frame, after StartRoutine has returned and handle is set; with Length 1 it would
        // run while handle was still null.
        once.OnLastStep = () => handle = _owner.RestartRoutine(handle, ticker.Arm());
        handle = _owner.StartRoutine(once.Arm());

        RunFrames(1);   // the last step of the first body starts the second on the same handle
        // Just the step taken inside the restart. The frame must not step the new body again, and
        // the old body's false must not end the handle it now shares.
        Assert.Equal(1, ticker.Count);
        RunFrames(4);

        Assert.Equal(5, ticker.Count);
        Assert.True(handle!.IsRunning);
    }

    [Fact]
    public void A_handle_of_another_component_is_not_taken_over()
    {
        var other = new Owner();
        Spawn("other", other);
        var theirs = other.StartRoutine(new Steps().Arm());

        var mine = _owner.RestartRoutine(theirs, new Steps().Arm());

        Assert.NotSame(theirs, mine);
        Assert.True(theirs.IsRunning);
        Assert.Same(_owner, mine.Owner);
    }

    [Fact]
    public void Restarting_on_an_inactive_object_starts_nothing()
    {
        var body = new Steps();
        var handle = _owner.StartRoutine(body.Arm());
        _owner.SceneObject.SetActive(false);

        // Arm clears _taken but not Count, so a Count still at 1 below proves that this call
        // stepped nothing, and that reactivating did not either.
        _owner.RestartRoutine(handle, body.Arm());
        _owner.SceneObject.SetActive(true);
        RunFrames(2);

        Assert.Equal(1, body.Count);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Repeating_a_reusable_body_on_one_handle_allocates_nothing()
    {
        var body = new Steps { Length = 3 };
        Routine? handle = null;
        // Warm-up rounds let one-time allocations happen before measuring. A round takes two of
        // the body's three steps, one in the restart and one in the frame, so the next restart
        // interrupts a live run.
        for (var i = 0; i < 20; i++)
        {
            handle = _owner.RestartRoutine(handle, body.Arm());
            RunFrames(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            handle = _owner.RestartRoutine(handle, body.Arm());
            RunFrames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<string> LongWaits => new() { "scaled time", "real time", "physics step, paused", "condition" };

    [Theory]
    [MemberData(nameof(LongWaits))]
    public void Restarting_a_long_wait_over_and_over_leaves_nothing_piling_up(string kind)
    {
        object wait = kind switch
        {
            "scaled time" => new WaitForSeconds(1000f),
            "real time" => new WaitForSecondsRealtime(1000f),
            "physics step, paused" => WaitForFixedStep.Instance,
            _ => new WaitUntil(() => false),
        };
        if (kind == "physics step, paused")
        {
            World.Time.TimeScale = 0f; // no physics steps: nothing sweeps that list
        }
        var body = new Waiting(wait);
        var handle = _owner.ReserveRoutine();
        for (var i = 0; i < 10_000; i++)
        {
            handle = _owner.RestartRoutine(handle, body.Arm());
            // A frame every 100 restarts gives 100 frames, or 25 seconds at a quarter second each.
            // That is far short of the 1000-second waits, so abandoned entries cannot go away by
            // falling due.
            if (i % 100 == 0)
            {
                RunFrames(1);
            }
        }

        // The limit leaves room for stale entries between clean-ups, yet one leftover per restart
        // would come to about 10,000.
        Assert.True(World.Routines.HeldCount < 300, $"{World.Routines.HeldCount} entries held for one waiting routine");
        Assert.True(handle.IsRunning);
    }

    /// <summary>A body that yields one wait and stays there.</summary>
    private sealed class Waiting : IEnumerator
    {
        private readonly object _wait;
        private bool _yielded;

        public Waiting(object wait) => _wait = wait;

        public Waiting Arm()
        {
            // Without this, the second run's first MoveNext would return false and the routine
            // would end instead of waiting.
            _yielded = false;
            return this;
        }

        public object Current => _wait;

        public bool MoveNext()
        {
            var first = !_yielded;
            _yielded = true;
            return first;
        }

        public void Reset() => _yielded = false;
    }
}

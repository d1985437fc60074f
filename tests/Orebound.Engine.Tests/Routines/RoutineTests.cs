/*
 * Pins down the routine scheduler: when a body's first step runs, how the different yielded waits
 * resume it, and what ends it. The constructor puts _owner on "obj" below "parent", so a test can
 * switch off the component, its object or the object above. Bodies are local iterators that record
 * progress in a Counter, a captured variable or the Journal, while the test moves time on with
 * RunFrames at a quarter second a frame. StartRoutine runs the body up to its first yield before
 * returning, so expected counts are one more than the number of resumes.
 */
using System.Collections;
using Orebound.Engine.Routines;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Routines;

public sealed class RoutineTests : TestWorld
{
    private readonly Owner _owner = new();
    private readonly SceneObject _parent;
    private readonly SceneObject _obj;

    public RoutineTests()
    {
        _parent = Spawn("parent");
        _obj = Child(_parent, "obj", _owner);
    }

    private sealed class Owner : Component
    {
    }

    /// <summary>Counts one step after every wait, forever.</summary>
    private static IEnumerator Ticker(Counter counter, Func<object?> wait)
    {
        while (true)
        {
            // Counted before the wait, so Steps is 1 right after the start and then 1 plus the
            // number of resumes.
            counter.Steps++;
            yield return wait();
        }
    }

    private sealed class Counter
    {
        public int Steps;
    }

    /// <summary>
    /// An awaitable opened by hand, so a test decides between which two frames the wait ends.
    /// </summary>
    private sealed class Gate : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void StartingARoutineRunsItsFirstStepAtOnceUpToTheFirstWait()
    {
        IEnumerator Body()
        {
            Journal.Add("first");
            yield return null;
            Journal.Add("second");
        }

        var routine = _owner.StartRoutine(Body());

        Assert.Equal(new[] { "first" }, Journal.Entries);
        Assert.True(routine.IsRunning);
        RunFrames(1);
        Assert.Equal(new[] { "first", "second" }, Journal.Entries);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("frame")]
    public void AOneFrameWaitResumesInEachFollowingFrame(string waitKind)
    {
        var counter = new Counter();
        _owner.StartRoutine(Ticker(counter, () => waitKind == "null" ? null : WaitForFrame.Instance));

        RunFrames(4);

        Assert.Equal(5, counter.Steps);
    }

    /// <summary>
    /// A frame adds 0.25 × timeScale scaled seconds. At scale 1 the second is full after 4 frames;
    /// at 0.5 a frame adds 0.125, so 7 frames reach 0.875 and the 8th completes it.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, false)]
    [InlineData(1f, 4, true)]
    [InlineData(0.5f, 7, false)]
    [InlineData(0.5f, 8, true)]
    public void WaitForSecondsCountsScaledSeconds(float timeScale, int frames, bool resumed)
    {
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            Journal.Add("woke");
        }
        // A paused while first, so scaled and real time differ.
        World.Time.TimeScale = 0f;
        RunFrames(4);
        World.Time.TimeScale = timeScale;

        _owner.StartRoutine(Body());
        RunFrames(frames);

        Assert.Equal(resumed, Journal.Entries.Contains("woke"));
    }

    [Fact]
    public void WaitForSecondsStandsStillAtTimeScaleZero()
    {
        var woke = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            woke = true;
        }
        _owner.StartRoutine(Body());
        RunFrames(2);

        World.Time.TimeScale = 0f;
        // Half a second has been waited so far. These 40 frames are ten seconds of real time but
        // add nothing; at scale 1 the next frame brings the wait to 0.75 and the one after to 1.0,
        // which wakes it.
        RunFrames(40);
        Assert.False(woke);

        World.Time.TimeScale = 1f;
        RunFrames(1);
        Assert.False(woke);
        RunFrames(1);
        Assert.True(woke);
    }

    [Fact]
    public void WaitForSecondsRealtimeIgnoresTheTimeScale()
    {
        var woke = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(1f);
            woke = true;
        }
        World.Time.TimeScale = 0f;
        _owner.StartRoutine(Body());

        // Four quarter-second frames fill the second although scaled time stands still. The wait
        // follows the unscaled frame time rather than the wall clock, or this quick test would not
        // see it end.
        RunFrames(4);

        Assert.True(woke);
    }

    [Theory]
    [InlineData(1f, 5)]
    [InlineData(0f, 0)]
    public void AFixedStepWaitResumesAfterEachPhysicsStep(float timeScale, int stepsPerFrame)
    {
        var counter = new Counter();
        _owner.StartRoutine(Ticker(counter, () => WaitForFixedStep.Instance));
        World.Time.TimeScale = timeScale;

        // At scale 1 a 0.1-second frame holds five physics steps, so the ticker reaches 1 + 3 × 5
        // = 16. At scale 0 there are none and it stays at its first step.
        World.RunFrames(3, 0.1f);

        Assert.Equal(1 + 3 * stepsPerFrame, counter.Steps);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which the language does not
    /// allow with a less accessible type.
    /// </summary>
    public enum OwnerChange { DisableComponent, DeactivateObject, DeactivateParent, DestroyObject, DestroyComponent }

    [Theory]
    [InlineData(OwnerChange.DisableComponent, true)]
    [InlineData(OwnerChange.DeactivateObject, false)]
    [InlineData(OwnerChange.DeactivateParent, false)]
    [InlineData(OwnerChange.DestroyObject, false)]
    [InlineData(OwnerChange.DestroyComponent, false)]
    public void RoutinesEndWithTheirObjectsActivityNotWithTheComponentsFlag(OwnerChange change, bool keepsRunning)
    {
        var counter = new Counter();
        var routine = _owner.StartRoutine(Ticker(counter, () => null));
        RunFrames(1);

        switch (change)
        {
            // The one change here that leaves routines running: it clears the component's own
            // flag, while its object stays active and alive.
            case OwnerChange.DisableComponent: _owner.Enabled = false; break;
            case OwnerChange.DeactivateObject: _obj.SetActive(false); break;
            case OwnerChange.DeactivateParent: _parent.SetActive(false); break;
            case OwnerChange.DestroyObject: Component.Destroy(_obj); break;
            case OwnerChange.DestroyComponent: Component.Destroy(_owner); break;
        }
        RunFrames(1); // a destruction takes effect at the end of this frame
        // Sampled after the frame in which a destruction takes effect, so a last step in that
        // frame is not mistaken for a routine that lived on.
        var stepsAfterChange = counter.Steps;
        RunFrames(3);

        Assert.Equal(keepsRunning, routine.IsRunning);
        Assert.Equal(keepsRunning ? stepsAfterChange + 3 : stepsAfterChange, counter.Steps);
    }

    [Fact]
    public void DeactivationEndsRoutinesAtOnceAndReactivationDoesNotRevive()
    {
        var counter = new Counter();
        var routine = _owner.StartRoutine(Ticker(counter, () => null));

        _obj.SetActive(false);
        // Checked with no frame in between: SetActive(false) itself must end the routine, not the
        // next update.
        Assert.True(routine.IsDone);
        _obj.SetActive(true);
        RunFrames(3);

        Assert.Equal(1, counter.Steps);
    }

    [Fact]
    public void StoppingByHandleEndsOnlyThatRoutine()
    {
        var stopped = new Counter();
        var kept = new Counter();
        var toStop = _owner.StartRoutine(Ticker(stopped, () => null));
        var toKeep = _owner.StartRoutine(Ticker(kept, () => null));
        RunFrames(1);

        _owner.StopRoutine(toStop);
        RunFrames(2);

        // Both took their first step at the start and one more in the first frame. The stopped one
        // stays at 2, while the other adds two frames to reach 4.
        Assert.Equal((2, 4), (stopped.Steps, kept.Steps));
        Assert.True(toStop.IsDone);
        Assert.True(toKeep.IsRunning);

        _owner.StopAllRoutines();
        RunFrames(1);
        Assert.Equal(4, kept.Steps);
    }

    [Fact]
    public void ARoutineCanStopItselfFromInsideItsStep()
    {
        var steps = 0;
        // Still null during the first step, because StartRoutine runs that step before it returns
        // the handle. The body therefore waits for its second step before stopping itself.
        Routine? self = null;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                if (steps == 2)
                {
                    // Stopping does not leave the method. The body runs on to its yield and is
                    // then not resumed, so steps stays at 2 over the remaining frames.
                    self!.Stop();
                }
                yield return null;
            }
        }
        self = _owner.StartRoutine(Body());

        RunFrames(4);

        Assert.Equal(2, steps);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void OneWaitObjectSharedByManyRoutinesTimesEachOnItsOwn()
    {
        // Holds the duration for three routines started a frame apart. The start time has to be
        // kept per routine; if it lived in this object, a later start would shift the waits
        // already under way.
        var shared = new WaitForSeconds(1f);
        var wokeAtFrame = new long[3];
        IEnumerator Body(int index)
        {
            yield return shared;
            wokeAtFrame[index] = World.Time.FrameCount;
        }

        for (var i = 0; i < 3; i++)
        {
            _owner.StartRoutine(Body(i));
            RunFrames(1);
        }
        RunFrames(5);

        // Started before frames 1, 2 and 3: each wakes one second (four frames) after its own start.
        Assert.Equal(new long[] { 4, 5, 6 }, wokeAtFrame);
    }

    [Fact]
    public void ARoutineWaitingOnAnotherResumesOnceThatOneIsDone()
    {
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(1f);
            Journal.Add("inner done");
        }
        IEnumerator Outer(Routine inner)
        {
            yield return inner;
            Journal.Add($"outer resumed, inner done: {inner.IsDone}");
        }
        var inner = _owner.StartRoutine(Inner());
        _owner.StartRoutine(Outer(inner));

        // Three frames are 0.75 seconds, so the inner routine is still waiting. The next two cover
        // the frame that ends its wait and one more for the outer routine to notice.
        RunFrames(3);
        Assert.Empty(Journal.Entries);
        RunFrames(2);

        Assert.Equal(new[] { "inner done", "outer resumed, inner done: True" }, Journal.Entries);
    }

    [Fact]
    public void ARoutineWaitingOnAnAwaitableResumesInTheFirstFrameAfterItIsDone()
    {
        var gate = new Gate();
        // Stands for "not resumed yet"; a real resume overwrites it with a frame number.
        var resumedAt = -1L;
        IEnumerator Body()
        {
            yield return gate;
            resumedAt = World.Time.FrameCount;
        }
        _owner.StartRoutine(Body());
        RunFrames(5);
        Assert.Equal(-1, resumedAt);

        // Opened between frames 5 and 6, so the body must resume in frame 6, without an extra
        // frame of delay.
        gate.IsDone = true;
        RunFrames(1);

        Assert.Equal(6, resumedAt);
    }

    [Fact]
    public void WaitUntilResumesInTheFirstFrameTheConditionHolds()
    {
        var open = false;
        var resumedAt = -1L;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            resumedAt = World.Time.FrameCount;
        }
        _owner.StartRoutine(Body());
        RunFrames(3);

        open = true;
        // Frames 4 and 5. The expected 4 shows that the condition is noticed in the first of them.
        RunFrames(2);

        Assert.Equal(4, resumedAt);
    }

    [Fact]
    public void ARoutineOnAnInactiveObjectDoesNotStart()
    {
        var steps = 0;
        IEnumerator Body()
        {
            steps++;
            yield return null;
        }
        _obj.SetActive(false);

        // Starting on an inactive object still returns a handle, one that is already done, and the
        // body does not even take its first step. Activating the object afterwards does not start
        // it late.
        var routine = _owner.StartRoutine(Body());
        _obj.SetActive(true);
        RunFrames(2);

        Assert.Equal(0, steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void AFailingRoutineEndsWithAnErrorAndTheOthersGoOn()
    {
        IEnumerator Failing()
        {
            // Moves the exception out of StartRoutine and into a frame, where the scheduler is
            // stepping the other routine too.
            yield return null;
            throw new InvalidOperationException("pick broke");
        }
        var counter = new Counter();
        var failing = _owner.StartRoutine(Failing());
        _owner.StartRoutine(Ticker(counter, () => null));

        RunFrames(3);

        Assert.True(failing.IsDone);
        // One step at the start and one in each of three frames: the failure, in a routine started
        // earlier, cost the ticker nothing.
        Assert.Equal(4, counter.Steps);
        Assert.Contains(ErrorLines(), line => line.Contains("pick broke", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingConditionEndsItsRoutineWithAnErrorAndTheOthersGoOn()
    {
        var asked = 0;
        IEnumerator Waiting(string name, Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Journal.Add(name);
        }
        // Answers false the first time it is asked and throws the second. An asked count still at
        // 2 after three frames proves that a failed condition is dropped, not tried again.
        var failing = _owner.StartRoutine(Waiting("failing", () => ++asked > 1 ? throw new InvalidOperationException("bad gauge") : false));
        // Can wake only once the failing condition has been asked twice, so its journal entry
        // proves that conditions are still checked after the throw.
        _owner.StartRoutine(Waiting("after", () => asked > 1));

        RunFrames(3);

        Assert.True(failing.IsDone);
        Assert.Equal(2, asked);
        Assert.Equal(new[] { "after" }, Journal.Entries);
        Assert.Contains(ErrorLines(), line => line.Contains("bad gauge", StringComparison.Ordinal));
    }
}

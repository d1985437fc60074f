namespace Orebound.Engine.Routines;

/// <summary>
/// Runs routines: each resumes at the moment its wait asks for. A waiting routine sits in the list of its kind of
/// wait (next frame, physics step, condition, awaited operation) or in its clock's timer queue, so a frame touches
/// only what is due, and the conditions and outside operations, which only asking can settle.
/// </summary>
/// <remarks>
/// After Update, routines resume in this order: those waiting a frame, those whose scaled wait ran out, those whose
/// real-time wait ran out, those whose awaited operation ended, those whose condition holds. Within a list, in the
/// order they began waiting; within a clock, earliest moment first. No routine resumes in the frame (or physics step)
/// in which its wait began, so one started during this frame's sweep waits for the next.
/// </remarks>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly WaitList _nextFrame = new();
    private readonly WaitList _afterFixedStep = new();
    private readonly TimerQueue _scaledTime = new();
    private readonly TimerQueue _realTime = new();
    private readonly WaitList _awaitedEnded = new();   // awaited routines told they ended
    private readonly WaitList _otherOperations = new(); // anything else awaited: asked each frame
    private readonly WaitList _conditions = new();

    // The sweeps' visitors, made once so a frame allocates nothing.
    private readonly Action<Routine> _resume;
    private readonly Func<Routine, bool> _resumeAfterFrame;
    private readonly Func<Routine, bool> _resumeAfterFixedStep;
    private readonly Func<Routine, bool> _resumeIfAwaitedEnded;
    private readonly Func<Routine, bool> _resumeIfOperationDone;
    private readonly Func<Routine, bool> _resumeIfConditionHolds;
    private long _frame;
    private long _fixedStep;

    public RoutineScheduler(World world)
    {
        _world = world;
        _resume = Step;
        _resumeAfterFrame = r => KeepUnless(r.WaitFrame < _frame, r);
        _resumeAfterFixedStep = r => KeepUnless(r.WaitFixedStep < _fixedStep, r);
        _resumeIfAwaitedEnded = ResumeIfAwaitedEnded;
        _resumeIfOperationDone = r => KeepUnless(r.WaitFrame < _frame && r.Awaited!.IsDone, r);
        _resumeIfConditionHolds = r => KeepUnless(r.WaitFrame < _frame && ConditionHolds(r), r);
    }

    /// <summary>Entries in the wait lists and queues, out-of-date ones included: what the scheduler holds.</summary>
    internal int HeldCount => _nextFrame.Count + _afterFixedStep.Count + _scaledTime.Count + _realTime.Count
        + _awaitedEnded.Count + _otherOperations.Count + _conditions.Count;

    public Routine Start(Component owner, System.Collections.IEnumerator body) => Launch(new Routine(owner, body));

    /// <summary>Stops <paramref name="routine"/> if it still runs and runs <paramref name="body"/> on the same handle.</summary>
    public Routine Restart(Routine routine, System.Collections.IEnumerator body)
    {
        routine.Stop();
        routine.Rearm(body);
        return Launch(routine);
    }

    private Routine Launch(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.IsDestroyed || owner.SceneObjectOrNull is not { ActiveInHierarchy: true })
        {
            // A routine needs a running object; on an inactive one it never starts.
            _world.Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            routine.Finish();
            return routine;
        }
        owner.OwnRoutines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Resumes routines waiting for the physics step that just ran.</summary>
    public void ResumeAfterFixedStep()
    {
        _fixedStep = _world.Time.FixedStepCount;
        _afterFixedStep.Sweep(_resumeAfterFixedStep);
    }

    /// <summary>Resumes routines waiting one frame, whose timed wait ran out, whose awaited operation ended, or whose condition now holds.</summary>
    public void ResumeAfterUpdate()
    {
        var time = _world.Time;
        _frame = time.FrameCount;
        _nextFrame.Sweep(_resumeAfterFrame);
        _scaledTime.Sweep(time.Time, _frame, _resume);
        _realTime.Sweep(time.UnscaledTime, _frame, _resume);
        _awaitedEnded.Sweep(_resumeIfAwaitedEnded);
        _otherOperations.Sweep(_resumeIfOperationDone);
        _conditions.Sweep(_resumeIfConditionHolds);
    }

    /// <summary>
    /// Resumes routines whose awaited operation finished during this frame's polling, so that work after a scene
    /// load runs right after the new scene's creation steps, before its first frame.
    /// </summary>
    public void ResumeFinishedAwaits()
    {
        _frame = _world.Time.FrameCount;
        _awaitedEnded.Sweep(_resumeIfAwaitedEnded);
        _otherOperations.Sweep(_resumeIfOperationDone);
    }

    /// <summary>A routine that others await has ended: they resume at the next sweep of operations.</summary>
    internal void AwaitedEnded(WaitList awaiters) => awaiters.MoveTo(_awaitedEnded);

    private bool KeepUnless(bool due, Routine r)
    {
        if (!due)
        {
            return true;
        }
        Step(r);
        return false;
    }

    private bool ResumeIfAwaitedEnded(Routine r)
    {
        if (r.WaitFrame >= _frame)
        {
            return true;
        }
        var awaited = (Routine)r.Awaited!;
        if (!awaited.IsDone)
        {
            // Restarted on its handle since it ended: wait for the end of the new run.
            awaited.AddAwaiter(r, this);
            return false;
        }
        Step(r);
        return false;
    }

    private bool ConditionHolds(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Routine on '{r.Owner.Name}' ({r.Owner.GetType().Name}) failed in its condition: {e}");
            r.Finish();
            return false;
        }
    }

    private void Step(Routine r)
    {
        var run = r.Run;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Routine on '{r.Owner.Name}' ({r.Owner.GetType().Name}) failed: {e}");
            more = false;
        }
        if (!r.IsRunning || r.Run != run)
        {
            return; // stopped, or restarted with a new body, from inside its own step
        }
        if (!more)
        {
            r.Finish();
            return;
        }
        Wait(r, r.Body.Current);
    }

    private void Wait(Routine r, object? wait)
    {
        var time = _world.Time;
        r.WaitTicket++;
        r.WaitFrame = time.FrameCount;
        r.WaitFixedStep = time.FixedStepCount;
        r.Condition = null;
        r.Awaited = null;
        switch (wait)
        {
            case WaitForSeconds s:
                _scaledTime.Add(r, time.Time + s.Seconds);
                break;
            case WaitForSecondsRealtime s:
                _realTime.Add(r, time.UnscaledTime + s.Seconds);
                break;
            case WaitForFixedStep:
                _afterFixedStep.Add(r);
                break;
            case WaitUntil u:
                r.Condition = u.Condition;
                _conditions.Add(r);
                break;
            case Routine awaited:
                r.Awaited = awaited;
                if (awaited.IsDone)
                {
                    _awaitedEnded.Add(r);
                }
                else
                {
                    awaited.AddAwaiter(r, this);
                }
                break;
            case IAwaitable operation:
                r.Awaited = operation;
                _otherOperations.Add(r);
                break;
            default:
                // null, WaitForFrame, or anything else a routine yields: the next frame.
                _nextFrame.Add(r);
                break;
        }
    }
}

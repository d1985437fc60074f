namespace Orebound.Engine.Routines;

/// <summary>Runs routines: each resumes at the moment its wait asks for.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    public RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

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
        if (!routine.Listed)
        {
            // A routine restarted before this frame's sweep is still listed: it must not be stepped twice.
            routine.Listed = true;
            _running.Add(routine);
        }
        Step(routine);
        return routine;
    }

    /// <summary>Resumes routines waiting for the physics step that just ran.</summary>
    public void ResumeAfterFixedStep()
    {
        var fixedStep = _world.Time.FixedStepCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.FixedStep && r.WaitFixedStep < fixedStep)
            {
                Step(r);
            }
        }
        RemoveFinished();
    }

    /// <summary>Resumes routines waiting one frame, whose timed wait ran out, or whose condition now holds.</summary>
    public void ResumeAfterUpdate()
    {
        var time = _world.Time;
        var frame = time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.WaitFrame >= frame)
            {
                continue;
            }
            var due = r.Kind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.Seconds => time.Time + GameTime.WaitTolerance >= r.WakeTime,
                Routine.WaitKind.Realtime => time.UnscaledTime + GameTime.WaitTolerance >= r.WakeTime,
                Routine.WaitKind.Condition => r.Condition!(),
                Routine.WaitKind.Awaitable => r.Awaited!.IsDone,
                _ => false,
            };
            if (due)
            {
                Step(r);
            }
        }
        RemoveFinished();
    }

    /// <summary>
    /// Resumes routines whose awaited operation finished during this frame's polling, so that work after a scene
    /// load runs right after the new scene's creation steps, before its first frame.
    /// </summary>
    public void ResumeFinishedAwaits()
    {
        var frame = _world.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.Awaitable && r.WaitFrame < frame && r.Awaited!.IsDone)
            {
                Step(r);
            }
        }
        RemoveFinished();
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
        var time = _world.Time;
        r.WaitFrame = time.FrameCount;
        r.WaitFixedStep = time.FixedStepCount;
        r.Condition = null;
        r.Awaited = null;
        switch (r.Body.Current)
        {
            case null:
            case WaitForFrame:
                r.Kind = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds s:
                r.Kind = Routine.WaitKind.Seconds;
                r.WakeTime = time.Time + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Kind = Routine.WaitKind.Realtime;
                r.WakeTime = time.UnscaledTime + s.Seconds;
                break;
            case WaitForFixedStep:
                r.Kind = Routine.WaitKind.FixedStep;
                break;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = u.Condition;
                break;
            case IAwaitable a:
                r.Kind = Routine.WaitKind.Awaitable;
                r.Awaited = a;
                break;
            default:
                r.Kind = Routine.WaitKind.Frame;
                break;
        }
    }

    private void RemoveFinished()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsRunning)
            {
                _running[write++] = r;
            }
            else
            {
                r.Listed = false;
            }
        }
        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }
}

using System.Collections;

namespace Orebound.Engine.Routines;

/// <summary>
/// A timed routine: an iterator that runs step by step across frames, owned by a component. It ends when it
/// runs out, when stopped by its handle, or when its owner's scene object is deactivated or destroyed.
/// </summary>
public sealed class Routine : IAwaitable
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>A handle that has not run anything yet: done, waiting for a restart.</summary>
    internal static Routine Reserved(Component owner)
    {
        var routine = new Routine(owner, Nothing.Instance);
        routine.IsRunning = false;
        return routine;
    }

    private sealed class Nothing : IEnumerator
    {
        public static readonly Nothing Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; private set; }

    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    /// <summary>The frame and the physics step in which the current wait began: it ends after them, not in them.</summary>
    internal long WaitFrame;
    internal long WaitFixedStep;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;

    /// <summary>Changes with every wait and every run, so the scheduler's lists can tell an entry left behind.</summary>
    internal int WaitTicket;

    /// <summary>Counts the runs of this handle, so a step can tell that it was restarted from inside itself.</summary>
    internal int Run;

    // Routines waiting for this one to end, and the scheduler that resumes them.
    private WaitList? _awaiters;
    private RoutineScheduler? _scheduler;

    /// <summary>Makes a stopped or finished routine run <paramref name="body"/> from its start.</summary>
    internal void Rearm(IEnumerator body)
    {
        Body = body;
        Run++;
        WaitTicket++;
        IsRunning = true;
        Condition = null;
        Awaited = null;
    }

    /// <summary>Ends the routine; it does not run another step.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Owner.OwnRoutines.Remove(this);
        (Body as IDisposable)?.Dispose();
        ReleaseAwaiters();
    }

    internal void Finish()
    {
        IsRunning = false;
        Owner.OwnRoutines.Remove(this);
        ReleaseAwaiters();
    }

    /// <summary>Has <paramref name="awaiter"/> resumed by <paramref name="scheduler"/> once this routine ends.</summary>
    internal void AddAwaiter(Routine awaiter, RoutineScheduler scheduler)
    {
        _scheduler = scheduler;
        (_awaiters ??= new WaitList()).Add(awaiter);
    }

    private void ReleaseAwaiters()
    {
        if (_awaiters is { Count: > 0 })
        {
            _scheduler!.AwaitedEnded(_awaiters);
        }
    }
}

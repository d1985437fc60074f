using System.Collections;

namespace Orebound.Engine.Routines;

/// <summary>
/// A timed routine: an iterator that runs step by step across frames, owned by a component. It ends when it
/// runs out, when stopped by its handle, or when its owner's scene object is deactivated or destroyed.
/// </summary>
public sealed class Routine : IAwaitable
{
    internal enum WaitKind { None, Frame, Seconds, Realtime, FixedStep, Condition, Awaitable }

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

    internal WaitKind Kind;
    internal long WaitFrame;
    internal long WaitFixedStep;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;

    /// <summary>True while the scheduler's list holds this routine (a restarted one may still be in it).</summary>
    internal bool Listed;

    /// <summary>Counts the runs of this handle, so a step can tell that it was restarted from inside itself.</summary>
    internal int Run;

    /// <summary>Makes a stopped or finished routine run <paramref name="body"/> from its start.</summary>
    internal void Rearm(IEnumerator body)
    {
        Body = body;
        Run++;
        IsRunning = true;
        Kind = WaitKind.None;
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
    }

    internal void Finish()
    {
        IsRunning = false;
        Owner.OwnRoutines.Remove(this);
    }
}

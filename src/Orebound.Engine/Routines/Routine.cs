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

    public Component Owner { get; }
    internal IEnumerator Body { get; }

    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    internal WaitKind Kind;
    internal long WaitFrame;
    internal long WaitFixedStep;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;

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

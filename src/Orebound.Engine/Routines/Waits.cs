namespace Orebound.Engine.Routines;

/// <summary>Something a routine can yield to pause itself. Waits hold no per-routine state, so one object can be shared.</summary>
public abstract class Wait
{
}

/// <summary>Resumes after this many seconds of scaled game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : Wait
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedStep : Wait
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Resumes in the next frame (yielding null does the same).</summary>
public sealed class WaitForFrame : Wait
{
    public static readonly WaitForFrame Instance = new();
}

/// <summary>Resumes in the first frame in which the condition holds.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Something with an end a routine can wait for: another routine, a scene load.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

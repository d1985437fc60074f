namespace Orebound.Engine.Routines;

/// <summary>
/// A routine's place in a wait list or timer queue. The routine's ticket changes with every new wait and every new
/// run, so an entry left behind by a routine that stopped, restarted or moved on is recognised and skipped.
/// </summary>
internal readonly struct WaitEntry
{
    public WaitEntry(Routine routine)
    {
        Routine = routine;
        Ticket = routine.WaitTicket;
    }

    public Routine Routine { get; }

    public int Ticket { get; }

    /// <summary>True while the routine runs and still waits in the wait this entry was made for.</summary>
    public bool IsCurrent => Routine.IsRunning && Routine.WaitTicket == Ticket;
}

using System.Runtime;

namespace Orebound.Desktop.Startup;

/// <summary>
/// No collection from the program's entry until its first frame is shown. A start allocates some 15 MB (a new game)
/// to 70 MB (the third level, resumed) and keeps most of it: collecting meanwhile only copies what lives on, and
/// cost the third level's start some 60 ms of pauses in eleven collections. Past <see cref="Budget"/> the runtime
/// collects as usual and the hold is over.
/// </summary>
internal static class StartupCollections
{
    /// <summary>What a start may allocate without a collection.</summary>
    public const long Budget = 192L * 1024 * 1024;

    public static void Hold()
    {
        try
        {
            GC.TryStartNoGCRegion(Budget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A runtime that cannot promise it collects as usual.
        }
    }

    /// <summary>Ends the hold (again is nothing).</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The budget ran out and the runtime collected: the hold is over already.
        }
    }
}

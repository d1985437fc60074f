using System.Diagnostics;
using System.Globalization;

namespace Orebound.Desktop.Startup;

/// <summary>
/// Where a start's time goes, for the one who profiles it: with OREBOUND_STARTUP_MARKS=1 the program notes the moments
/// of its start (milliseconds since the program's entry, and the span since the mark before) and prints them on the
/// error output as it ends. Without the variable nothing is noted.
/// </summary>
internal static class StartupMarks
{
    public const string Variable = "OREBOUND_STARTUP_MARKS";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly long Entry = Stopwatch.GetTimestamp();
    private static readonly List<(string What, double Milliseconds)> Marks = new();

    public static void Mark(string what)
    {
        if (!On)
        {
            return;
        }
        lock (Marks)
        {
            Marks.Add((what, Stopwatch.GetElapsedTime(Entry).TotalMilliseconds));
        }
    }

    public static void Print(TextWriter error)
    {
        if (!On)
        {
            return;
        }
        Mark("end");
        lock (Marks)
        {
            var before = 0.0;
            foreach (var (what, ms) in Marks)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {ms,7:0.0} ms  (+{ms - before,6:0.0})  {what}"));
                before = ms;
            }
        }
        // What the runtime spent meanwhile: methods compiled at run time (none of them precompiled) and collections.
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0.0} ms; " +
            $"gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms, {GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):0.0} MB allocated"));
    }
}

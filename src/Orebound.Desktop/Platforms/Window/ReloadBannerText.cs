using System.Diagnostics;
using Orebound.Engine.Content.Live;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>What the live reload's banner says, line by line: a fault and where it is, a rebuild just made, assets kept.</summary>
internal static class ReloadBannerText
{
    /// <summary>How long the line that says a level was rebuilt stays.</summary>
    public const double RebuiltSeconds = 4;

    /// <summary>Faults shown at most; the log has them all.</summary>
    public const int MostFaults = 5;

    public enum Kind
    {
        Fault,
        Notice,
        Done,
    }

    public static List<(string Text, Kind Kind)> Of(LiveReload live, string sceneName)
    {
        var lines = new List<(string, Kind)>();
        if (live.Faults.Count > 0)
        {
            lines.Add(($"The scene data has {Count(live.Faults.Count, "fault")}: '{sceneName}' runs on as it was. Fix it and save to reload.", Kind.Fault));
            foreach (var fault in live.Faults.Take(MostFaults))
            {
                lines.Add((fault.ToString(), Kind.Fault));
            }
            if (live.Faults.Count > MostFaults)
            {
                lines.Add(($"… and {live.Faults.Count - MostFaults} more (the log has them all)", Kind.Fault));
            }
        }
        if (live.LastRebuiltAt != 0 && Stopwatch.GetElapsedTime(live.LastRebuiltAt).TotalSeconds < RebuiltSeconds)
        {
            var saves = live.IsEdited ? "; the data differs from the game's start, so the game saves only when it closes" : "";
            lines.Add(($"Reloaded '{live.LastRebuilt}' (reload {live.Reloads}){saves}", Kind.Done));
        }
        foreach (var asset in live.AssetsKeptAsTheyWere)
        {
            lines.Add(($"{asset} changed: a shared asset holds the run's state and takes its new values at the next start", Kind.Notice));
        }
        return lines;
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}

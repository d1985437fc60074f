namespace Orebound.Desktop.Startup;

/// <summary>Which options go with "--replay": a replay's seed, scene, frames, frame times, advertising and window size are the recording's.</summary>
internal static class RecordingOptions
{
    /// <summary>Why the options cannot be used together, or null when they can.</summary>
    public static string? Conflict(CommandLine options)
    {
        if (options.Replay == null)
        {
            return null;
        }
        var taken = new List<string>();
        Add(taken, "--record", options.Record != null);
        Add(taken, "--seed", options.Seed != null);
        Add(taken, "--scene", options.Scene != null);
        Add(taken, "--frames", options.Frames != null);
        Add(taken, "--fixed-dt", options.FixedDeltaTime != null);
        Add(taken, "--no-ads", options.NoAds);
        Add(taken, "--ad-pacing", options.AdPacing != null);
        Add(taken, "--ad-seconds", options.AdSeconds != null);
        Add(taken, "--width", options.Width != null);
        Add(taken, "--height", options.Height != null);
        Add(taken, "--check-content", options.CheckContent);
        Add(taken, "--autopilot", options.Autopilot);
        Add(taken, "--autopilot-bound", options.AutopilotBound != null);
        return taken.Count == 0
            ? null
            : $"--replay plays the run as it was recorded; {string.Join(", ", taken)} cannot change it";
    }

    private static void Add(List<string> taken, string option, bool given)
    {
        if (given)
        {
            taken.Add(option);
        }
    }
}

namespace Kelvane;

/// <summary>How the publisher services stand-in behaves: advertisements (availability, pacing, lengths), the A/B samples and the analytics log.</summary>
public sealed class KelvaneSettings
{
    /// <summary>Off: no advertisement of either kind is ever shown.</summary>
    public bool AdsAvailable = true;

    /// <summary>An interstitial is due this many real seconds after the services start and after the last interstitial closed.</summary>
    public float InterstitialPacingSeconds = 30f;

    /// <summary>Real seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds = 5f;

    /// <summary>Real seconds a rewarded advertisement must run for the reward.</summary>
    public float RewardedSeconds = 15f;

    /// <summary>
    /// On: an advertisement closes by itself when its countdown ends (a rewarded one as watched). A run without a
    /// window has nobody to press close; the window turns this off and shows a close control instead.
    /// </summary>
    public bool AutoClose = true;

    /// <summary>
    /// The A/B samples this player belongs to (a setting or "--ab-sample NAME"). Empty: the services put the player
    /// into one sample of <see cref="Experiment"/>, chosen once and kept in the prefs.
    /// </summary>
    public List<string> Samples = new();

    /// <summary>The samples of the running experiment, as the publisher's remote configuration would name them.</summary>
    public List<string> Experiment = new() { "PlayerDefault", "PlayerContrast" };

    /// <summary>Off: no analytics event is written to the analytics file (they are still logged).</summary>
    public bool AnalyticsEnabled = true;

    /// <summary>Where analytics events go, one JSON object a line, in the data directory.</summary>
    public string AnalyticsFile = "analytics.jsonl";

    /// <summary>The wall clock that stamps analytics events.</summary>
    public TimeProvider Clock = TimeProvider.System;

    public static KelvaneSettings Default => new();

    /// <summary>For tests: always due, no countdown; an advertisement shown now closes in the next frame.</summary>
    public static KelvaneSettings Instant => new()
    {
        InterstitialPacingSeconds = 0f,
        InterstitialSeconds = 0f,
        RewardedSeconds = 0f,
        AutoClose = true,
    };

    /// <summary>No advertisements at all.</summary>
    public static KelvaneSettings NoAds => new() { AdsAvailable = false };
}

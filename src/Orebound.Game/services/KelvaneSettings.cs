namespace Kelvane;

/// <summary>How the publisher services stand-in behaves: whether advertisements exist, their pacing and lengths, the A/B samples.</summary>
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

    /// <summary>The A/B samples this player belongs to.</summary>
    public List<string> Samples = new();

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

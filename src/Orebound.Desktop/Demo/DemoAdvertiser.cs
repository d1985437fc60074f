using Kelvane;
using Orebound.Engine;

namespace Orebound.Desktop.Demo;

/// <summary>
/// Shows one advertisement when the demo starts ("--demo-ad"), the way the game's advertisement zones do: an
/// interstitial stops the game's time until it closes; a rewarded one reports whether the reward was earned.
/// </summary>
internal sealed class DemoAdvertiser : Component
{
    /// <summary>What to show at the start; none shows nothing.</summary>
    public AdKind? Kind;

    public int Shown { get; private set; }
    public int Closed { get; private set; }
    public int Rewards { get; private set; }

    protected override void Start()
    {
        var ads = KelvaneManager.instance.adsManager;
        switch (Kind)
        {
            case AdKind.Interstitial:
                if (ads.ShowInterstitial(OnInterstitialClosed, -1f, force: true))
                {
                    Shown++;
                    Time.TimeScale = 0f;
                }
                break;
            case AdKind.Rewarded:
                if (ads.ShowRewarded(OnRewardedClosed))
                {
                    Shown++;
                }
                break;
        }
    }

    private void OnInterstitialClosed()
    {
        Closed++;
        Time.TimeScale = 1f;
        World.Log.Info("Demo advertisement closed");
    }

    private void OnRewardedClosed(bool earned)
    {
        Closed++;
        if (earned)
        {
            Rewards++;
        }
        World.Log.Info(earned ? "Demo advertisement closed, reward earned" : "Demo advertisement closed, no reward");
    }
}

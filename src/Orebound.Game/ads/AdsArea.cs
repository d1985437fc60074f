using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;

/// <summary>
/// An interstitial zone: whatever walks into it asks the publisher services for an interstitial advertisement, and
/// the game's time stands still while one is shown.
/// </summary>
public sealed class AdsArea : Component
{
    private Action? _resume;

    protected override void OnTriggerEnter(Collider other)
    {
        var ads = KelvaneManager.instance.adsManager;
        if (ads.ShowInterstitial(_resume ??= Resume, -1f, false))
        {
            Time.TimeScale = 0f;
        }
    }

    private void Resume() => Time.TimeScale = 1f;
}

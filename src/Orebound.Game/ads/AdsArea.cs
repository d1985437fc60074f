using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;

/// <summary>
/// An interstitial advertisement pad: whatever walks into it (the player or a bot) asks the publisher services for
/// an interstitial, and game time stands still while one is shown. Whether one is due is the services' choice.
/// </summary>
public sealed class AdsArea : Component
{
    // Made once, so an entry hands the services no new callback.
    private Action? _resume;

    protected override void OnTriggerEnter(Collider other)
    {
        if (KelvaneManager.instance.adsManager.ShowInterstitial(_resume ??= Resume, -1f, false))
        {
            Time.TimeScale = 0f;
        }
    }

    private void Resume() => World.Current.Time.TimeScale = 1f;
}

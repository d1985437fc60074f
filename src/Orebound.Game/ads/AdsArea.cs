using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;

/// <summary>
/// An interstitial advertisement pad: whatever walks into it (the player or a bot) asks the publisher services for
/// an interstitial, and game time stands still while one is shown. Whether one is due is the services' choice. The
/// advertisement comes after a notice of <see cref="NoticeSeconds"/> ("3, 2, 1"), so it never cuts in unannounced.
/// </summary>
public sealed class AdsArea : Component
{
    /// <summary>Real seconds of the notice before the advertisement shows.</summary>
    public float NoticeSeconds = 3f;

    // Made once, so an entry hands the services no new callback.
    private Action? _resume;

    protected override void OnTriggerEnter(Collider other)
    {
        if (KelvaneManager.instance.adsManager.ShowInterstitial(_resume ??= Resume, NoticeSeconds > 0f ? NoticeSeconds : -1f, false))
        {
            Time.TimeScale = 0f;
        }
    }

    private void Resume() => World.Current.Time.TimeScale = 1f;
}

using Orebound.Engine;

namespace Kelvane;

/// <summary>
/// The advertising part of the services stand-in. One advertisement at a time. Interstitials are paced; rewarded
/// ones are shown whenever asked while advertisements are available. No network: an advertisement is a countdown.
/// Guarantees the game relies on: a callback runs exactly once; when a show call returns true its callback has not
/// run yet and runs when the advertisement closes; when it returns false the callback has already run.
/// A rewarded advertisement covers the game as a phone's would: game time stands still while it shows and is given
/// back just before its callback runs (interstitials leave that to their callers, who stop time themselves).
/// </summary>
public sealed class KelvaneAdsManager
{
    private readonly KelvaneSettings _settings;
    private double _lastInterstitialAt;
    private float _timeScaleBeforeRewarded = 1f;

    internal KelvaneAdsManager(KelvaneSettings settings, double now)
    {
        _settings = settings;
        _lastInterstitialAt = now;
    }

    /// <summary>The advertisement being shown (or waiting out its delay); null when none is.</summary>
    public Advertisement? Current { get; private set; }

    public bool IsShowing => Current != null;

    /// <summary>True when an interstitial would be shown now: advertisements are on, none is showing, and it is due (or forced).</summary>
    public bool IsInterstitial(bool force)
        => _settings.AdsAvailable && Current == null && (force || Now - _lastInterstitialAt >= _settings.InterstitialPacingSeconds);

    /// <summary>
    /// Shows an interstitial if one is due (or forced) and returns true; <paramref name="callback"/> runs when it
    /// closes. Otherwise calls <paramref name="callback"/> at once and returns false. <paramref name="delai"/> above 0
    /// delays its appearance by that many real seconds; -1 shows it at once.
    /// </summary>
    public bool ShowInterstitial(Action callback, float delai, bool force)
    {
        if (!IsInterstitial(force))
        {
            Run(callback);
            return false;
        }
        Current = new Advertisement(AdKind.Interstitial, delai > 0f ? delai : 0f, Math.Max(0f, _settings.InterstitialSeconds))
        {
            OnClosed = callback,
        };
        Log("Kelvane: interstitial shown");
        return true;
    }

    /// <summary>True when a rewarded advertisement would be shown now.</summary>
    public bool IsRewarded() => _settings.AdsAvailable && Current == null;

    /// <summary>
    /// Shows a rewarded advertisement and returns true; <paramref name="callback"/> runs once when it closes, with
    /// true when it was watched to the end. None available: the callback runs at once with false, and false is returned.
    /// </summary>
    public bool ShowRewarded(Action<bool> callback) => ShowRewarded(callback, "");

    /// <summary>As <see cref="ShowRewarded(Action{bool})"/>, naming what watching to the end gives ("+20 gold"), for the overlay to say.</summary>
    public bool ShowRewarded(Action<bool> callback, string reward)
    {
        if (!IsRewarded())
        {
            Log("Kelvane: no rewarded advertisement available");
            Run(callback, false);
            return false;
        }
        Current = new Advertisement(AdKind.Rewarded, 0f, Math.Max(0f, _settings.RewardedSeconds))
        {
            OnRewardClosed = callback,
            Reward = reward ?? "",
        };
        var time = World.Current.Time;
        _timeScaleBeforeRewarded = time.TimeScale;
        time.TimeScale = 0f;
        Log("Kelvane: rewarded shown");
        return true;
    }

    /// <summary>The services' step of a frame: the countdown runs in real time (the game's time may stand still), requests are carried out.</summary>
    internal void Tick(float unscaledDeltaTime)
    {
        var ad = Current;
        if (ad == null)
        {
            return;
        }
        if (ad.CloseRequested)
        {
            End(ad);
            return;
        }
        if (ad.StartsIn > 0f)
        {
            ad.StartsIn = Math.Max(0f, ad.StartsIn - unscaledDeltaTime);
            return;
        }
        ad.SecondsLeft = Math.Max(0f, ad.SecondsLeft - unscaledDeltaTime);
        if (ad.SecondsLeft > 0f)
        {
            return;
        }
        if (ad.Kind == AdKind.Rewarded)
        {
            ad.Watched = true;
        }
        if (_settings.AutoClose)
        {
            End(ad);
        }
    }

    private void End(Advertisement ad)
    {
        // Cleared before the callback, so the callback may show the next advertisement.
        Current = null;
        if (ad.Kind == AdKind.Interstitial)
        {
            _lastInterstitialAt = Now;
            Log("Kelvane: interstitial closed");
            Run(ad.OnClosed);
        }
        else
        {
            World.Current.Time.TimeScale = _timeScaleBeforeRewarded;
            Log(ad.Watched ? "Kelvane: rewarded closed, reward earned" : "Kelvane: rewarded closed early, no reward");
            Run(ad.OnRewardClosed, ad.Watched);
        }
    }

    private static double Now => World.Current.Time.UnscaledTime;

    private static void Log(string line) => World.Current.Log.Info(line);

    private static void Run(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            World.Current.Log.Error($"Kelvane: an advertisement callback failed: {e}");
        }
    }

    private static void Run(Action<bool>? callback, bool value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            World.Current.Log.Error($"Kelvane: an advertisement callback failed: {e}");
        }
    }
}

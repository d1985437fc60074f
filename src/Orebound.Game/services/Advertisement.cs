namespace Kelvane;

public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// The advertisement on screen: what a presenter draws (kind, countdown, whether it can be closed) and the two
/// things a presenter or a test does to it. Requests take effect in the services' step of the next frame, so the
/// game's callback always runs inside the frame loop, never inside the call that showed the advertisement.
/// </summary>
public sealed class Advertisement
{
    internal Advertisement(AdKind kind, float startsIn, float seconds)
    {
        Kind = kind;
        StartsIn = startsIn;
        SecondsLeft = seconds;
    }

    public AdKind Kind { get; }

    /// <summary>Real seconds until it appears (a show with a delay); 0 once it is on screen.</summary>
    public float StartsIn { get; internal set; }

    /// <summary>Real seconds of its countdown still to run.</summary>
    public float SecondsLeft { get; internal set; }

    public bool IsVisible => StartsIn <= 0f;

    /// <summary>What a rewarded advertisement gives when watched to its end, in a few words ("+20 gold"); "" when not told.</summary>
    public string Reward { get; internal set; } = "";

    /// <summary>A rewarded advertisement ran to its end: closing it now gives the reward.</summary>
    public bool Watched { get; internal set; }

    public bool CloseRequested { get; private set; }

    /// <summary>Whether a presenter offers its close control: an interstitial after its countdown, a rewarded one always (closing early forfeits the reward).</summary>
    public bool CanClose => Kind == AdKind.Rewarded || SecondsLeft <= 0f;

    internal Action? OnClosed;
    internal Action<bool>? OnRewardClosed;

    /// <summary>The player closes it (a rewarded one before its end gives no reward).</summary>
    public void Close() => CloseRequested = true;

    /// <summary>It runs to its end and closes (a rewarded one gives its reward).</summary>
    public void Finish()
    {
        StartsIn = 0f;
        SecondsLeft = 0f;
        Watched = Kind == AdKind.Rewarded;
        CloseRequested = true;
    }
}

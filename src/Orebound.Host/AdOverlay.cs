using System.Globalization;
using System.Numerics;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host;

/// <summary>
/// Presents the publisher services' current advertisement in the window: reads its state each frame (kind,
/// countdown, whether it may be closed), holds every pointer while it is on screen, and turns a click on its
/// close control into <see cref="Advertisement.Close"/> — or <see cref="Advertisement.Finish"/> for a rewarded one
/// watched to its end, which gives the reward. Knows nothing of drawing; the platform draws it.
/// </summary>
internal sealed class AdOverlay : IPointerSink
{
    public const string InterstitialTitle = "Advertisement";
    public const string RewardedTitle = "Rewarded advertisement";

    private const int NoPointer = int.MinValue;

    private const string NoticeWords = "An advertisement in ";

    private readonly World _world;
    private readonly KelvaneManager _services;
    private readonly char[] _countdown = new char[12];
    private readonly char[] _notice = new char[NoticeWords.Length + 12];
    private Advertisement? _seen;
    private Advertisement? _coming;
    private float _length;
    private bool _countdownOverTold;
    private int _pressedPointer = NoPointer;
    private int _screenHeight;

    /// <param name="services">The publisher services of <paramref name="world"/>, whose advertisement is presented.</param>
    public AdOverlay(World world, KelvaneManager services)
    {
        _world = world;
        _services = services;
    }

    /// <summary>The advertisement on screen this frame; none while none is shown or one still waits out its delay.</summary>
    public Advertisement? Shown { get; private set; }

    public bool IsShown => Shown != null;

    /// <summary>An interstitial waiting out its notice ("3, 2, 1") before it shows; none otherwise.</summary>
    public Advertisement? Coming { get; private set; }

    /// <summary>"An advertisement in 3", counting down while one is coming; empty otherwise.</summary>
    public ReadOnlySpan<char> NoticeText
    {
        get
        {
            if (Coming == null)
            {
                return ReadOnlySpan<char>.Empty;
            }
            NoticeWords.AsSpan().CopyTo(_notice);
            var seconds = (int)MathF.Ceiling(Coming.StartsIn);
            return seconds.TryFormat(_notice.AsSpan(NoticeWords.Length), out var written, provider: CultureInfo.InvariantCulture)
                ? _notice.AsSpan(0, NoticeWords.Length + written)
                : ReadOnlySpan<char>.Empty;
        }
    }

    /// <summary>What watching a rewarded advertisement to its end gives ("Reward: +20 gold"); "" when it does not say.</summary>
    public string RewardLine { get; private set; } = "";

    public AdOverlayLayout Layout { get; private set; }

    /// <summary>The close control can be clicked: the advertisement allows closing and no close is on its way.</summary>
    public bool CloseEnabled => Shown is { CanClose: true, CloseRequested: false };

    /// <summary>The close control is held down by a pointer that went down on it.</summary>
    public bool ClosePressed => _pressedPointer != NoPointer;

    public string Title => Shown?.Kind == AdKind.Rewarded ? RewardedTitle : InterstitialTitle;

    /// <summary>Whole seconds left, rounded up (so "1" shows until the very end).</summary>
    public int SecondsLeft => Shown == null ? 0 : (int)MathF.Ceiling(Shown.SecondsLeft);

    /// <summary>The countdown's digits, down to "0"; empty while nothing is shown.</summary>
    public ReadOnlySpan<char> CountdownText
        => Shown != null && SecondsLeft.TryFormat(_countdown, out var written, provider: CultureInfo.InvariantCulture)
            ? _countdown.AsSpan(0, written)
            : ReadOnlySpan<char>.Empty;

    /// <summary>How much of the countdown has run, 0 to 1.</summary>
    public float Progress => Shown == null || _length <= 0f ? 1f : Math.Clamp(1f - Shown.SecondsLeft / _length, 0f, 1f);

    /// <summary>One line telling the player what the close control does now.</summary>
    public string Status => Shown switch
    {
        null => "",
        { CloseRequested: true } => "Closing...",
        { Kind: AdKind.Rewarded, Watched: true } => GamepadPrompts ? "Reward earned! Press A to collect it" : "Reward earned! Close to collect it",
        { Kind: AdKind.Rewarded } => GamepadPrompts ? "Closing before the end gives no reward (A closes)" : "Closing before the end gives no reward",
        { CanClose: true } => GamepadPrompts ? "Press A to go back to the game" : "Close it to go back to the game",
        _ => "You can close it when the countdown ends",
    };

    /// <summary>Reads the services' state for this frame and lays the overlay out for the window's size.</summary>
    public void Refresh(int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        Layout = AdOverlayLayout.For(screenWidth, screenHeight);
        var current = _services.adsManager.Current;
        Shown = current is { IsVisible: true } ? current : null;
        Coming = current is { IsVisible: false } ? current : null;
        if (Coming != _coming)
        {
            _coming = Coming;
            if (Coming != null)
            {
                _world.Log.Info($"Advertisement overlay: notice of {MathF.Ceiling(Coming.StartsIn).ToString(CultureInfo.InvariantCulture)} s");
            }
        }
        if (Shown != _seen)
        {
            _seen = Shown;
            _length = Shown?.SecondsLeft ?? 0f;
            _pressedPointer = NoPointer;
            _countdownOverTold = false;
            RewardLine = Shown is { Kind: AdKind.Rewarded, Reward.Length: > 0 } ? $"Reward: {Shown.Reward}" : "";
            if (Shown != null)
            {
                _world.Log.Info($"Advertisement overlay shown: {(Shown.Kind == AdKind.Rewarded ? "rewarded" : "interstitial")}");
            }
        }
        if (Shown is { SecondsLeft: <= 0f } && !_countdownOverTold)
        {
            _countdownOverTold = true;
            _world.Log.Info("Advertisement overlay: countdown over");
        }
    }

    /// <summary>A pointer event while the overlay holds the pointers (screen pixels, y up).</summary>
    public void Enqueue(PointerEvent pointerEvent)
    {
        if (Shown == null)
        {
            return;
        }
        var onClose = Layout.HitsClose(new Vector2(pointerEvent.Position.X, _screenHeight - pointerEvent.Position.Y));
        switch (pointerEvent.Kind)
        {
            case PointerEventKind.Down when onClose && CloseEnabled && !ClosePressed:
                _pressedPointer = pointerEvent.PointerId;
                break;
            case PointerEventKind.Up when pointerEvent.PointerId == _pressedPointer:
                _pressedPointer = NoPointer;
                if (onClose && CloseEnabled)
                {
                    CloseShown();
                }
                break;
        }
    }

    /// <summary>
    /// A key while the overlay is shown: the advertisement holds the keys too, so the game hears none (no menu opens
    /// under it). The gamepad's A or B presses the close control, the one control there is.
    /// </summary>
    public void Enqueue(Key key)
    {
        if (key is Key.Confirm or Key.Back && CloseEnabled)
        {
            CloseShown();
        }
    }

    /// <summary>A key handed over for binding while an advertisement holds the screen: nobody binds under it.</summary>
    public void Enqueue(KeyCode code)
    {
    }

    /// <summary>The close control is the focus of the gamepad's buttons: shown so while the gamepad is in use.</summary>
    public bool GamepadPrompts => _world.Get<KeyInput>().UsesGamepad;

    /// <summary>Forgets a press on the close control without clicking: the window lost the pointer, nobody let go.</summary>
    public void CancelPress() => _pressedPointer = NoPointer;

    private void CloseShown()
    {
        var ad = Shown!;
        if (ad.Watched)
        {
            _world.Log.Info("Advertisement overlay: closed by the player after the end");
            ad.Finish();
        }
        else
        {
            _world.Log.Info("Advertisement overlay: closed by the player");
            ad.Close();
        }
    }
}

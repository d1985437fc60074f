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

    private readonly World _world;
    private readonly KelvaneManager _services;
    private readonly char[] _countdown = new char[12];
    private Advertisement? _seen;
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
        { Kind: AdKind.Rewarded, Watched: true } => "Reward earned! Close to collect it",
        { Kind: AdKind.Rewarded } => "Closing before the end gives no reward",
        { CanClose: true } => "Close it to go back to the game",
        _ => "You can close it when the countdown ends",
    };

    /// <summary>Reads the services' state for this frame and lays the overlay out for the window's size.</summary>
    public void Refresh(int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        Layout = AdOverlayLayout.For(screenWidth, screenHeight);
        var current = _services.adsManager.Current;
        Shown = current is { IsVisible: true } ? current : null;
        if (Shown != _seen)
        {
            _seen = Shown;
            _length = Shown?.SecondsLeft ?? 0f;
            _pressedPointer = NoPointer;
            _countdownOverTold = false;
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

    /// <summary>A key while the overlay is shown: the advertisement holds the keys too, so the game hears none (no menu opens under it).</summary>
    public void Enqueue(Key key)
    {
    }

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

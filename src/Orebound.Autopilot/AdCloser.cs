using System.Numerics;
using Kelvane;
using Orebound.Host;
using Orebound.Engine;

namespace Orebound.Autopilot;

/// <summary>
/// What the scripted player does while an advertisement is on screen: lets go of the stick, waits until the close
/// control may be pressed (a rewarded one until it has been watched to its end, so the reward comes), and taps it
/// once, where the overlay draws it.
/// </summary>
internal sealed class AdCloser
{
    private Advertisement? _tapped;

    /// <summary>True while an advertisement is shown (the game hears nothing else meanwhile).</summary>
    public bool Handle(World world, IPointerSink pointers, StickHand hand)
    {
        var ad = world.Get<KelvaneManager>().adsManager.Current;
        if (ad is not { IsVisible: true })
        {
            _tapped = null;
            return false;
        }
        hand.Lift(pointers);
        var closable = ad.Kind == AdKind.Rewarded ? ad.Watched : ad.CanClose;
        if (closable && !ad.CloseRequested && _tapped != ad)
        {
            _tapped = ad;
            var layout = AdOverlayLayout.For(world.Screen.Width, world.Screen.Height);
            world.Log.Info($"autopilot: closing the {(ad.Kind == AdKind.Rewarded ? "rewarded advertisement, watched to the end" : "advertisement")}");
            // The layout is in window pixels from the top; pointers count from the bottom.
            hand.Thumb.Tap(pointers, new Vector2(layout.CloseCentre.X, world.Screen.Height - layout.CloseCentre.Y));
        }
        return true;
    }
}

/*
 * Checks when the advertisement overlay appears, what it says, when its close control works and
 * who receives the pointers meanwhile. Setup joins a test world, the advertisement services, the
 * overlay and a pointer router, with a Pad over the whole canvas that records what reaches the
 * game. Tests start an advertisement, step time with Frame, and then compare the overlay, the
 * service, the Pad and the recorded callbacks. A change made while the world runs reaches the
 * overlay at the Refresh of the following frame, which is why many tests run one more frame before
 * they assert. The last test needs no world and checks the layout's geometry alone.
 */
using System.Numerics;
using Kelvane;
using Orebound.Host;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The advertisement overlay's presenter with the real services, the real UI event system and a full-screen pad standing in for the joystick.</summary>
public class AdOverlayTests
{
    // Advertisements of ten frames.
    private const float AdSeconds = 1f;
    /// <summary>
    /// Dt times AdFrames must equal AdSeconds (0.1 × 10 = 1), or the frame counts in the tests no
    /// longer fall before and after the end of an advertisement.
    /// </summary>
    private const float Dt = 0.1f;
    private const int AdFrames = 10;

    /// <summary>
    /// Takes the joystick's place as a pointer target and keeps what it hears in order, so a test
    /// can tell which events got past the overlay and at which position.
    /// </summary>
    private sealed class Pad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<(string Kind, Vector2 Position)> Heard = new();
        public void OnPointerDown(PointerEventData e) => Heard.Add(("down", e.Position));
        public void OnDrag(PointerEventData e) => Heard.Add(("drag", e.Position));
        public void OnPointerUp(PointerEventData e) => Heard.Add(("up", e.Position));
    }

    /// <summary>
    /// One complete scene for a test. It is built afresh each time, so no advertisement, pressed
    /// pointer or callback carries over.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly KelvaneAdsManager Ads;
        public readonly AdOverlay Overlay;
        public readonly PointerRouter Pointers;
        public readonly Pad Pad;
        /// <summary>
        /// Filled by the closing callbacks of both kinds: "closed" for an interstitial, "reward" or
        /// "no reward" for a rewarded one. Comparing the whole list also catches a callback that
        /// comes twice.
        /// </summary>
        public readonly List<string> Callbacks = new();

        public Setup()
        {
            World.World.Screen.SetSize(1280, ScreenHeight);
            var events = World.World.Get<UIEventSystem>();
            // With AutoClose off, a finished advertisement stays up until it is closed, so the
            // tests decide when that happens.
            var services = KelvaneManager.Start(World.World, new KelvaneSettings { InterstitialSeconds = AdSeconds, RewardedSeconds = AdSeconds, AutoClose = false });
            Ads = services.adsManager;
            Overlay = new AdOverlay(World.World, services);
            Pointers = new PointerRouter(events, World.World.Get<KeyInput>());
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var area = new SceneObject("Touch area");
            area.Transform.SetParent(canvas.Transform, keepWorld: false);
            // Stretched over its parent, the area lies under any point a test presses; an event
            // missing from the Pad was therefore withheld, not aimed beside it.
            area.AddComponent<RectTransform>().Stretch();
            Pad = area.AddComponent<Pad>();
            World.Add(canvas);
        }

        public void ShowInterstitial(float delay = -1f)
            => Assert.True(Ads.ShowInterstitial(() => Callbacks.Add("closed"), delay, force: true));

        public void ShowRewarded() => Assert.True(Ads.ShowRewarded(earned => Callbacks.Add(earned ? "reward" : "no reward")));

        public void Show(AdKind kind)
        {
            if (kind == AdKind.Interstitial)
            {
                ShowInterstitial();
            }
            else
            {
                ShowRewarded();
            }
        }

        /// <summary>One window frame as the host runs it: the overlay reads the services, the pointers go where it says, the world runs.</summary>
        public void Frame(params PointerEvent[] events)
        {
            // The order matters: the overlay first learns whether an advertisement is up, then the
            // capture is set, and only then are the events queued. An event in the first frame
            // after a show thus goes to the overlay already. A null capture gives the pointers
            // back to the game.
            Overlay.Refresh(World.World.Screen.Width, World.World.Screen.Height);
            Pointers.SetCapture(Overlay.IsShown ? Overlay : null);
            foreach (var e in events)
            {
                Pointers.Enqueue(e);
            }
            World.World.RunFrame(Dt);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Frame();
            }
        }

        /// <summary>A press in one frame and its release in the next, at window pixels (y down).</summary>
        public void Click(Vector2 pressAt, Vector2? releaseAt = null)
        {
            // Each call runs two frames, so the advertisement moves on by 0.2 s as well. Without
            // releaseAt the pointer is let go where it was pressed.
            Frame(PointerEvent.Down(PointerEvent.MousePointerId, ToScreen(pressAt)));
            Frame(PointerEvent.Up(PointerEvent.MousePointerId, ToScreen(releaseAt ?? pressAt)));
        }

        public Vector2 CloseButton => AdOverlayLayout.For(World.World.Screen.Width, World.World.Screen.Height).CloseCentre;

        /// <summary>
        /// Layout positions count y down from the top, pointer events count it up from the bottom.
        /// A window pixel at y 40 becomes 720 - 40 = 680.
        /// </summary>
        public static Vector2 ToScreen(Vector2 windowPixel) => new(windowPixel.X, ScreenHeight - windowPixel.Y);

        public const int ScreenHeight = 720;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Three frames leave 0.7 s to run, and the click's two frames still end inside the countdown;
    /// thirteen are safely past the ten-frame end. An interstitial ignores the early click, while a
    /// rewarded one closes at the cost of the reward.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Interstitial, 3, false, null)] // the countdown still runs: the control does nothing yet
    [InlineData(AdKind.Interstitial, 13, true, "closed")]
    [InlineData(AdKind.Rewarded, 3, true, "no reward")] // closing early forfeits the reward
    [InlineData(AdKind.Rewarded, 13, true, "reward")] // watched to the end
    public void The_close_control_closes_when_the_advertisement_allows_it(AdKind kind, int watchFrames, bool closes, string? callback)
    {
        using var s = new Setup();
        s.Show(kind);
        s.Frames(watchFrames);
        Assert.True(s.Overlay.IsShown);
        Assert.Equal(closes, s.Overlay.CloseEnabled);

        s.Click(s.CloseButton);
        s.Frame();

        Assert.Equal(!closes, s.Ads.IsShowing);
        // A null callback in the row means that nothing may have been called at all.
        Assert.Equal(callback == null ? [] : [callback], s.Callbacks);
        // One more frame lets Refresh read the service after the close, and only then is the
        // overlay asked whether it is gone.
        s.Frame();
        Assert.Equal(!closes, s.Overlay.IsShown);
    }

    [Fact]
    public void Without_a_click_a_finished_advertisement_waits_for_the_player()
    {
        using var s = new Setup();
        s.ShowInterstitial();
        // Forty frames are four times the advertisement's length, ample time for it to close by
        // itself if it were going to.
        s.Frames(AdFrames * 4);
        Assert.True(s.Overlay.IsShown);
        Assert.Equal(0, s.Overlay.SecondsLeft);
        Assert.Empty(s.Callbacks);
    }

    [Theory]
    [InlineData(true, false)] // pressed on the control, let go elsewhere
    [InlineData(false, true)] // pressed elsewhere, let go on the control
    public void Only_a_press_and_release_both_on_the_control_count_as_a_click(bool pressOnClose, bool releaseOnClose)
    {
        using var s = new Setup();
        s.ShowInterstitial();
        // The countdown is over and the control enabled, so only the mismatched press and release
        // can keep the advertisement open.
        s.Frames(AdFrames + 3);
        var elsewhere = new Vector2(640f, 360f);
        s.Click(pressOnClose ? s.CloseButton : elsewhere, releaseOnClose ? s.CloseButton : elsewhere);
        s.Frame();
        Assert.True(s.Ads.IsShowing);
        Assert.Empty(s.Callbacks);
    }

    [Fact]
    public void A_press_on_the_control_cut_off_by_the_window_losing_the_pointer_is_no_click()
    {
        using var s = new Setup();
        s.ShowInterstitial();
        s.Frames(AdFrames + 3);
        s.Frame(PointerEvent.Down(PointerEvent.MousePointerId, Setup.ToScreen(s.CloseButton)));
        // Makes sure the press was taken up; otherwise the test would pass without anything to
        // cancel.
        Assert.True(s.Overlay.ClosePressed);
        // Focus went away: the host forgets the press, then lifts the pointer where it was.
        s.Overlay.CancelPress();
        // The release lands on the control itself. Without the cancelled press before it, this
        // would be a full click and close the advertisement.
        s.Frame(PointerEvent.Up(PointerEvent.MousePointerId, Setup.ToScreen(s.CloseButton)));
        s.Frame();
        Assert.True(s.Ads.IsShowing);
    }

    [Fact]
    public void A_press_at_the_edge_of_the_drawn_control_still_counts_as_a_finger_is_wide()
    {
        using var s = new Setup();
        s.ShowInterstitial();
        s.Frames(AdFrames + 3);
        var layout = AdOverlayLayout.For(s.World.World.Screen.Width, s.World.World.Screen.Height);
        // 1.2 radii from the centre lies outside the drawn circle, so this click closes only
        // because the touch area is wider than the drawing.
        s.Click(layout.CloseCentre + new Vector2(-layout.CloseRadius * 1.2f, 0f));
        s.Frame();
        Assert.False(s.Ads.IsShowing);
    }

    /// <summary>
    /// Follows two pointers through an advertisement: the mouse, already down when it opens, and
    /// the keyboard's pointer, which goes down while it is up. The first must be lifted for the
    /// game, the second kept from it until released.
    /// </summary>
    [Fact]
    public void While_shown_the_overlay_holds_every_pointer_and_lifts_the_one_steering_the_stick()
    {
        using var s = new Setup();
        var mouse = PointerEvent.MousePointerId;
        s.Frame(PointerEvent.Down(mouse, new Vector2(300f, 300f)));
        s.Frame(PointerEvent.Drag(mouse, new Vector2(340f, 320f)));
        s.ShowInterstitial();

        // The stick is let go where it was; what the finger does next goes to the overlay.
        s.Frame(PointerEvent.Drag(mouse, new Vector2(400f, 330f)));
        s.Frame(PointerEvent.Up(mouse, new Vector2(400f, 330f)));
        s.Frame(PointerEvent.Down(mouse, new Vector2(500f, 200f)), PointerEvent.Down(PointerEvent.KeyboardPointerId, new Vector2(640f, 360f)));
        s.Frame(PointerEvent.Drag(PointerEvent.KeyboardPointerId, new Vector2(700f, 360f)));
        // The lift comes at (340, 320), the last place the Pad heard of, and not at (400, 330),
        // where the mouse moved once the overlay held it.
        Assert.Equal(
            [("down", new Vector2(300f, 300f)), ("drag", new Vector2(340f, 320f)), ("up", new Vector2(340f, 320f))],
            s.Pad.Heard);

        s.Frames(AdFrames);
        // The mouse has been down since before the wait; lifting it lets the click below begin
        // with a press of its own.
        s.Frame(PointerEvent.Up(mouse, new Vector2(500f, 200f)));
        s.Click(s.CloseButton);
        s.Frame();
        Assert.False(s.Ads.IsShowing);

        // The keys' finger went down under the overlay: the rest of that press stays away from the stick.
        s.Frame(PointerEvent.Drag(PointerEvent.KeyboardPointerId, new Vector2(720f, 360f)));
        s.Frame(PointerEvent.Up(PointerEvent.KeyboardPointerId, new Vector2(720f, 360f)));
        // Still the three events from before the advertisement: neither the drag nor the release
        // of the keyboard's pointer got through.
        Assert.Equal(3, s.Pad.Heard.Count);
        // A new press after the advertisement steers again.
        s.Frame(PointerEvent.Down(mouse, new Vector2(610f, 250f)));
        Assert.Equal(("down", new Vector2(610f, 250f)), s.Pad.Heard[^1]);
    }

    [Fact]
    public void An_advertisement_waiting_out_its_delay_is_not_shown_and_leaves_the_pointers_to_the_game()
    {
        using var s = new Setup();
        s.ShowInterstitial(delay: 0.5f);
        s.Frame();
        s.Frame(PointerEvent.Down(PointerEvent.MousePointerId, new Vector2(200f, 200f)));
        Assert.False(s.Overlay.IsShown);
        Assert.Equal([("down", new Vector2(200f, 200f))], s.Pad.Heard);

        // Two frames have used 0.2 s of the 0.5 s delay; six more bring it to 0.8 s, past the
        // delay but well before the advertisement's end. The press the game was holding is then
        // lifted where it stood.
        s.Frames(6);
        Assert.True(s.Overlay.IsShown);
        Assert.Equal(("up", new Vector2(200f, 200f)), s.Pad.Heard[^1]);
    }

    /// <summary>
    /// Each row gives the kind, the frames watched, and the expected title, countdown and status.
    /// The countdown rounds up to whole seconds, so 0.7 s left after three frames reads "1", and it
    /// reads "0" only once the time is over.
    /// </summary>
    public static TheoryData<AdKind, int, string, string, string> Texts => new()
    {
        { AdKind.Interstitial, 0, AdOverlay.InterstitialTitle, "1", "You can close it when the countdown ends" },
        { AdKind.Interstitial, 9, AdOverlay.InterstitialTitle, "1", "You can close it when the countdown ends" }, // 0.1 s left rounds up
        { AdKind.Interstitial, 12, AdOverlay.InterstitialTitle, "0", "Close it to go back to the game" },
        { AdKind.Rewarded, 3, AdOverlay.RewardedTitle, "1", "Closing before the end gives no reward" },
        { AdKind.Rewarded, 12, AdOverlay.RewardedTitle, "0", "Reward earned! Close to collect it" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_overlay_says_what_kind_it_is_how_long_is_left_and_what_closing_does(AdKind kind, int watchFrames, string title, string countdown, string status)
    {
        using var s = new Setup();
        s.Show(kind);
        s.Frames(watchFrames);
        // The last frame refreshed the overlay before its time step ran, and with 0 frames there
        // was no refresh at all; this call brings the texts up to date.
        s.Overlay.Refresh(s.World.World.Screen.Width, s.World.World.Screen.Height);
        Assert.Equal(title, s.Overlay.Title);
        Assert.Equal(countdown, s.Overlay.CountdownText.ToString());
        Assert.Equal(status, s.Overlay.Status);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 500)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)] // a tall window
    [InlineData(405, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_layout_keeps_the_card_and_the_close_control_inside_the_window_and_apart(int width, int height)
    {
        var layout = AdOverlayLayout.For(width, height);
        var card = layout.Card;
        Assert.True(card.X >= 0f && card.Y >= 0f && card.X + card.Width <= width && card.Y + card.Height <= height, $"card {card}");
        var c = layout.CloseCentre;
        // The touch area reaches beyond the drawn circle. The drawing has to fit the window, but
        // it is this larger reach that must stay clear of the card, or a tap on the card could
        // close the advertisement.
        var reach = layout.CloseRadius * AdOverlayLayout.CloseTouchSlack;
        Assert.True(c.X - layout.CloseRadius >= 0f && c.X + layout.CloseRadius <= width && c.Y - layout.CloseRadius >= 0f, $"close control {c}");
        // With y counting down, the first half means wholly above the card and the second wholly
        // to its right; either is enough, so wide and tall windows may place the control
        // differently.
        Assert.True(c.Y + reach < card.Y || c.X - reach > card.X + card.Width, "the close control does not cover the card");
        Assert.True(layout.HitsClose(c) && !layout.HitsClose(new Vector2(width * 0.5f, height * 0.5f)));
    }
}

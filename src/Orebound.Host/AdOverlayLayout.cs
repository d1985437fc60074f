using System.Numerics;

namespace Orebound.Host;

/// <summary>
/// Where the parts of the advertisement overlay sit, in window pixels (top-left origin, y down): a card in the
/// middle with the title, the reward a rewarded one gives, the countdown, a status line and a progress bar, the round
/// close control in the top-right corner, and the banner of the notice before an interstitial. Everything scales with
/// the window, from a 1280×720 design.
/// </summary>
internal readonly record struct AdOverlayLayout(
    float Scale,
    PixelRect Card,
    PixelRect Title,
    PixelRect Reward,
    PixelRect Countdown,
    PixelRect Status,
    PixelRect Bar,
    Vector2 CloseCentre,
    float CloseRadius,
    PixelRect Notice)
{
    /// <summary>A press this far out from the drawn circle still counts, as a finger is wider than a pixel.</summary>
    public const float CloseTouchSlack = 1.35f;

    public static AdOverlayLayout For(int width, int height)
    {
        var s = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 2.5f);
        var radius = 26f * s;
        var closeCentre = new Vector2(width - 24f * s - radius, 24f * s + radius);
        var cardWidth = MathF.Max(1f, MathF.Min(680f * s, width - 40f * s));
        var cardHeight = MathF.Max(1f, MathF.Min(380f * s, height - 140f * s));
        var card = new PixelRect((width - cardWidth) * 0.5f, (height - cardHeight) * 0.5f, cardWidth, cardHeight);
        var inset = 40f * s;
        return new AdOverlayLayout(
            s,
            card,
            Title: new PixelRect(card.X + inset, card.Y + 20f * s, cardWidth - 2f * inset, 52f * s),
            Reward: new PixelRect(card.X + inset, card.Y + 74f * s, cardWidth - 2f * inset, 34f * s),
            Countdown: new PixelRect(card.X + inset, card.Y + 108f * s, cardWidth - 2f * inset, 140f * s),
            Status: new PixelRect(card.X + inset, card.Y + cardHeight - 104f * s, cardWidth - 2f * inset, 36f * s),
            Bar: new PixelRect(card.X + inset, card.Y + cardHeight - 52f * s, cardWidth - 2f * inset, 12f * s),
            closeCentre,
            radius,
            Notice: NoticeBanner(width, height, s));
    }

    // The notice before an interstitial: a banner across the middle, above where the card will come.
    private static PixelRect NoticeBanner(int width, int height, float s)
    {
        var w = MathF.Max(1f, MathF.Min(560f * s, width - 40f * s));
        var h = 96f * s;
        return new PixelRect((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    public bool HitsClose(Vector2 windowPixel) => Vector2.Distance(windowPixel, CloseCentre) <= CloseRadius * CloseTouchSlack;
}

using System.Numerics;

namespace Orebound.Host;

/// <summary>
/// Where the parts of the advertisement overlay sit, in window pixels (top-left origin, y down): a card in the
/// middle with the title, the countdown, a status line and a progress bar, and the round close control in the
/// top-right corner. Everything scales with the window, from a 1280×720 design.
/// </summary>
internal readonly record struct AdOverlayLayout(
    float Scale,
    PixelRect Card,
    PixelRect Title,
    PixelRect Countdown,
    PixelRect Status,
    PixelRect Bar,
    Vector2 CloseCentre,
    float CloseRadius)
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
            Title: new PixelRect(card.X + inset, card.Y + 24f * s, cardWidth - 2f * inset, 56f * s),
            Countdown: new PixelRect(card.X + inset, card.Y + 90f * s, cardWidth - 2f * inset, 150f * s),
            Status: new PixelRect(card.X + inset, card.Y + cardHeight - 104f * s, cardWidth - 2f * inset, 36f * s),
            Bar: new PixelRect(card.X + inset, card.Y + cardHeight - 52f * s, cardWidth - 2f * inset, 12f * s),
            closeCentre,
            radius);
    }

    public bool HitsClose(Vector2 windowPixel) => Vector2.Distance(windowPixel, CloseCentre) <= CloseRadius * CloseTouchSlack;
}

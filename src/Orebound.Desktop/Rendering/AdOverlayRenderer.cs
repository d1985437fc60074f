/*
 * Paints one frame of the advertisement overlay from the state the overlay object holds, keeping
 * only the font between calls. While an ad is shown, Draw paints the backdrop, card, texts,
 * progress bar and close control; otherwise it paints just the notice banner, or nothing when the
 * notice text is empty. Places come from the overlay's layout, and text goes through one helper
 * that centres it in its box. Later shapes cover earlier ones, so the order of the calls is the
 * stacking order.
 */
using System.Numerics;
using Orebound.Host;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Draws the advertisement overlay over everything else: a dark full-screen panel, a card with the title, the
/// countdown, a status line and a progress bar, and the round "X" close control, dim until it can be used.
/// </summary>
internal sealed class AdOverlayRenderer
{
    private static readonly Color Backdrop = new(6, 7, 10, 235);
    private static readonly Color CardColor = new(32, 36, 48, 255);
    private static readonly Color CardEdge = new(70, 78, 100, 255);
    private static readonly Color TitleColor = new(255, 255, 255, 255);
    private static readonly Color CountdownColor = new(255, 214, 90, 255);
    private static readonly Color StatusColor = new(200, 206, 222, 255);
    private static readonly Color BarBack = new(14, 16, 22, 255);
    private static readonly Color BarFill = new(90, 200, 255, 255);
    private static readonly Color RewardFill = new(110, 220, 120, 255);
    private static readonly Color CloseOn = new(245, 245, 245, 255);
    private static readonly Color CloseHover = new(255, 214, 90, 255);
    private static readonly Color CloseOff = new(80, 84, 96, 255);
    private static readonly Color CrossOn = new(20, 22, 28, 255);
    private static readonly Color CrossOff = new(130, 134, 146, 255);
    private static readonly Color RewardColor = new(120, 230, 130, 255);
    private static readonly Color NoticeBack = new(20, 16, 34, 230);
    private static readonly Color NoticeEdge = new(185, 155, 255, 255);
    private static readonly Color PromptA = new(96, 200, 96, 255);

    private readonly UIFont _font;

    public AdOverlayRenderer(UIFont font) => _font = font;

    /// <summary>
    /// Call it inside Raylib's drawing phase and after everything the overlay must cover, since it
    /// paints straight over what is already there.
    /// </summary>
    public void Draw(AdOverlay overlay)
    {
        var ad = overlay.Shown;
        if (ad == null)
        {
            DrawNotice(overlay);
            return;
        }
        var layout = overlay.Layout;
        var s = layout.Scale;
        // The backdrop takes the window's current size rather than a layout box, so it reaches
        // every edge after a resize.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Backdrop);

        var card = ToRectangle(layout.Card);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, CardColor);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 8, 2f * s, CardEdge);
        Centred(overlay.Title, layout.Title, 40f * s, TitleColor);
        Centred(overlay.RewardLine, layout.Reward, 28f * s, RewardColor);
        Centred(overlay.CountdownText, layout.Countdown, 120f * s, CountdownColor);
        Centred(overlay.Status, layout.Status, 24f * s, StatusColor);

        var bar = ToRectangle(layout.Bar);
        Raylib.DrawRectangleRounded(bar, 1f, 6, BarBack);
        // Progress is the filled fraction of the width: 0.25 on a 400-pixel bar gives a 100-pixel
        // fill from the same left edge.
        var filled = bar with { Width = bar.Width * overlay.Progress };
        // A fill under one pixel wide is left out, so at zero progress only the empty track shows.
        if (filled.Width >= 1f)
        {
            Raylib.DrawRectangleRounded(filled, 1f, 6, ad.Watched ? RewardFill : BarFill);
        }

        DrawClose(overlay, layout);
    }

    // "An advertisement in 3": the game stands still under it, and nothing is held yet.
    private void DrawNotice(AdOverlay overlay)
    {
        var text = overlay.NoticeText;
        if (text.IsEmpty)
        {
            return;
        }
        var layout = overlay.Layout;
        var banner = ToRectangle(layout.Notice);
        Raylib.DrawRectangleRounded(banner, 0.3f, 8, NoticeBack);
        Raylib.DrawRectangleRoundedLinesEx(banner, 0.3f, 8, 2f * layout.Scale, NoticeEdge);
        Centred(text, layout.Notice, 40f * layout.Scale, TitleColor);
    }

    private void DrawClose(AdOverlay overlay, in AdOverlayLayout layout)
    {
        var enabled = overlay.CloseEnabled;
        // With the gamepad the close control is the focus: lit as under the mouse, with its button beside it.
        var hovered = enabled && (overlay.GamepadPrompts || layout.HitsClose(Raylib.GetMousePosition()));
        var centre = layout.CloseCentre;
        // Holding the control shrinks it to 92%. The cross and the gamepad badge are sized from
        // this radius, so they shrink with it.
        var radius = layout.CloseRadius * (overlay.ClosePressed ? 0.92f : 1f);
        // The hover colour needs an enabled control, because hovered already includes that test; a
        // disabled one stays dim wherever the pointer is.
        Raylib.DrawCircleV(centre, radius, enabled ? (hovered ? CloseHover : CloseOn) : CloseOff);
        var arm = radius * 0.42f;
        // The stroke never gets thinner than 2 pixels, which takes effect for radii below about
        // 11, so the cross stays visible on small windows.
        var thickness = MathF.Max(2f, radius * 0.18f);
        var cross = enabled ? CrossOn : CrossOff;
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thickness, cross);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thickness, cross);
        if (overlay.GamepadPrompts)
        {
            // The A button's prompt left of the control: a green disc with its letter.
            var badge = centre - new Vector2(radius * 2.1f, 0f);
            // With a radius of 30 the badge sits 63 pixels to the left and is 18.6 in radius,
            // leaving a gap of 14.4 between the two discs.
            var r = radius * 0.62f;
            Raylib.DrawCircleV(badge, r, enabled ? PromptA : CloseOff);
            var size = r * 1.3f;
            var width = _font.MeasureWidth("A", size);
            _font.DrawLine("A", badge - new Vector2(width * 0.5f, size * 0.5f), size, CrossOn);
        }
    }

    private static Rectangle ToRectangle(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Centres one line of text in a box, with size standing for the line's height. A 300-pixel
    /// text in a 400-pixel box starts 50 pixels in; a text wider than its box sticks out equally on
    /// both sides.
    /// </summary>
    private void Centred(ReadOnlySpan<char> text, PixelRect box, float size, Color color)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var width = _font.MeasureWidth(text, size);
        _font.DrawLine(text, new Vector2(box.X + (box.Width - width) * 0.5f, box.Y + (box.Height - size) * 0.5f), size, color);
    }
}

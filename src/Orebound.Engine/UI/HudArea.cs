using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Engine.UI;

/// <summary>
/// Where the screen's own UI is this frame: the screen rectangle (pixels, y up) of every element of a screen-overlay
/// canvas that draws something — a picture, a visible shape or a text — whatever it is (counters, badges, panels,
/// buttons, hints, anything added later). A backdrop that covers most of the screen (a menu's, a loading panel's) is
/// not a piece of it. World-space labels are moved out of these rectangles (<see cref="ClearingShift"/>), so they never
/// sit under the screen's own UI. The list only grows: a steady frame allocates nothing.
/// </summary>
public sealed class HudArea
{
    /// <summary>An element covering this share of the screen or more is a backdrop, not a piece of the HUD.</summary>
    public const float BackdropShare = 0.4f;

    // Below this opacity a shape or a text shows nothing.
    private const float Invisible = 0.02f;

    private readonly List<Rect> _rects = new();

    public IReadOnlyList<Rect> Rects => _rects;

    /// <summary>
    /// Takes the HUD's rectangles from this frame's draw list (laid out for <paramref name="screen"/>): the elements of
    /// its screen-overlay canvases only, so a level's world labels (a hundred health bars) are not looked at here.
    /// </summary>
    public void Collect(ReadOnlySpan<UIElement> elements, IReadOnlyList<UICanvasRange> canvases, Screen screen)
    {
        _rects.Clear();
        var backdrop = BackdropShare * screen.Width * screen.Height;
        for (var c = 0; c < canvases.Count; c++)
        {
            var range = canvases[c];
            if (!range.Canvas.IsScreenOverlay)
            {
                continue;
            }
            foreach (ref readonly var e in elements.Slice(range.Start, range.Count))
            {
                if (!e.Canvas.IsScreenOverlay || !DrawsSomething(e.Rect.SceneObject))
                {
                    continue;
                }
                var r = e.CanvasRect.Scaled(e.Canvas.ScaleFactor);
                if (r.Width > 0f && r.Height > 0f && r.Width * r.Height < backdrop)
                {
                    _rects.Add(r);
                }
            }
        }
    }

    /// <summary>True when <paramref name="r"/> overlaps a piece of the HUD by more than half a pixel.</summary>
    public bool Overlaps(Rect r)
    {
        for (var i = 0; i < _rects.Count; i++)
        {
            if (Meet(r, _rects[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A move, step by step, that takes <paramref name="label"/> out of every piece of the HUD: each step moves it off the
    /// piece it meets by one of the four ways out, the one that leaves the most of it on the screen and then the
    /// shortest. False when it still meets one after as many steps as there are pieces (nowhere near left to go: it is
    /// best not shown).
    /// </summary>
    public bool ClearingShift(Rect label, Screen screen, out Vector2 shift)
    {
        shift = Vector2.Zero;
        for (var step = 0; step <= _rects.Count; step++)
        {
            var at = Moved(label, shift);
            var met = -1;
            for (var i = 0; i < _rects.Count && met < 0; i++)
            {
                if (Meet(at, _rects[i]))
                {
                    met = i;
                }
            }
            if (met < 0)
            {
                return true;
            }
            shift += LeastWayOut(at, _rects[met], screen);
        }
        return !Overlaps(Moved(label, shift));
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> overlap by more than half a pixel.</summary>
    public static bool Meet(Rect a, Rect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static Rect Moved(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    // Down, up, left or right off the piece: of the ways that leave the most of the label on the screen, the shortest
    // (a label under a corner piece goes toward the middle, not off the edge).
    private static Vector2 LeastWayOut(Rect label, Rect piece, Screen screen)
    {
        Span<Vector2> ways =
        [
            new(0f, piece.Y - (label.Y + label.Height)),
            new(0f, piece.Y + piece.Height - label.Y),
            new(piece.X - (label.X + label.Width), 0f),
            new(piece.X + piece.Width - label.X, 0f),
        ];
        var best = Vector2.Zero;
        var bestLength = float.MaxValue;
        var bestShown = -1f;
        foreach (var way in ways)
        {
            // Whole pixels: a sliver more or less on the screen does not outweigh a shorter way.
            var shown = MathF.Round(ShownArea(Moved(label, way), screen));
            var length = way.Length();
            if (shown > bestShown || (shown == bestShown && length < bestLength))
            {
                best = way;
                bestLength = length;
                bestShown = shown;
            }
        }
        return best;
    }

    private static float ShownArea(Rect r, Screen screen)
    {
        var width = MathF.Min(r.X + r.Width, screen.Width) - MathF.Max(r.X, 0f);
        var height = MathF.Min(r.Y + r.Height, screen.Height) - MathF.Max(r.Y, 0f);
        return width > 0f && height > 0f ? width * height : 0f;
    }

    /// <summary>True when an element's object shows a picture, a visible shape or a text.</summary>
    internal static bool DrawsSomething(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true } image when image.Sprite?.Texture != null || image.EffectiveColor.a > Invisible:
                    return true;
                case Text { IsActiveAndEnabled: true } text when text.Color.a > Invisible && !string.IsNullOrWhiteSpace(text.Value):
                    return true;
            }
        }
        return false;
    }
}

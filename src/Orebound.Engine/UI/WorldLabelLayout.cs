using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Engine.UI;

/// <summary>
/// Where this frame's world-space labels (a site's counter, a station's offer, a health bar) go on the screen so that
/// the player always reads them and always sees the miner: each is moved the least way out of the screen's own UI
/// (<see cref="HudArea"/>), or not shown when there is no way out; and one that stands in front of the one the main
/// camera keeps in sight (its <see cref="SeeThroughCamera"/>'s target) fades to <see cref="FadedAlpha"/>, as walls in
/// the way do, and comes back once clear. The target's own labels (its "+n" popups, its health bar) never fade.
/// Work per frame: the HUD's elements, and each label on the screen with its elements.
/// </summary>
public sealed class WorldLabelLayout
{
    /// <summary>The share of its opacity a label keeps while in front of the target: the miner shows through, its text still reads.</summary>
    public const float FadedAlpha = 0.4f;

    /// <summary>Seconds of real time of a whole fade, out or back.</summary>
    public const float FadeSeconds = 0.2f;

    private SeeThroughCamera? _keeper;

    public HudArea Hud { get; } = new();

    /// <summary>True when the camera keeps a target in sight and shows it this frame.</summary>
    public bool HasTarget { get; private set; }

    /// <summary>The target's box on the screen (pixels, y up).</summary>
    public Rect TargetBox { get; private set; }

    /// <summary>The target's depth, as a canvas's placement measures it.</summary>
    public float TargetDepth { get; private set; }

    /// <summary>Takes this frame's HUD and where the camera shows its target.</summary>
    public void Begin(UIDrawList list, Screen screen, Camera? camera)
    {
        Hud.Collect(list.Elements, list.Canvases, screen);
        _keeper = camera?.GetComponent<SeeThroughCamera>();
        HasTarget = false;
        if (camera != null && _keeper is { IsActiveAndEnabled: true } && _keeper.TryTargetOnScreen(camera, out var box, out var depth))
        {
            HasTarget = true;
            TargetBox = box;
            TargetDepth = depth;
        }
    }

    /// <summary>
    /// Moves <paramref name="placement"/> of <paramref name="canvas"/>, whose elements are <paramref name="run"/>, out of the
    /// HUD and advances its fade by <paramref name="realDeltaTime"/>; false when it is best not drawn this frame.
    /// </summary>
    public bool Place(Canvas canvas, ref WorldCanvasPlacement placement, ReadOnlySpan<UIElement> run, Screen screen, float realDeltaTime, out bool inTheWay)
    {
        inTheWay = false;
        var bounds = Bounds(placement, run);
        var onto = OntoScreen(bounds, screen);
        var clear = Hud.ClearingShift(new Rect(bounds.X + onto.X, bounds.Y + onto.Y, bounds.Width, bounds.Height), screen, out var clearing);
        var shift = onto + clearing;
        placement = placement with { Shift = placement.Shift + shift };
        var moved = new Rect(bounds.X + shift.X, bounds.Y + shift.Y, bounds.Width, bounds.Height);
        inTheWay = HasTarget && placement.Depth < TargetDepth && HudArea.Meet(moved, TargetBox) && !IsTargets(canvas);
        var goal = inTheWay ? FadedAlpha : 1f;
        var step = realDeltaTime / FadeSeconds;
        canvas.Visibility = canvas.Visibility < goal ? MathF.Min(goal, canvas.Visibility + step) : MathF.Max(goal, canvas.Visibility - step);
        return clear;
    }

    /// <summary>
    /// The move that slides a label standing partly over the screen's edge wholly onto the screen, so its words read
    /// whole (a pad's offer at the bottom left, a sign at the right); a label wholly off the screen, or larger than it,
    /// stays where it is.
    /// </summary>
    public static Vector2 OntoScreen(Rect label, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        float w = screen.Width, h = screen.Height;
        var seen = label.X < w && label.X + label.Width > 0f && label.Y < h && label.Y + label.Height > 0f;
        if (!seen || label.Width > w || label.Height > h)
        {
            return Vector2.Zero;
        }
        var dx = label.X < 0f ? -label.X : MathF.Min(0f, w - (label.X + label.Width));
        var dy = label.Y < 0f ? -label.Y : MathF.Min(0f, h - (label.Y + label.Height));
        return new Vector2(dx, dy);
    }

    /// <summary>The screen rectangle that holds every element of a placed canvas that draws something (an empty box does not count).</summary>
    public static Rect Bounds(in WorldCanvasPlacement placement, ReadOnlySpan<UIElement> run)
    {
        if (run.IsEmpty)
        {
            return default;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var e in run)
        {
            if (!HudArea.DrawsSomething(e.Rect.SceneObject))
            {
                continue;
            }
            var r = placement.ToScreen(e.CanvasRect);
            minX = MathF.Min(minX, r.X);
            minY = MathF.Min(minY, r.Y);
            maxX = MathF.Max(maxX, r.X + r.Width);
            maxY = MathF.Max(maxY, r.Y + r.Height);
        }
        return minX <= maxX ? new Rect(minX, minY, maxX - minX, maxY - minY) : default;
    }

    // A label the target carries (its popups, its bar) is part of what is kept in sight.
    private bool IsTargets(Canvas canvas)
    {
        var target = _keeper?.Target;
        return target != null && canvas.Transform.IsChildOf(target);
    }
}

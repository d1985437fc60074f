/*
 * Turns the "screen" object of a parsed state file into plain values. Of reads the JSON, building
 * its rectangles through BoxOf; HudUnder then uses Box.Meets to pick overlapping HUD boxes. Of
 * fills its lists before returning, so the result outlives the JsonDocument.
 */
using System.Text.Json;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The screen as the state file tells it: the miner's box, the HUD's rectangles and the world labels (pixels, y up).</summary>
internal sealed record ScreenState(ScreenState.Box? Miner, IReadOnlyList<ScreenState.Box> Hud, IReadOnlyList<ScreenState.Label> Labels, IReadOnlyList<string> SeeThrough)
{
    public readonly record struct Box(float X, float Y, float Width, float Height)
    {
        /// <summary>
        /// The overlap must exceed half a pixel on both axes: across, a box from 0 to 10 misses a
        /// wide one starting at 9.5 (9.5 &lt; 9.5 fails) but meets one starting at 9.
        /// </summary>
        public bool Meets(Box b)
            => X < b.X + b.Width - 0.5f && b.X < X + Width - 0.5f && Y < b.Y + b.Height - 0.5f && b.Y < Y + Height - 0.5f;

        public override string ToString() => $"({X:F0}, {Y:F0}, {Width:F0} x {Height:F0})";
    }

    public sealed record Label(string Name, string Text, Box Rect, bool Shown, bool InTheWay, float Visibility);

    public static ScreenState Of(JsonElement state)
    {
        var screen = state.GetProperty("screen");
        // Only the miner may be left out, which gives null; another missing property throws.
        Box? miner = screen.TryGetProperty("miner", out var m) ? BoxOf(m) : null;
        var hud = screen.GetProperty("hud").EnumerateArray().Select(BoxOf).ToList();
        var labels = screen.GetProperty("labels").EnumerateArray().Select(l => new Label(
            l.GetProperty("name").GetString()!,
            l.GetProperty("text").GetString()!,
            BoxOf(l.GetProperty("rect")),
            l.GetProperty("shown").GetBoolean(),
            l.GetProperty("inTheWay").GetBoolean(),
            l.GetProperty("visibility").GetSingle())).ToList();
        var seeThrough = screen.GetProperty("seeThrough").EnumerateArray().Select(e => e.GetString()!).ToList();
        return new ScreenState(miner, hud, labels, seeThrough);
    }

    /// <summary>The HUD rectangles <paramref name="box"/> meets.</summary>
    public IEnumerable<Box> HudUnder(Box box) => Hud.Where(h => h.Meets(box));

    /// <summary>
    /// The array's order is x, y, width, height; a shorter one throws.
    /// </summary>
    private static Box BoxOf(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
}

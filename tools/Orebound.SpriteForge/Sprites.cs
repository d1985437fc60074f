using SkiaSharp;
using static Orebound.SpriteForge.Canvas;

namespace Orebound.SpriteForge;

/// <summary>One sprite: its file name, its size in pixels and how it is drawn (in a 100 × 100 design space).</summary>
internal sealed record Sprite(string Name, int Size, Action<SKCanvas> Draw);

/// <summary>
/// The game's sprites: flat shapes with a dark outline and one highlight, so each reads at 32 pixels. Storage icons
/// (stone, gold), one icon per upgrade level (the bag's two raises, labelled with the new limit; the pick's two, the boots' two), the maximum-level panel, and
/// the badge of a full bag, and the game's own icon (the window's, the packages').
/// </summary>
internal static class Sprites
{
    private const string Outline = "#2b2418";

    public static readonly Sprite[] All =
    [
        new("stone", 64, Stone),
        new("gold", 64, Gold),
        new("bag-1", 64, c => Bag(c, "96")),
        new("bag-2", 64, c => Bag(c, "128")),
        new("pick-1", 64, c => Pick(c, "#c9ccd4", 1)),
        new("pick-2", 64, c => Pick(c, "#f5c518", 2)),
        new("boots-1", 64, c => Boots(c, "#3a8fd0", 1)),
        new("boots-2", 64, c => Boots(c, "#d03a8f", 2)),
        new("max-level", 128, MaxLevel),
        new("full", 64, Full),
        new("icon", 256, Icon),
    ];

    private static void Stone(SKCanvas c)
    {
        Polygon(c, "#9a968f", Outline, 6, (18, 62), (26, 30), (50, 16), (76, 26), (86, 56), (70, 82), (34, 84));
        // The highlight's outline has its own fill colour, so it shows no dark border.
        Polygon(c, "#b9b5ae", "#b9b5ae", 1, (30, 34), (50, 22), (68, 30), (50, 42));
        using var crack = Stroke("#5a5753", 5);
        c.DrawLine(44, 56, 58, 66, crack);
        // Starts where the first line ends; the round caps hide the joint.
        c.DrawLine(58, 66, 66, 60, crack);
    }

    private static void Gold(SKCanvas c)
    {
        Polygon(c, "#f5c518", Outline, 6, (14, 70), (30, 40), (52, 28), (76, 36), (88, 62), (72, 82), (34, 84));
        Polygon(c, "#ffe680", "#ffe680", 1, (32, 46), (50, 34), (66, 40), (48, 52));
        using var glint = Fill("#fffbe6");
        c.DrawCircle(72, 54, 5, glint);
    }

    private static void Bag(SKCanvas c, string label)
    {
        using var body = Fill("#8a5a2b");
        using var edge = Stroke(Outline, 6);
        var sack = new SKRoundRect(new SKRect(18, 34, 82, 90), 20);
        c.DrawRoundRect(sack, body);
        c.DrawRoundRect(sack, edge);
        // Drawn after the sack so that the neck covers the middle of its top edge; the tie then
        // covers the seam.
        Polygon(c, "#a8743e", Outline, 6, (34, 34), (28, 14), (50, 24), (72, 14), (66, 34));
        using var tie = Stroke("#f5c518", 6);
        c.DrawLine(34, 36, 66, 36, tie);
        Label(c, label, 50, 64, 30, "#ffffff");
    }

    private static void Pick(SKCanvas c, string head, int stars)
    {
        using var handle = Stroke("#8a5a2b", 11);
        c.DrawLine(30, 84, 66, 30, handle);
        // Used only for the rims of the discs below; the handle itself gets no outline.
        using var handleEdge = Stroke(Outline, 3);
        using var path = new SKPath();
        path.MoveTo(14, 36);
        // The middle pair is a control point the curve does not reach: halfway along, this edge is
        // at about (51, 18.5). The second curve runs back underneath, and Close joins the left
        // tip.
        path.QuadTo(50, 4, 90, 30);
        path.LineTo(84, 40);
        path.QuadTo(54, 22, 22, 46);
        path.Close();
        using var metal = Fill(head);
        using var edge = Stroke(Outline, 5);
        c.DrawPath(path, metal);
        c.DrawPath(path, edge);
        using var star = Fill("#ffffff");
        for (var i = 0; i < stars; i++)
        {
            // Centres are 14 apart, twice the radius, so discs at 70 and 84 just touch. A third at
            // 98 would run off the right edge.
            c.DrawCircle(70 + i * 14, 80, 7, star);
            c.DrawCircle(70 + i * 14, 80, 7, handleEdge);
        }
    }

    private static void Boots(SKCanvas c, string color, int wings)
    {
        Polygon(c, color, Outline, 6, (30, 14), (58, 14), (58, 60), (86, 68), (86, 86), (26, 86), (26, 60));
        using var sole = Stroke(Outline, 8);
        // Painted over the boot's bottom outline, thickening it to span y 82 to 90.
        c.DrawLine(26, 86, 86, 86, sole);
        using var lace = Stroke("#ffffff", 5);
        c.DrawLine(34, 30, 52, 30, lace);
        c.DrawLine(34, 44, 52, 44, lace);
        for (var i = 0; i < wings; i++)
        {
            // Speed lines behind the heel, one per level.
            using var streak = Stroke("#f5c518", 6);
            // Lines sit at y 50 and 66. Their round caps reach x 23, just meeting the outer edge
            // of the heel's outline.
            c.DrawLine(6, 50 + i * 16, 20, 50 + i * 16, streak);
        }
    }

    private static void MaxLevel(SKCanvas c)
    {
        using var panel = Fill("#2f6fd0");
        using var edge = Stroke("#fff6c8", 5);
        var rect = new SKRoundRect(new SKRect(6, 22, 94, 78), 16);
        c.DrawRoundRect(rect, panel);
        c.DrawRoundRect(rect, edge);
        // Ten points alternate between the star's tips and notches. The top tip rises above the
        // panel, and the lowest tips end at y 40, leaving room for the label centred on 58.
        Polygon(c, "#f5c518", Outline, 3, (50, 2), (56, 16), (72, 16), (60, 25), (64, 40), (50, 31), (36, 40), (40, 25), (28, 16), (44, 16));
        Label(c, "MAX", 50, 58, 30, "#ffffff");
    }

    private static void Full(SKCanvas c)
    {
        using var badge = Fill("#d03a2f");
        using var edge = Stroke("#ffffff", 5);
        var rect = new SKRoundRect(new SKRect(4, 24, 96, 76), 14);
        c.DrawRoundRect(rect, badge);
        c.DrawRoundRect(rect, edge);
        Label(c, "MAX", 50, 51, 34, "#ffffff");
    }

    // The game's icon: a gold nugget under a pick on a dark rounded tile, so it reads on light and dark desktops
    // alike and at 16 pixels still shows a yellow lump and a grey head.
    private static void Icon(SKCanvas c)
    {
        using var tile = Fill("#2a2f3a");
        using var rim = Stroke("#f5c518", 4);
        var rect = new SKRoundRect(new SKRect(4, 4, 96, 96), 20);
        c.DrawRoundRect(rect, tile);
        c.DrawRoundRect(rect, rim);
        Polygon(c, "#9a968f", Outline, 4, (10, 90), (18, 70), (40, 62), (62, 66), (90, 74), (90, 90));
        Polygon(c, "#f5c518", Outline, 4, (26, 78), (36, 56), (54, 48), (72, 54), (80, 72), (64, 86), (38, 88));
        Polygon(c, "#ffe680", "#ffe680", 1, (40, 62), (54, 54), (66, 58), (52, 66));
        using var handle = Stroke("#8a5a2b", 8);
        c.DrawLine(30, 58, 66, 18, handle);
        using var path = new SKPath();
        path.MoveTo(36, 14);
        path.QuadTo(62, 0, 88, 26);
        path.LineTo(82, 32);
        path.QuadTo(60, 16, 42, 22);
        path.Close();
        using var metal = Fill("#c9ccd4");
        using var edge = Stroke(Outline, 4);
        c.DrawPath(path, metal);
        c.DrawPath(path, edge);
    }
}

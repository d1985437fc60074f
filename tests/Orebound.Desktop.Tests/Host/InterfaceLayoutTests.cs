/*
 * Lays out the real first level headlessly at several window sizes and interface percentages and
 * measures the screen rectangles of its interface. Level1 builds and settles a run, the tests
 * collect named rectangles from it, and AssertOnScreen and AssertApart judge them. HUD parts are
 * measured by what they draw, the menu's rows by their own RectTransform. The caller of Level1
 * owns the run and disposes it.
 */
using Game.MenuSystem;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Host;

/// <summary>
/// The first level's HUD, the pause menu and its Controls page at every interface size and in small, large, tall
/// and wide windows: everything lies on the screen, the HUD's parts and the menu's rows stay clear of each other.
/// </summary>
public class InterfaceLayoutTests
{
    /// <summary>
    /// In pixels: parts may overlap or run over the edge by up to this much, so fractions left by
    /// scaling do not fail a case.
    /// </summary>
    private const float Slack = 0.5f;

    private static readonly (int Width, int Height)[] Windows = [(640, 360), (1280, 720), (1920, 1080), (405, 720), (2560, 1080)];
    /// <summary>
    /// Five windows by three percentages make 15 HUD cases; the menu doubles them to 30 with and
    /// without the live reload row.
    /// </summary>
    private static readonly int[] Percents = [100, 150, 200];

    public static TheoryData<int, int, int> Sizes()
    {
        var sizes = new TheoryData<int, int, int>();
        foreach (var (w, h) in Windows)
        {
            foreach (var percent in Percents)
            {
                sizes.Add(w, h, percent);
            }
        }
        return sizes;
    }

    // The menu with and without the live reload's row (a build run from the repository shows it).
    public static TheoryData<int, int, int, bool> MenuSizes()
    {
        var sizes = new TheoryData<int, int, int, bool>();
        foreach (var (w, h) in Windows)
        {
            foreach (var percent in Percents)
            {
                sizes.Add(w, h, percent, false);
                sizes.Add(w, h, percent, true);
            }
        }
        return sizes;
    }

    private static string Content => Path.Combine(VirtualDisplay.RepositoryRoot(), "content");

    /// <summary>
    /// Sets the offer before the run starts but the percentage after it, so the 40 frames also give
    /// the layout time to take up the new size.
    /// </summary>
    private static HeadlessRun Level1(int width, int height, int percent, bool liveReloadOffered = false)
    {
        var run = new HeadlessRun(scene: 0, content: Content, width: width, height: height,
            beforeStart: liveReloadOffered ? world => world.Get<Orebound.Engine.Content.Live.LiveReload>().IsOffered = true : null);
        run.World.Get<InterfaceScale>().Percent = percent;
        run.Frames(40); // the hint has slid in

        return run;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_HUD_lies_on_the_screen_and_its_parts_stay_clear_of_each_other(int width, int height, int percent)
    {
        using var run = Level1(width, height, percent);
        var parts = new List<(string Name, Rect Rect)>();
        foreach (var canvas in ScreenCanvases(run.World))
        {
            // Only direct children count as parts, and parts of all screen canvases share one
            // list, so overlaps between two canvases are found as well.
            foreach (var child in canvas.Transform.Children)
            {
                // A part is what it draws: a holder of panels yet to come (the bonus timers) takes no room.
                if (child.SceneObject.ActiveInHierarchy && Drawn(child.SceneObject) is { } drawn && !CoversTheScreen(drawn, width, height))
                {
                    // Children that cover the screen were left out above: they would overlap each
                    // other part and fail AssertApart.
                    parts.Add((child.SceneObject.Name, drawn));
                }
            }
        }
        // These two lookups keep the layout checks from passing on an empty or half-built HUD.
        Assert.Contains(parts, p => p.Name == "First Steps");
        Assert.Contains(parts, p => p.Name == "Pause Button");
        AssertOnScreen(parts, width, height);
        AssertApart(parts);
    }

    [Theory]
    [MemberData(nameof(MenuSizes))]
    public void The_pause_menu_and_its_Controls_page_lie_on_the_screen_row_by_row(int width, int height, int percent, bool liveReloadOffered)
    {
        using var run = Level1(width, height, percent, liveReloadOffered);
        run.Pointers.Press(run.Next, Key.Escape);
        run.Frames(2);
        // Makes sure the two halves of MenuSizes really measure different cards.
        Assert.Equal(liveReloadOffered, run.Find("Live Reload").ActiveSelf);
        AssertPage(run.Find("Card"), width, height);

        run.Component<ControlsPage>().Open();
        run.Frames(2);
        // Looked up through its page, because the menu's own card has the same name.
        AssertPage(run.Find("Controls Page").Transform.Find("Card")!.SceneObject, width, height);
    }

    [Fact]
    public void The_menu_grows_with_the_interface_size_where_the_window_has_room()
    {
        // Each call disposes its run on return, so the two heights come from separate runs.
        static float Card(int percent)
        {
            using var run = Level1(1920, 1080, percent);
            run.Pointers.Press(run.Next, Key.Escape);
            run.Frames(2);
            return run.Find("Card").GetComponent<RectTransform>()!.ScreenRect.Height;
        }
        var (at100, at200) = (Card(100), Card(200));
        // The percentage doubles but only a quarter more height is asked for, as the card must
        // still fit: a card of 600 pixels at 100 percent has to measure over 750 and at most 1080
        // at 200.
        Assert.True(at200 > at100 * 1.25f, $"{at100} -> {at200}");
        Assert.True(at200 <= 1080f);
    }

    /// <summary>
    /// Direct children are the rows and must stay apart; the card and its active descendants need
    /// only lie on the screen, since a label rightly overlaps the button that holds it.
    /// </summary>
    private static void AssertPage(SceneObject card, int width, int height)
    {
        var rows = new List<(string Name, Rect Rect)>();
        foreach (var child in card.Transform.Children)
        {
            // The object named Focus is left out of the rows, but the on-screen check below still
            // includes it.
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.Name != "Focus" && child.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rows.Add((child.SceneObject.Name, rect.ScreenRect));
            }
        }
        var all = new List<(string, Rect)> { (card.Name, card.GetComponent<RectTransform>()!.ScreenRect) };
        var rects = new List<RectTransform>();
        card.GetComponentsInChildren(rects);
        all.AddRange(rects.Where(r => r.SceneObject.ActiveInHierarchy).Select(r => (r.SceneObject.Name, r.ScreenRect)));
        AssertOnScreen(all, width, height);
        AssertApart(rows);
    }

    private static IEnumerable<Canvas> ScreenCanvases(World world)
    {
        var objects = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(objects);
        // The pattern also drops objects without a Canvas, as null does not match it. Nested
        // canvases are dropped because their root already reaches them through its children;
        // counted twice they would overlap themselves.
        return objects.Select(o => o.GetComponent<Canvas>()).Where(c => c is { IsScreenOverlay: true, Enabled: true } && c.SceneObject.ActiveInHierarchy && c.IsRootCanvas)!;
    }

    /// <summary>The rectangle around every picture and label the object and its children show, or null when they show none.</summary>
    private static Rect? Drawn(SceneObject part)
    {
        var graphics = new List<Graphic>();
        part.GetComponentsInChildren(graphics);
        Rect? all = null;
        // Graphics with zero alpha draw nothing, so they do not widen the part.
        foreach (var g in graphics.Where(g => g.Enabled && g.SceneObject.ActiveInHierarchy && g.Color.a > 0f))
        {
            var r = g.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // The first rectangle is taken as it is, so the union is not stretched to the origin.
            // After that corners are merged: (10,10)-(50,30) with (40,20)-(90,60) gives
            // (10,10)-(90,60).
            all = all is not { } a ? r : Rect.FromMinMax(System.Numerics.Vector2.Min(a.Min, r.Min), System.Numerics.Vector2.Max(a.Max, r.Max));
        }
        return all;
    }

    /// <summary>
    /// Looks at size alone, not position, with one pixel of tolerance: 639 by 359 covers a 640 by
    /// 360 window.
    /// </summary>
    private static bool CoversTheScreen(Rect r, int width, int height) => r.Width >= width - 1f && r.Height >= height - 1f;

    private static void AssertOnScreen(IEnumerable<(string Name, Rect Rect)> parts, int width, int height)
    {
        foreach (var (name, r) in parts)
        {
            Assert.True(r.X >= -Slack && r.Y >= -Slack && r.X + r.Width <= width + Slack && r.Y + r.Height <= height + Slack,
                $"'{name}' at {r} runs off the {width}x{height} screen");
        }
    }

    private static void AssertApart(List<(string Name, Rect Rect)> parts)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself.
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // The shared length on an axis is the nearer right edge minus the farther left
                // edge, negative across a gap. Both axes must share more than Slack: spans 10 to
                // 50 and 49.8 to 90 share 0.2 and pass.
                var overlap = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > Slack
                    && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > Slack;
                Assert.False(overlap, $"'{parts[i].Name}' {a} and '{parts[j].Name}' {b} overlap");
            }
        }
    }
}

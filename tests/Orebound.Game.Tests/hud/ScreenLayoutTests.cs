using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>
/// The first level's screen at every window size, with everything shown at once (counters, the pause button, a bonus
/// panel and popup, the hint, the menu, the loading panel): each piece lies whole on the screen, and the pieces held
/// to the corners and edges keep clear of each other.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 }, { 720, 1280 }, { 2560, 1080 } };

    private static Rect On(FirstLevelScreen s, string path) => s.Find<RectTransform>(path).ScreenRect;

    private static bool Overlap(Rect a, Rect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_piece_of_the_screen_is_whole_and_the_corner_pieces_keep_clear_of_each_other(int width, int height)
    {
        using var s = new FirstLevelScreen(width, height, "PlayerDefault");
        s.Find<BonusUI>("Bonus Display").ShowMessage(20, "Speed boost!", true);
        s.World.RunFrames(30, FirstLevelScreen.Frame); // the panel has slid in, the popup has popped

        var hud = new Dictionary<string, Rect>
        {
            ["stone counter"] = On(s, "HUD/Stone Counter"),
            ["gold counter"] = On(s, "HUD/Gold Counter"),
            ["pause button"] = On(s, "Pause Menu/Pause Button"),
            ["hint"] = On(s, "HUD/First Steps"),
            ["bonus panel"] = s.Find<RectTransform>("Bonus Display/Timers").Transform.Children.Select(c => c.SceneObject).First(o => o.ActiveSelf).GetComponent<RectTransform>()!.ScreenRect,
            ["bonus popup"] = s.Find<RectTransform>("Bonus Display/Popups").Transform.Children.Select(c => c.SceneObject).First(o => o.ActiveSelf).GetComponent<RectTransform>()!.ScreenRect,
        };
        s.Press(Key.Escape);
        s.Find<Orebound.Engine.UI.Slider>("Loading Screen/Panel/Bar").SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        var shown = new Dictionary<string, Rect>(hud)
        {
            ["menu card"] = On(s, "Pause Menu/Panel/Card"),
            ["loading bar"] = On(s, "Loading Screen/Panel/Bar"),
            ["loading title"] = On(s, "Loading Screen/Panel/Title"),
        };

        foreach (var (name, r) in shown)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{name} at {width}x{height} is whole on the screen: {r}");
        }
        var names = hud.Keys.ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            for (var j = i + 1; j < names.Length; j++)
            {
                Assert.False(Overlap(hud[names[i]], hud[names[j]]), $"{names[i]} {hud[names[i]]} and {names[j]} {hud[names[j]]} overlap at {width}x{height}");
            }
        }
    }
}

using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>
/// The first level's screen at every window size, with everything shown at once (the objective line, the full bag's
/// meter and its badge, the pause button, a bonus panel and popup, the hint, the gate's popup, the menu, the loading
/// panel as the title card): each piece lies whole on the screen, and the pieces held to the corners and edges keep
/// clear of each other.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 }, { 720, 1280 }, { 405, 720 }, { 2560, 1080 } };

    private static Rect On(FirstLevelScreen s, string path) => s.Find<RectTransform>(path).ScreenRect;

    private static bool Overlap(Rect a, Rect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_piece_of_the_screen_is_whole_and_the_corner_pieces_keep_clear_of_each_other(int width, int height)
    {
        using var s = new FirstLevelScreen(width, height, "PlayerDefault");
        var stones = s.World.Assets.OfType<global::Game.ItemSystem.PickableStorage>().Single(x => x.Name == "Stones");
        stones.AddResorse(stones.Members[0], 64, null); // a full bag: its badge shows at the meter's end
        s.Find<BonusUI>("Bonus Display").ShowMessage(20, "Speed boost!", true);
        s.World.RunFrames(30, FirstLevelScreen.Frame); // the panel has slid in, the popup has popped

        var hud = new Dictionary<string, Rect>
        {
            ["objective line"] = On(s, "HUD/Objective"),
            ["bag meter"] = On(s, "HUD/Bag Meter"),
            ["full badge"] = On(s, "HUD/Bag Meter/Full"),
            ["pause button"] = On(s, "Pause Menu/Pause Button"),
            ["hint"] = On(s, "HUD/First Steps"),
            ["bonus panel"] = s.Find<RectTransform>("Bonus Display/Timers").Transform.Children.Select(c => c.SceneObject).First(o => o.ActiveSelf).GetComponent<RectTransform>()!.ScreenRect,
            ["bonus popup"] = s.Find<RectTransform>("Bonus Display/Popups").Transform.Children.Select(c => c.SceneObject).First(o => o.ActiveSelf).GetComponent<RectTransform>()!.ScreenRect,
        };
        Assert.True(s.Find<RectTransform>("HUD/Bag Meter/Full").SceneObject.ActiveSelf, "the bag is full");
        s.Find<RectTransform>("HUD/Gate Popup").SceneObject.SetActive(true);
        s.World.RunFrames(20, FirstLevelScreen.Frame);
        var gatePopup = On(s, "HUD/Gate Popup");
        s.Press(Key.Escape);
        s.Find<Orebound.Engine.UI.Slider>("Loading Screen/Panel/Bar").SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        s.Find<RectTransform>("Loading Screen/Panel/Line").SceneObject.SetActive(true);
        s.Find<RectTransform>("Loading Screen/Panel/Prompt").SceneObject.SetActive(true);
        var shown = new Dictionary<string, Rect>(hud)
        {
            ["gate popup"] = gatePopup,
            ["menu card"] = On(s, "Pause Menu/Panel/Card"),
            ["loading bar"] = On(s, "Loading Screen/Panel/Bar"),
            ["loading title"] = On(s, "Loading Screen/Panel/Title"),
            ["title card's line"] = On(s, "Loading Screen/Panel/Line"),
            ["title card's prompt"] = On(s, "Loading Screen/Panel/Prompt"),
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
        // The gate's popup comes in the middle, where a bonus's popup may come too (rarely at once); never on the corners.
        foreach (var name in names.Where(n => n != "bonus popup"))
        {
            Assert.False(Overlap(gatePopup, hud[name]), $"gate popup {gatePopup} and {name} {hud[name]} overlap at {width}x{height}");
        }
    }
}

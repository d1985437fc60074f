using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>
/// The first level toured at three window sizes, the miner put down every two metres over the floor with the bonus
/// panel and the first steps showing: wherever it stands, the miner and every world-space label (the sites' counters,
/// the station's offer, the trading post's sign) are drawn clear of the screen's own UI.
/// </summary>
public sealed class WorldLabelLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 450 }, { 405, 720 } };

    private static readonly LayerMask Solid = LayerMask.GetMask("Default", "Blocks");

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Wherever_the_miner_stands_it_and_every_label_are_clear_of_the_screen_s_own_ui(int width, int height)
    {
        using var s = new FirstLevelScreen(width, height, "PlayerDefault");
        s.World.RunFrames(300, FirstLevelScreen.Frame); // the level's title card covers it all until it goes by itself
        s.Find<BonusUI>("Bonus Display").ShowMessage(3600, "Speed boost!", false);
        var list = new UIDrawList();
        var layout = new WorldLabelLayout();
        var camera = s.World.Get<RenderRegistry>().MainCamera!;
        var moved = 0;
        var spots = 0;

        for (var x = -14f; x <= 14f; x += 2f)
        {
            for (var z = -14f; z <= 14f; z += 2f)
            {
                if (Physics.CheckSphere(new Vector3(x, 0.9f, z), 0.5f, Solid, QueryTriggers.Ignore))
                {
                    continue; // in the rock or a wall: nowhere the miner stands
                }
                spots++;
                s.Miner.Transform.Position = new Vector3(x, 0f, z);
                s.World.RunFrames(60, FirstLevelScreen.Frame); // the camera catches up

                list.Refresh(s.World);
                layout.Begin(list, s.World.Screen, camera);
                Assert.True(layout.HasTarget);
                Assert.False(layout.Hud.Overlaps(layout.TargetBox), $"the miner at ({x}, {z}) {layout.TargetBox} under the HUD at {width}x{height}: {string.Join(", ", layout.Hud.Rects.Where(r => HudArea.Meet(r, layout.TargetBox)))}");
                var elements = list.Elements;
                foreach (var range in list.Canvases)
                {
                    var run = elements.Slice(range.Start, range.Count);
                    if (!WorldCanvasPlacement.TryPlaceOnScreen(range.Canvas, camera, run[0].CanvasRect, s.World.Screen, out var placement))
                    {
                        continue;
                    }
                    var before = WorldLabelLayout.Bounds(placement, run);
                    if (!layout.Place(range.Canvas, ref placement, run, s.World.Screen, 0f, out _))
                    {
                        continue; // not drawn this frame
                    }
                    var after = WorldLabelLayout.Bounds(placement, run);
                    Assert.False(layout.Hud.Overlaps(after), $"{range.Canvas.Name} {after} under the HUD with the miner at ({x}, {z}) at {width}x{height}");
                    moved += before != after ? 1 : 0;
                }
            }
        }

        Assert.True(spots > 100, $"{spots} places toured");
        Assert.True(moved > 0, "some label came under the HUD and was moved out");
        Assert.True(layout.Hud.Rects.Count >= 5, "the counters, the pause button, the bonus panel and the hint are all HUD");
    }

    /// <summary>Lays this frame's world labels out as the window does, <paramref name="seconds"/> of frames long; the station panel's last placing.</summary>
    private static (bool InTheWay, float Visibility) StationPanelOver(FirstLevelScreen s, WorldLabelLayout layout, float seconds)
    {
        var list = new UIDrawList();
        var camera = s.World.Get<RenderRegistry>().MainCamera!;
        var result = (false, 1f);
        for (var f = 0; f < (int)(seconds * 60); f++)
        {
            s.World.RunFrame(FirstLevelScreen.Frame);
            list.Refresh(s.World);
            layout.Begin(list, s.World.Screen, camera);
            var elements = list.Elements;
            foreach (var range in list.Canvases)
            {
                var run = elements.Slice(range.Start, range.Count);
                if (WorldCanvasPlacement.TryPlaceOnScreen(range.Canvas, camera, run[0].CanvasRect, s.World.Screen, out var placement)
                    && layout.Place(range.Canvas, ref placement, run, s.World.Screen, FirstLevelScreen.Frame, out var inTheWay)
                    && range.Canvas.Transform.Parent?.SceneObject.Name == "Upgrade Station")
                {
                    result = (inTheWay, range.Canvas.Visibility);
                }
            }
        }
        return result;
    }

    [Fact]
    public void The_station_s_panel_fades_while_the_miner_stands_behind_it_and_comes_back_when_it_walks_on()
    {
        using var s = new FirstLevelScreen(1280, 720, "PlayerDefault");
        var layout = new WorldLabelLayout();
        var station = s.Root("Upgrade Station").Transform.Position;

        s.Miner.Transform.Position = station + new Vector3(0f, 0f, 1.8f); // north of it: the camera looks over the panel
        var behind = StationPanelOver(s, layout, 1.5f);
        Assert.Equal((true, WorldLabelLayout.FadedAlpha), behind);

        s.Miner.Transform.Position = station + new Vector3(0f, 0f, -3f);
        var before = StationPanelOver(s, layout, 1.5f);
        Assert.Equal((false, 1f), before);
    }
}

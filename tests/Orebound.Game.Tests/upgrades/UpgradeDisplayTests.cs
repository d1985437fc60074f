/*
 * Tests the upgrade panel and its blocks directly, with no station or storage involved. The
 * constructor wires a panel with a header area, a spaced row and a hidden maximum area, then
 * starts a scene holding only that panel. Tests spawn blocks and hand them over as one pair, the
 * header as key and the cost blocks as value, which is the shape Add takes. Destruction is checked
 * only after a frame has run, because it completes at the end of the frame.
 */
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.upgrades;

public sealed class UpgradeDisplayTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UpgradeMainUI _panel;
    private readonly Sprite _picture = new() { Name = "Picture" };

    public UpgradeDisplayTests()
    {
        var panel = TestWorld.Make("Panel");
        var header = TestWorld.Child(panel, "Header", new RectTransform());
        var blocks = TestWorld.Child(panel, "Blocks", new RectTransform(), new RowLayout { Spacing = 10 });
        var max = TestWorld.Child(panel, "Max", new RectTransform());
        // Starts inactive so that the maximum test can see it switched on.
        max.SetActive(false);
        _panel = (UpgradeMainUI)panel.AddComponent(new UpgradeMainUI
        {
            HeaderParent = header.Transform,
            BlocksParent = blocks.GetComponent<RectTransform>(),
            MaxLvlUI = max.GetComponent<RectTransform>(),
        });
        _t.Start(0, new[] { typeof(UpgradeMainUI).Assembly }, new Orebound.Engine.Scenes.CodeScene("Display", s => s.Add(panel)));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Only the width varies, since the row places its blocks by width; the icon starts with the
    /// shared picture so a test can tell whether Init replaced it.
    /// </summary>
    private UpgradeBlockUI Block(string name, float width = 60)
    {
        var block = _t.Spawn(name, new RectTransform { SizeDelta = new System.Numerics.Vector2(width, 30) });
        var image = (Image)TestWorld.Child(block, "Icon").AddComponent(new Image { Sprite = _picture });
        var text = (Text)TestWorld.Child(block, "Text").AddComponent(new Text());
        return (UpgradeBlockUI)block.AddComponent(new UpgradeBlockUI { IconUI = image, TextUI = text });
    }

    [Fact]
    public void A_block_without_an_icon_keeps_its_template_picture()
    {
        var block = Block("B");
        block.Init("12", null);
        Assert.Same(_picture, block.IconUI!.Sprite);
        Assert.Equal("12", block.TextUI!.Value);
        var gold = new Sprite { Name = "Gold" };
        // The second Init shows that a given icon does replace the picture, so the check above
        // does not pass merely because icons are ignored.
        block.Init("3", gold);
        Assert.Same(gold, block.IconUI.Sprite);
    }

    [Fact]
    public void Added_blocks_are_parented_in_order_keep_their_local_placement_and_line_up_side_by_side()
    {
        var header = Block("Header");
        // Set before the panel takes the block; the same numbers are expected as its local
        // position afterwards, so Add must not reset the placement.
        header.Transform.Position = new System.Numerics.Vector3(500, 500, 0);
        var a = Block("A", width: 60);
        var b = Block("B", width: 40);

        _panel.Add(new KeyValuePair<Transform, Transform[]>(header.Transform, new[] { a.Transform, b.Transform }));

        Assert.Same(_panel.HeaderParent, header.Transform.Parent);
        Assert.Same(header.Transform, _panel.Header);
        Assert.Equal(new[] { a.Transform, b.Transform }, _panel.blocksList);
        // Compares the whole child list, so a stray or reordered child in the row fails as well.
        Assert.Equal(new[] { a.Transform, b.Transform }, _panel.BlocksParent!.Transform.Children);
        Assert.Equal(new System.Numerics.Vector3(500, 500, 0), header.Transform.LocalPosition);
        var ra = a.GetComponent<RectTransform>()!;
        var rb = b.GetComponent<RectTransform>()!;
        Assert.Equal(-55f, ra.AnchoredPosition.X); // 60 + 10 + 40 = 110 wide, centred
        // The second block begins after the first one's width and the spacing: -55 + 60 + 10 = 15.
        // Both numbers are left edges measured from the centre of the row.
        Assert.Equal(15f, rb.AnchoredPosition.X);
    }

    [Fact]
    public void Clear_destroys_what_is_shown_and_a_second_clear_does_nothing()
    {
        var header = Block("Header");
        var a = Block("A");
        _panel.Add(new KeyValuePair<Transform, Transform[]>(header.Transform, new[] { a.Transform }));
        _panel.Clear();
        // Runs in the same frame as the first call, before destruction has completed, so Clear
        // must cope with blocks already on their way out.
        _panel.Clear();
        _t.RunFrames(1);
        Assert.True(header.SceneObject.IsDestroyed && a.SceneObject.IsDestroyed);
        Assert.Empty(_panel.blocksList);
        Assert.Empty(_panel.BlocksParent!.Transform.Children);
    }

    [Fact]
    public void The_maximum_clears_the_step_hides_the_header_area_and_shows_its_panel()
    {
        var header = Block("Header");
        var a = Block("A");
        _panel.Add(new KeyValuePair<Transform, Transform[]>(header.Transform, new[] { a.Transform }));
        // No Clear comes first: SetMaxLVLUI has to remove the shown step itself.
        _panel.SetMaxLVLUI();
        _t.RunFrames(1);
        Assert.True(a.SceneObject.IsDestroyed && header.SceneObject.IsDestroyed);
        // The header's parent is switched off as a whole, not just emptied.
        Assert.False(_panel.HeaderParent!.SceneObject.ActiveSelf);
        Assert.True(_panel.MaxLvlUI!.SceneObject.ActiveSelf);
    }
}

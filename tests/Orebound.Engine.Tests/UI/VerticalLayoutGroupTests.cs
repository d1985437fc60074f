/*
 * Checks that a vertical layout group places its active children one after another by height, from
 * the top or from the bottom, closes the gap of a hidden one and leaves X alone.
 */
using System.Numerics;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

public sealed class VerticalLayoutGroupTests : TestWorld
{
    public VerticalLayoutGroupTests()
    {
        World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Level", _ => { }) });
        World.Scenes.LoadScene(0);
    }

    [Theory]
    [InlineData(false, new[] { -4f, -54f, -124f })]
    [InlineData(true, new[] { 4f, 54f, 124f })]
    public void Active_children_stack_by_their_heights_and_hidden_ones_leave_no_gap(bool fromBottom, float[] places)
    {
        var column = Make("Column", new RectTransform(), new VerticalLayoutGroup { Spacing = 10f, Padding = 4f, FromBottom = fromBottom });
        // From the bottom, the first shown row sits at the padding, 4, the next at 4 + 40 + 10 =
        // 54 and the last at 54 + 60 + 10 = 124. The hidden row's 25 and its spacing add nothing.
        var heights = new[] { 40f, 25f, 60f, 30f };
        var rows = heights.Select((h, i) => Child(column, $"Row {i}", new RectTransform { SizeDelta = new Vector2(100f, h), AnchoredPosition = new Vector2(7f, 0f) })).ToList();
        rows[1].SetActive(false);
        Add(column);

        World.RunFrame(0.1f);

        var shown = new[] { rows[0], rows[2], rows[3] }.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        Assert.Equal(places, shown.Select(p => p.Y));
        Assert.All(shown, p => Assert.Equal(7f, p.X));
    }
}

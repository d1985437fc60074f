/*
 * Checks that a Slider keeps its value within its range, sizes its fill to match, and reports
 * changes to listeners.
 */
using System.Numerics;
using Orebound.Engine.Tests.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// 120 is clamped to 100, 29.6 is rounded to 30 for whole numbers, and NaN ends at the minimum.
    /// The fill is the share of the range: (12.5 - 10) / (20 - 10) = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 30f, 30f, 0.3f)]
    [InlineData(0f, 100f, false, 120f, 100f, 1f)]
    [InlineData(0f, 100f, false, -5f, 0f, 0f)]
    [InlineData(0f, 100f, true, 29.6f, 30f, 0.3f)]
    [InlineData(10f, 20f, false, 12.5f, 12.5f, 0.25f)]
    [InlineData(0f, 1f, false, float.NaN, 0f, 0f)]
    public void The_value_stays_in_range_and_the_fill_follows_it(float min, float max, bool whole, float set, float expected, float fill)
    {
        using var f = new SceneFixture();
        var (root, _) = UIBuilder.OverlayCanvas(f);
        var bar = UIBuilder.Box(root, "Bar", 0f, 0f, 200f, 20f);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillRect = UIBuilder.Element(bar.SceneObject, "Fill", r => r.Stretch());
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(fill, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(fill, 1f), slider.FillRect.AnchorMax);
        // The fill's width comes from its anchors alone, so 0.3 of the 200-wide bar gives 60.
        Assert.Equal(200f * fill, slider.FillRect.Size.X, 3);
    }

    [Fact]
    public void The_change_event_fires_only_on_a_change()
    {
        using var f = new SceneFixture();
        var obj = f.Add(new SceneObject("Slider"));
        var slider = obj.AddComponent<Slider>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        // The repeated 0.5 is silent, and 7 is heard as the clamped value 1.
        Assert.Equal([0.5f, 1f], heard);
    }
}

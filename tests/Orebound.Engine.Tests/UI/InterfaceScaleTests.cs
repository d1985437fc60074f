/*
 * Checks how the interface size percentage changes the scale of a canvas, and how the stored
 * percentage is read back after a restart. Hud adds a canvas whose design size matches a 1280 by
 * 720 window, and the tests set the window size or percentage before reading the resulting scale.
 * The last test writes preferences, restarts the world and inspects the value, an unrelated
 * setting and the log.
 */
using System.Numerics;
using Orebound.Engine.UI;
using Orebound.Testing;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>The player's interface size on the canvases that follow it: larger as far as their layout fits, kept, and a damaged setting costs only itself.</summary>
public sealed class InterfaceScaleTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// MinimumArea is the space in canvas units that must stay visible; it is what caps the scale
    /// at high percentages.
    /// </summary>
    private Canvas Hud(bool scaled = true)
    {
        var canvas = new Canvas { ReferenceResolution = new Vector2(1280f, 720f), InterfaceScaled = scaled, MinimumArea = new Vector2(760f, 420f) };
        _test.World.Scenes.ActiveScene.Add(TestWorld.Make("HUD", canvas));
        return canvas;
    }

    /// <summary>
    /// At 1280 by 720 and 200 percent the wish is 2, but the minimum area allows at most the
    /// smaller of 1280 / 760 = 1.684 and 720 / 420 = 1.714, so the width sets the result. At 640 by
    /// 360 the same limit is 640 / 760 = 0.842.
    /// </summary>
    [Theory]
    // window, percent, pixels per unit
    [InlineData(1280, 720, 100, 1f)]
    [InlineData(1280, 720, 150, 1.5f)]
    [InlineData(1280, 720, 200, 1.6842105f)] // the 420 units the layout needs still fit the 720 rows
    [InlineData(1920, 1080, 200, 2.5263157f)]
    [InlineData(640, 360, 100, 0.5f)]
    [InlineData(640, 360, 200, 0.84210527f)]
    public void A_scaled_canvas_grows_with_the_setting_until_its_layout_no_longer_fits(int width, int height, int percent, float expected)
    {
        // The canvas exists before the window and the percentage change, so its scale has to
        // follow later changes.
        var canvas = Hud();
        _test.World.Screen.SetSize(width, height);
        _test.World.Get<InterfaceScale>().Percent = percent;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.RootRect.Width >= 760f - 0.01f && canvas.RootRect.Height >= 420f - 0.01f, $"{canvas.RootRect}");
    }

    [Fact]
    public void A_canvas_that_does_not_follow_the_setting_keeps_its_design()
    {
        var canvas = Hud(scaled: false);
        _test.World.Get<InterfaceScale>().Percent = 200;
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Theory]
    [InlineData(150, 150, null)]
    [InlineData(99, 100, "Settings: InterfaceScale holds 99: expected 100 to 200 (percent); the interface takes 100 %")]
    [InlineData(201, 100, "Settings: InterfaceScale holds 201: expected 100 to 200 (percent); the interface takes 100 %")]
    public void The_size_is_kept_and_one_out_of_range_costs_only_itself(int stored, int read, string? said)
    {
        _test.World.Prefs.SetInt(InterfaceScale.PrefsKey, stored);
        // A second, valid entry shows that a rejected size leaves the other settings intact.
        _test.World.Prefs.SetInt("Volume", 42);
        _test.World.Prefs.Flush();
        _test.Restart();
        Assert.Equal(read, _test.World.Get<InterfaceScale>().Percent);
        Assert.Equal(42, _test.World.Prefs.GetInt("Volume"));
        // The row without a message checks only the values, not that the log is silent.
        if (said != null)
        {
            Assert.Contains(said, _test.Log);
        }
    }
}

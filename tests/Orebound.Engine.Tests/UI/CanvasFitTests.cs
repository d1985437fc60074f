using System.Numerics;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>A menu's canvas fits its design inside any window; the HUD's follows a blend of the sides.</summary>
public sealed class CanvasFitTests : TestWorld
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(720, 1280, 0.5625f)] // a tall window: the width limits
    [InlineData(2560, 720, 1f)]      // a wide one: the height limits
    [InlineData(1920, 1080, 1.5f)]
    public void The_design_area_fits_inside_the_window(int width, int height, float scale)
    {
        World.Screen.SetSize(width, height);
        var canvas = new Canvas { ReferenceResolution = new Vector2(1280f, 720f), ScaleMode = CanvasScaleMode.Fit };
        Add(Make("Menu", canvas, new RectTransform()));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.True(canvas.RootRect.Width >= 1280f - 0.01f && canvas.RootRect.Height >= 720f - 0.01f, canvas.RootRect.ToString());
    }

    [Fact]
    public void Matching_a_blend_of_the_sides_stays_the_default()
    {
        World.Screen.SetSize(2560, 720);
        var canvas = new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 0.5f };
        Add(Make("HUD", canvas, new RectTransform()));
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
    }
}

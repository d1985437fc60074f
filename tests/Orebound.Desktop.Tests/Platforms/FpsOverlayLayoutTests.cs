using Orebound.Desktop.Platforms.Window;
using Xunit;

namespace Orebound.Desktop.Tests.Platforms;

public class FpsOverlayLayoutTests
{
    // The readout's line is about 32 font pixels wide per pixel of size ("FPS 240   4.2 ms   shapes 3120 / 3300 ...").
    private const float LineWidth = 32f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(320, 240)] // a small window: the line would be cut off at the design size
    [InlineData(200, 600)] // narrow and tall
    [InlineData(3840, 2160)]
    public void The_readout_fits_inside_the_window_whatever_its_size(int width, int height)
    {
        var layout = FpsOverlayLayout.For(width, height, LineWidth);
        var box = layout.Box;
        Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= width && box.Bottom <= height, $"{box} in {width}x{height}");
        Assert.True(layout.TextX + layout.FontSize * LineWidth <= box.Right + 0.01f, "the text ends inside its box");
    }

    [Fact]
    public void The_letters_grow_with_a_larger_window_and_shrink_with_a_smaller_one()
    {
        var design = FpsOverlayLayout.For(1280, 720, LineWidth).FontSize;
        Assert.Equal(FpsOverlayLayout.DesignFontSize, design);
        Assert.True(FpsOverlayLayout.For(2560, 1440, LineWidth).FontSize > design * 1.9f);
        Assert.True(FpsOverlayLayout.For(640, 360, LineWidth).FontSize < design);
    }
}

using System.Numerics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>A world label over the screen's edge is slid onto it to be read whole; one out of sight stays out of sight.</summary>
public sealed class WorldLabelOnScreenTests
{
    // Each: the label's box on a 1280 x 720 screen (pixels, y up) and the move expected.
    public static TheoryData<Rect, Vector2> Cases => new()
    {
        { new Rect(100, 100, 300, 60), Vector2.Zero },               // wholly on the screen
        { new Rect(-60, 100, 300, 60), new Vector2(60, 0) },         // over the left edge (a pad's words)
        { new Rect(1100, 100, 300, 60), new Vector2(-120, 0) },      // over the right edge (a sign)
        { new Rect(500, -20, 300, 60), new Vector2(0, 20) },         // over the bottom
        { new Rect(-40, 690, 300, 60), new Vector2(40, -30) },       // over a corner
        { new Rect(-400, 100, 300, 60), Vector2.Zero },              // wholly off: out of sight stays out
        { new Rect(-10, 100, 1400, 60), Vector2.Zero },              // wider than the screen: nowhere to slide it
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_over_the_edge_slides_onto_the_screen(Rect label, Vector2 expected)
    {
        var screen = new Screen();
        screen.SetSize(1280, 720);
        Assert.Equal(expected, WorldLabelLayout.OntoScreen(label, screen));
    }
}

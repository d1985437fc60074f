/*
 * Checks how a rectangle is placed from its anchors, pivot, position and size. The table of
 * layouts calls the static RectTransform.Layout directly, with no scene, while the other tests
 * build a canvas in a SceneFixture and read the results back from the components. The overlay
 * canvases use a reference resolution of 1280 x 720, so an expected pixel value is the value in
 * canvas units times the scale factor. The world-space test builds its canvas by hand, and there
 * the object's own position and scale turn canvas units into world units.
 */
using System.Numerics;
using Orebound.Engine.Tests.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The expected values fit one rule per axis. The size is the parent's size times (anchorMax -
    /// anchorMin), plus sizeDelta. The pivot point lies at the fraction pivot between the two
    /// anchors, plus anchoredPosition, and the lower edge is that point minus pivot times size.
    /// Second row in x: 10 + 100 + 15 = 125, minus half of 40, gives 105.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle inside a 200 x 100 parent at (10, 20)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40f, 20f), new Rect(90f, 60f, 40f, 20f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(15f, -5f), new(40f, 20f), new Rect(105f, 55f, 40f, 20f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5f, 5f), new(40f, 20f), new Rect(15f, 25f, 40f, 20f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-5f, -5f), new(40f, 20f), new Rect(165f, 95f, 40f, 20f) },
        // stretched over the parent, inset by 10 on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -20f), new Rect(20f, 30f, 180f, 80f) },
        // stretched across, 30 tall, at the top
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 30f), new Rect(10f, 90f, 200f, 30f) },
        // a slider fill at 25 %
        { Vector2.Zero, new(0.25f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(10f, 20f, 50f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        var rect = RectTransform.Layout(new Rect(10f, 20f, 200f, 100f), anchorMin, anchorMax, pivot, anchored, sizeDelta);
        Assert.Equal(expected, rect);
    }

    /// <summary>
    /// The width asks for width / 1280 and the height for height / 720. In the first two rows both
    /// ratios agree, so the match has no effect. At 2560 x 720 they are 2 and 1, and the halfway
    /// blend is the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)] // follows the width
    [InlineData(2560, 720, 1f, 1f)] // follows the height
    [InlineData(2560, 720, 0.5f, 1.41421f)] // halfway in log space
    public void The_reference_resolution_sets_the_scale_factor(int width, int height, float match, float expected)
    {
        using var f = new SceneFixture(width, height);
        var (_, canvas) = UIBuilder.OverlayCanvas(f, referenceResolution: new Vector2(1280f, 720f));
        // Set after the canvas has joined the scene, so the scale factor has to take up a later
        // change.
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void On_a_screen_overlay_the_world_position_is_the_pivot_in_screen_pixels()
    {
        using var f = new SceneFixture(2560, 1440);
        var (root, canvas) = UIBuilder.OverlayCanvas(f, referenceResolution: new Vector2(1280f, 720f));
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        var panel = UIBuilder.Box(root, "Panel", 100f, 50f, 300f, 200f);
        // Sets no anchors or pivot: the expected numbers rest on both defaulting to the centre.
        var knob = UIBuilder.Element(panel.SceneObject, "Knob", r => r.SizeDelta = new Vector2(40f, 40f));
        knob.AnchoredPosition = new Vector2(10f, -20f);

        // Panel centre at (250, 150) canvas units; the knob 10 right and 20 down of it.
        AssertClose(new Vector3(520f, 260f, 0f), knob.Position);
        // ScreenRect is in pixels, so 40 units become 80 around (520, 260), while Size stays in
        // canvas units.
        Assert.Equal(new Rect(480f, 220f, 80f, 80f), knob.ScreenRect);
        Assert.Equal(new Vector2(40f, 40f), knob.Size);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0.2f, 0.9f)]
    public void Setting_the_world_position_moves_the_pivot_there(float anchorX, float anchorY, float pivotX, float pivotY)
    {
        // The scale factor is 1.5 here, so the position setter has to convert pixels back to
        // canvas units.
        using var f = new SceneFixture(1920, 1080);
        var (root, _) = UIBuilder.OverlayCanvas(f, referenceResolution: new Vector2(1280f, 720f));
        var area = UIBuilder.Element(root, "Area", r => r.Stretch());
        var body = UIBuilder.Element(area.SceneObject, "Body", r =>
        {
            r.SetAnchors(new Vector2(anchorX, anchorY));
            r.Pivot = new Vector2(pivotX, pivotY);
            r.SizeDelta = new Vector2(200f, 200f);
        });
        body.Position = new Vector3(333f, 777f, 0f);
        AssertClose(new Vector3(333f, 777f, 0f), body.Position);
        // Checks the position by a second route. With pivot (0.2, 0.9) the body is 300 pixels wide
        // and high, so its lower-left corner must be at (273, 507).
        var rect = body.ScreenRect;
        Assert.Equal(333f, rect.X + rect.Width * pivotX, 2);
        Assert.Equal(777f, rect.Y + rect.Height * pivotY, 2);
    }

    [Fact]
    public void A_world_space_canvas_places_elements_in_its_object_space()
    {
        using var f = new SceneFixture();
        var root = new SceneObject("Bar canvas");
        root.Transform.Position = new Vector3(5f, 2f, 1f);
        root.Transform.LocalScale = new Vector3(0.01f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 20f);
        f.Add(root);
        var fill = UIBuilder.Element(root, "Fill", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0.5f, 1f);
            r.SizeDelta = Vector2.Zero;
        });
        // CanvasRect is measured from the canvas pivot, so the 100 x 20 root spans -50 to 50 and
        // its left half starts at -50.
        Assert.Equal(new Rect(-50f, -10f, 50f, 20f), fill.CanvasRect);
        // Its centre is 25 units left of the canvas centre: 0.25 world units at scale 0.01.
        AssertClose(new Vector3(4.75f, 2f, 1f), fill.Position);
        // The placement above is worked out without a camera on the canvas.
        Assert.Null(canvas.Camera);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

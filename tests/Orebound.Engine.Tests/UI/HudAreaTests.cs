using System.Numerics;
using Orebound.Engine.Tests.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.UI;

/// <summary>
/// The HUD as world labels must avoid it: every drawn element of the screen-overlay canvases, found from the UI tree
/// (whatever it is), but no empty box, no hidden piece and no backdrop; and a label under a piece is moved out of it,
/// toward the middle of the screen rather than off its edge.
/// </summary>
public sealed class HudAreaTests : IDisposable
{
    private readonly SceneFixture _f = new(1280, 720);
    private readonly SceneObject _hud;

    public HudAreaTests()
    {
        (_hud, _) = UIBuilder.OverlayCanvas(_f);
    }

    public void Dispose() => _f.Dispose();

    private SceneObject Piece(string name, float x, float y, float w, float h, Color? image = null, string? text = null)
    {
        var obj = UIBuilder.Box(_hud, name, x, y, w, h).SceneObject;
        if (image is { } colour)
        {
            obj.AddComponent(new Image { Color = colour });
        }
        if (text != null)
        {
            obj.AddComponent(new Text { Value = text });
        }
        return obj;
    }

    private HudArea Collect()
    {
        var list = new UIDrawList();
        list.Refresh(_f.World);
        var hud = new HudArea();
        hud.Collect(list.Elements, list.Canvases, _f.World.Screen);
        return hud;
    }

    [Fact]
    public void Every_drawn_element_is_a_piece_but_an_empty_box_a_clear_shape_a_blank_text_a_hidden_piece_and_a_backdrop_are_not()
    {
        Piece("counter", 20f, 640f, 220f, 60f, image: new Color(0.08f, 0.08f, 0.1f, 0.8f));
        Piece("label", 300f, 640f, 100f, 40f, text: "12 / 64");
        Piece("objective", 440f, 660f, 400f, 40f, text: "Build the Watchtower"); // a piece added later counts as well
        Piece("group", 0f, 0f, 400f, 200f);                                            // lays others out, draws nothing
        Piece("clear", 900f, 600f, 100f, 100f, image: new Color(1f, 1f, 1f, 0f));
        Piece("blank", 900f, 400f, 100f, 100f, text: " ");
        Piece("hidden", 900f, 200f, 100f, 100f, image: Color.White).SetActive(false);
        Piece("backdrop", 0f, 0f, 1280f, 720f, image: new Color(0f, 0f, 0f, 0.6f));

        var rects = Collect().Rects;

        Assert.Equal(new[] { new Rect(20f, 640f, 220f, 60f), new Rect(300f, 640f, 100f, 40f), new Rect(440f, 660f, 400f, 40f) }, rects);
    }

    public static TheoryData<Rect, Vector2> Moves => new()
    {
        { new Rect(100f, 600f, 100f, 50f), new Vector2(0f, -10f) },   // under the counter's lower edge: down, out of it
        { new Rect(200f, 660f, 100f, 50f), new Vector2(40f, 0f) },    // at its right end: right, not up off the screen
        { new Rect(500f, 300f, 100f, 50f), Vector2.Zero },            // clear of it: stays
        // A big panel in the top right corner, already past both edges, under the pause button: left, toward the
        // middle, not up (the shortest way, but off the screen).
        { new Rect(1150f, 660f, 200f, 80f), new Vector2(-170f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_label_under_a_piece_takes_the_shortest_way_out_that_keeps_most_of_it_on_the_screen(Rect label, Vector2 shift)
    {
        Piece("counter", 20f, 640f, 220f, 60f, image: Color.White);
        Piece("pause", 1180f, 640f, 80f, 60f, image: Color.White);

        var hud = Collect();

        Assert.True(hud.ClearingShift(label, _f.World.Screen, out var moved));
        Assert.Equal(shift, moved);
        Assert.False(hud.Overlaps(new Rect(label.X + moved.X, label.Y + moved.Y, label.Width, label.Height)));
    }

    [Fact]
    public void A_label_moved_off_one_piece_into_another_is_moved_on_until_it_is_clear_of_both()
    {
        Piece("pause", 1180f, 640f, 80f, 60f, image: Color.White);
        Piece("bonus", 960f, 560f, 300f, 70f, image: Color.White);

        var hud = Collect();
        var label = new Rect(1100f, 600f, 120f, 60f);

        Assert.True(hud.ClearingShift(label, _f.World.Screen, out var moved));
        Assert.False(hud.Overlaps(new Rect(label.X + moved.X, label.Y + moved.Y, label.Width, label.Height)), $"moved by {moved}");
    }
}

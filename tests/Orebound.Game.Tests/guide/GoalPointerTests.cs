using System.Numerics;
using Game.GuideSystem;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.guide;

/// <summary>The goal pointer of the first level: the ground arrow toward the guide's place, and the edge marker while that place is off the screen.</summary>
public sealed class GoalPointerTests
{
    private static readonly (string Id, string Record)[] GateOpen =
    {
        ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01", "{\"currentStageBuilding\":2}"),
        ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d04", "{\"currentStageBuilding\":2}"),
        ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d08", "{\"currentStageBuilding\":2}"),
    };

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    [Fact]
    public void The_arrow_lies_a_step_ahead_of_the_miner_pointing_at_the_place()
    {
        using var l = new GuidedLevel(0);
        l.Give("Stones", 30); // the Workshop's site, south-west of the start
        l.StandAt(new Vector3(2f, 0f, -2f), 0.1f);

        var pointer = l.Pointer;
        var miner = l.Miner.Transform.Position;
        var toSite = Flat(l.Site("Workshop").Transform.Position - miner);
        Assert.True(pointer.ArrowShown);
        Assert.True(Vector3.Dot(pointer.ArrowWay, toSite) > 0.999f, $"{pointer.ArrowWay} against {toSite}");
        var arrow = l.Root("Goal Arrow").Transform;
        Assert.True(Vector3.Dot(Flat(arrow.Forward), toSite) > 0.999f);
        var ahead = Vector3.Dot(arrow.Position - miner, toSite);
        Assert.InRange(ahead, pointer.ArrowDistance - pointer.ArrowSlide - 0.01f, pointer.ArrowDistance + pointer.ArrowSlide + 0.01f);
    }

    [Fact]
    public void Once_the_gate_is_open_the_pointer_points_at_it_and_the_edge_marker_shows_the_way_off_the_screen()
    {
        using var l = new GuidedLevel(0, saved: GateOpen);
        l.World.RunFrames(5, GuidedLevel.Frame);

        var pointer = l.Pointer;
        var gate = l.Guide.Place!;
        Assert.Equal("Open", gate.SceneObject.Name);
        Assert.True(Vector3.Dot(pointer.ArrowWay, Flat(gate.Position - l.Miner.Transform.Position)) > 0.999f);
        // The gate in the south wall is behind the camera, which looks north: the marker sits low, below the middle,
        // above the first steps' hint.
        Assert.True(pointer.MarkerShown);
        var marker = l.Root("HUD").Transform.Find("Goal Marker")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var hint = l.Root("HUD").Transform.Find("First Steps")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(marker.Center.X, 600f, 680f);
        Assert.InRange(marker.Y, hint.Y + hint.Height, 220f);
        Assert.Equal($"{MathF.Round(Vector3.Distance(gate.Position with { Y = 0 }, l.Miner.Transform.Position with { Y = 0 }))} m",
            l.Root("HUD").Transform.Find("Goal Marker")!.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_place_on_the_screen_has_no_marker_and_standing_at_it_hides_the_arrow_too()
    {
        using var l = new GuidedLevel(0);
        l.StandAt(Vector3.Zero, 0.6f);             // the rock 4 m ahead, in sight
        Assert.Equal(GuideMode.Mine, l.Guide.Advice.Mode);
        Assert.True(l.Pointer.ArrowShown);
        Assert.False(l.Pointer.MarkerShown);

        l.StandAt(new Vector3(0f, 0f, 2.6f), 0.6f); // at the rock's face
        Assert.False(l.Pointer.ArrowShown);
        Assert.False(l.Pointer.MarkerShown);
    }

    [Fact]
    public void Following_a_walking_miner_allocates_nothing()
    {
        using var l = new GuidedLevel(0, saved: GateOpen);
        l.World.RunFrames(300, GuidedLevel.Frame); // past the title card
        var miner = l.Miner.Transform;
        void Walk(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Out of the pick's reach of the rock (its face is at 2.6 m): mined stone would allocate its pile's models.
                miner.Position = new Vector3(-6f + 12f * (i % 120) / 120f, 0f, -1f);
                l.World.RunFrame(GuidedLevel.Frame);
            }
        }
        Walk(240); // every distance label made once

        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.True(l.Pointer.ArrowShown);
        Assert.True(perFrame == 0, $"{perFrame:F1} bytes per frame");
    }
}

using System.Numerics;
using Game.ControlSystem;
using Orebound.Autopilot;
using Orebound.Desktop.Tests.Host;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>
/// The thumb's press and slide on the real floating stick of the yard, under its camera turned every way: the miner
/// walks the way the scripted player wanted.
/// </summary>
public class ThumbOnTheStickTests
{
    [Theory]
    // the camera's turn about the vertical (degrees), the wanted way over the ground (x, z)
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -0.6f, -0.8f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(-135f, 1f, 0f)]
    [InlineData(180f, 0.6f, 0.8f)]
    public void The_miner_walks_the_wanted_way_whichever_way_the_camera_looks(float yaw, float x, float z)
    {
        using var run = new HeadlessRun();
        var camera = run.World.Get<RenderRegistry>().MainCamera!.Transform;
        camera.Rotation = Rotations.Euler(50f, yaw, 0f);
        run.Frames(5);
        var wanted = Vector2.Normalize(new Vector2(x, z));
        var spots = new PressSpots();
        var spot = spots.Spot(run.World.Screen.Width, run.World.Screen.Height);
        Assert.True(StickSteering.DragPoint(spot, wanted, camera.Rotation, PressSpots.Reach(run.World.Screen.Width, run.World.Screen.Height), out var to));
        var start = run.Player.Transform.Position;

        var frame = run.Host.FramesRun;
        run.Pointers.Down(frame, spot).At(frame + 1, Engine.UI.PointerEvent.Drag(Engine.UI.PointerEvent.MousePointerId, to)).Up(frame + 40, to);
        run.Frames(45);

        var moved = run.Player.Transform.Position - start;
        var walked = Vector2.Normalize(new Vector2(moved.X, moved.Z));
        Assert.True(moved.Length() > 2f, $"it walked: {moved}");
        Assert.True(Vector2.Dot(walked, wanted) > 0.995f, $"wanted {wanted}, walked {walked}");
        Assert.Equal(0f, FloatingJoystick.Instanse!.HorizontalAxis);
    }
}

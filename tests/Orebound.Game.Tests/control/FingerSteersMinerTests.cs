using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Xunit;
using static Orebound.Game.Tests.control.ControlFixture;

namespace Orebound.Game.Tests.control;

/// <summary>The whole control chain: a finger on the screen, the event system, the joystick, the miner, the camera rig.</summary>
public sealed class FingerSteersMinerTests : IDisposable
{
    private readonly ControlFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Dragging_up_walks_the_miner_over_the_ground_away_from_the_camera_and_lifting_stops_it(float cameraHeading)
    {
        _f.Block(new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 50f));
        var miner = _f.Miner(Vector3.Zero);

        // The rig follows the miner; the camera on it sits behind and above, looking 55 degrees down.
        var rigObject = new SceneObject("Camera Rig");
        rigObject.AddComponent(new PlayerCamera { Config = _f.Config, Target = miner.Transform });
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(rigObject.Transform, keepWorld: false);
        cameraObject.Transform.LocalRotation = Rotations.Euler(55f, cameraHeading, 0f);
        cameraObject.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, -12f), cameraObject.Transform.LocalRotation);
        cameraObject.AddComponent<Camera>();
        _f.Add(rigObject);
        var rig = _f.Joystick();

        _f.Send(Down(640f, 150f), Drag(640f, 250f)); // one body radius straight up
        _f.World.RunFrames(40, Fps60);

        var away = new Vector3(MathF.Sin(cameraHeading * Rotations.Deg2Rad), 0f, MathF.Cos(cameraHeading * Rotations.Deg2Rad));
        var moved = miner.Transform.Position;
        Assert.InRange(Vector3.Dot(moved, away), 8f, 10.5f);               // about 15 units/s for 41 frames, less the ramp
        Assert.InRange(Vector3.Cross(moved, away).Length(), 0f, 0.01f);    // straight away from the camera
        Assert.InRange(moved.Y, -0.001f, 0.01f);                           // on the ground
        Assert.Equal(1f, Vector3.Dot(miner.Transform.Forward, away), 3);    // and facing that way
        Assert.Equal(1f, miner.Vertical, 3);
        Assert.InRange(Vector3.Distance(rigObject.Transform.Position, moved), 0.5f, 3f); // the rig lags behind

        var stopped = miner.Transform.Position;
        _f.Send(Up(640f, 250f)); // the lift arrives before the frame's updates: not one more step
        _f.World.RunFrames(5, Fps60);

        Assert.Equal(stopped, miner.Transform.Position);
        Assert.False(rig.Body.SceneObject.ActiveSelf);
        Assert.InRange(miner.Vertical, 0f, 0.2f);
    }

    [Fact]
    public void Steering_in_circles_allocates_nothing_per_frame()
    {
        _f.Block(new Vector3(-500f, -1f, -500f), new Vector3(500f, 0f, 500f));
        var miner = _f.Miner(Vector3.Zero);
        var rigObject = new SceneObject("Camera Rig");
        rigObject.AddComponent(new PlayerCamera { Config = _f.Config, Target = miner.Transform });
        _f.Add(rigObject);
        var camera = _f.MainCamera(new Vector3(55f, 0f, 0f));
        var bar = new SceneObject("Bar");
        bar.AddComponent<LookAtConstraintCustom>();
        _f.Add(bar);
        _f.Joystick();

        _f.Send(Down(640f, 360f));
        void Circle(int frames, int from)
        {
            for (var i = from; i < from + frames; i++)
            {
                var angle = i * 0.05f;
                _f.Events.Enqueue(Drag(640f + MathF.Cos(angle) * 80f, 360f + MathF.Sin(angle) * 80f));
                _f.World.RunFrame(Fps60);
            }
        }
        Circle(120, 0); // warm up: starts, first lookups, buffers growing

        var before = GC.GetAllocatedBytesForCurrentThread();
        Circle(300, 120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(miner.Transform.Position.LengthSquared() > 1f);
        Assert.Same(camera, bar.GetComponent<LookAtConstraintCustom>()!.main);
    }
}

/*
 * Checks that an element with LookAtConstraintCustom ends a frame facing the same way as the main
 * camera, however its parent is turned. The tests build objects in the world of a ControlFixture,
 * advance it with RunFrame and compare forward vectors. One has the camera turning during the
 * updates, the other starts with no camera at all.
 */
using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Xunit;
using static Orebound.Game.Tests.control.ControlFixture;

namespace Orebound.Game.Tests.control;

public sealed class LookAtConstraintCustomTests : IDisposable
{
    private readonly ControlFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Turns the camera a little every frame, in the per-frame step.</summary>
    private sealed class Panner : Component
    {
        public Transform? Camera;

        /// <summary>
        /// Yaw grows by 7° a frame, so an element that copied the camera before this update would
        /// be 7° behind and fail the comparison.
        /// </summary>
        protected override void Update() => Camera!.Rotation = Rotations.Euler(40f, (float)Time.FrameCount * 7f, 0f);
    }

    /// <summary>
    /// The label hangs under the carrier with keepWorld off and so inherits its rotation, which the
    /// constraint has to override. Adding the carrier to the fixture brings the label along.
    /// </summary>
    private static LookAtConstraintCustom Label(ControlFixture f, Quaternion carrierRotation)
    {
        var carrier = new SceneObject("Bot") { Transform = { Rotation = carrierRotation } };
        var label = new SceneObject("Health Bar");
        label.Transform.SetParent(carrier.Transform, keepWorld: false);
        var constraint = label.AddComponent<LookAtConstraintCustom>();
        f.Add(carrier);
        return constraint;
    }

    private static void AssertSameDirection(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void After_every_update_the_element_faces_along_the_main_cameras_view()
    {
        var camera = _f.MainCamera(new Vector3(40f, 0f, 0f));
        var label = Label(_f, Rotations.Euler(0f, 130f, 10f));
        // Made after the element, so its updates come after the element's would.
        var panner = new SceneObject("Panner");
        panner.AddComponent(new Panner { Camera = camera.Transform });
        _f.Add(panner);
        Assert.Same(camera, label.main);

        for (var i = 0; i < 3; i++)
        {
            _f.World.RunFrame(Fps60);
            // The camera turned in this frame's updates; the element follows within the same frame.
            AssertSameDirection(camera.Transform.Forward, label.Transform.Forward);
        }
    }

    [Fact]
    public void An_element_created_before_any_camera_follows_the_main_camera_once_there_is_one()
    {
        var label = Label(_f, Quaternion.Identity);
        Assert.Null(label.main);
        _f.World.RunFrame(Fps60);
        // With no camera and an unrotated carrier, the forward must stay exactly +Z.
        Assert.Equal(Vector3.UnitZ, label.Transform.Forward);

        var camera = _f.MainCamera(new Vector3(50f, -60f, 0f));
        _f.World.RunFrame(Fps60);

        AssertSameDirection(camera.Transform.Forward, label.Transform.Forward);
    }
}

/*
 * Tests how PlayerCamera follows its target: a snap on the first frame, then a step each frame
 * that closes a fraction of the remaining gap. The constructor starts a scene holding a miner and
 * a rig; the tests move the miner, run single frames and read the rig's position.
 */
using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.control;

public sealed class PlayerCameraTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly ControlSystemConfig _config;
    private readonly SceneObject _miner = new("Miner");
    private readonly PlayerCamera _rig;

    public PlayerCameraTests()
    {
        _config = _t.World.Assets.Load(new ControlSystemConfig());
        // Set before the scene starts and away from the origin, so a rig that failed to snap would
        // be seen at the wrong place.
        _miner.Transform.Position = new Vector3(3, 0, 4);
        var rigObject = new SceneObject("Rig");
        _rig = new PlayerCamera { Config = _config, Target = _miner.Transform };
        rigObject.AddComponent(_rig);
        _t.Start(0, new CodeScene("Camera", scene =>
        {
            scene.Add(_miner);
            scene.Add(rigObject);
        }));
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_rig_snaps_to_the_miner_before_its_first_frame_then_closes_a_twelfth_per_frame_at_60_fps()
    {
        _t.World.RunFrame(1f / 60f);
        Assert.Equal(new Vector3(3, 0, 4), _rig.Transform.Position);
        Assert.Same(_rig, PlayerCamera.Instanse);

        _miner.Transform.Position = new Vector3(15, 0, 4);
        _t.World.RunFrame(1f / 60f);
        // The rate of 5 over a frame of 1/60 s gives 1/12 of the gap: 12 units leave a step of 1,
        // from 3 to 4. The next step is 1/12 of the remaining 11.
        Assert.Equal(3f + 12f / 12f, _rig.Transform.Position.X, 4);
        _t.World.RunFrame(1f / 60f);
        Assert.Equal(4f + 11f / 12f, _rig.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(60f, 15f)]  // k >= 1: lands on the target
    [InlineData(0f, 3f)]    // frozen
    [InlineData(-2f, 3f)]   // frozen
    public void The_rate_is_clamped_to_a_whole_step(float speed, float expectedX)
    {
        // This frame uses up the initial snap, so the next one shows a single step at the new
        // rate; at 60 the fraction is 60/60 = 1 and the rig reaches 15.
        _t.World.RunFrame(1f / 60f);
        _config.CameraInterpolationSpeed = speed;
        _miner.Transform.Position = new Vector3(15, 0, 4);
        _t.World.RunFrame(1f / 60f);
        Assert.Equal(expectedX, _rig.Transform.Position.X, 4);
        Assert.Equal(Quaternion.Identity, _rig.Transform.Rotation);
    }
}

/*
 * Pins down how ControlSystemConfig and MineInteractorConfig behave as loaded assets: their
 * default values, the events raised by writes, the serialized field list and the reset to
 * defaults. Tests that need an instance load a new one into their own TestWorld, so a value
 * written in one test cannot reach another.
 */
using Game.ControlSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Serialization;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.control;

public sealed class ObservableConfigTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Built_in_defaults_hold_when_the_scene_data_gives_none()
    {
        // Nothing is set on the new config, so the values compared below come from the class and
        // its loading alone.
        var control = _t.World.Assets.Load(new ControlSystemConfig());
        Assert.Equal((15f, 1f, 5f, 5f, 20f), (control.PlayerCurrentMoveSpeed, control.PlayerAnimationMultiplier,
            control.CameraInterpolationSpeed, control.PlayerBodyRotationSpeed, control.PlayerAccelerationMultiplier));
        var mining = _t.World.Assets.Load(new MineInteractorConfig());
        Assert.Equal((0.1f, 1f, 1), (mining.SplashOverlapRadius, mining.AnimationSpeed, mining.HitDamage));
    }

    [Fact]
    public void Every_write_announces_even_the_same_value_and_listeners_read_the_new_one()
    {
        var control = _t.World.Assets.Load(new ControlSystemConfig());
        var heard = new List<(float Arg, float Read)>();
        // The listener reads the property back during the event, so a pair such as (20, 20) proves
        // the value is stored before the event is raised.
        control.PlayerCurrentMoveSpeedChangedEvent.AddListener(v => heard.Add((v, control.PlayerCurrentMoveSpeed)));
        // 15 is already the current value; the first pair in the list shows that an unchanged
        // write is announced too.
        control.PlayerCurrentMoveSpeed = 15f;
        control.PlayerCurrentMoveSpeed = 20f;
        Assert.Equal(new[] { (15f, 15f), (20f, 20f) }, heard);
    }

    [Fact]
    public void Rotation_speed_and_acceleration_have_no_event()
    {
        var fields = SerializedFields.Of(typeof(ControlSystemConfig)).Select(f => f.Name).ToArray();
        Assert.DoesNotContain("PlayerBodyRotationSpeedChangedEvent", fields);
        Assert.DoesNotContain("PlayerAccelerationMultiplierChangedEvent", fields);
        // The comparison covers order as well as names, so adding, renaming or moving a serialized
        // field of the config fails here.
        Assert.Equal(new[]
        {
            "_DefaultPlayerCurrentMoveSpeed", "_PlayerCurrentMoveSpeed", "PlayerCurrentMoveSpeedChangedEvent",
            "_DefaultPlayerAnimationMultiplier", "_PlayerAnimationMultiplier", "PlayerAnimationMultiplierChangedEvent",
            "_DefaultCameraInterpolationSpeed", "_CameraInterpolationSpeed", "CameraInterpolationSpeedChangedEvent",
            "_DefaultPlayerBodyRotationSpeed", "_PlayerBodyRotationSpeed",
            "_DefaultPlayerAccelerationMultiplier", "_PlayerAccelerationMultiplier",
        }, fields);
    }

    [Fact]
    public void Enabling_again_after_a_bonus_restores_the_default_without_an_event()
    {
        var control = _t.World.Assets.Load(new ControlSystemConfig());
        var mining = _t.World.Assets.Load(new MineInteractorConfig());
        var events = 0;
        control.PlayerCurrentMoveSpeedChangedEvent.AddListener(_ => events++);
        mining.AnimationSpeedChangedEvent.AddListener(_ => events++);
        control.PlayerCurrentMoveSpeed = 20f;
        mining.AnimationSpeed = 2f;
        // The two writes above have raised events of their own; clearing the count leaves only
        // what the resets raise.
        events = 0;

        control.ResetToDefaults();
        mining.ResetToDefaults();

        Assert.Equal(15f, control.PlayerCurrentMoveSpeed);
        Assert.Equal(1f, mining.AnimationSpeed);
        Assert.Equal(0, events);
    }
}

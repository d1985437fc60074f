/*
 * Checks how the four stat bonuses raise values in two shared configurations and put them back
 * when they stop. Action starts a bonus and Deactivate stops it; static fields on each bonus class
 * hold the running instances (workers) and the base value to restore, so overlapping instances of
 * one class share them. The constructor loads both configurations and starts a world with two
 * scenes before each test, and the small factory methods spawn bonuses into it. Tests then drive
 * the bonuses by hand or through their timer events, and read the configurations and the static
 * fields.
 */
using Game.BuffSystem;
using Game.ControlSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.bonuses;

/// <summary>The four stat bonuses writing into the shared configurations, with their per-class bookkeeping.</summary>
public sealed class StatBonusTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly ControlSystemConfig _control;
    private readonly MineInteractorConfig _mining;
    private readonly List<string> _changes = new();

    public StatBonusTests()
    {
        _control = _t.World.Assets.Load(new ControlSystemConfig { Name = "Control" });
        _mining = _t.World.Assets.Load(new MineInteractorConfig { Name = "Mining" });
        // Logs every damage announcement in order, so a test can see a short-lived value that a
        // running bonus overwrites at once.
        _mining.HitDamageChangedEvent.AddListener(v => _changes.Add($"damage {v}"));
        _t.Start(0, new CodeScene("Level", _ => { }), new CodeScene("Elsewhere", _ => { }));
    }

    public void Dispose() => _t.Dispose();

    private T Spawn<T>(T bonus) where T : Bonus
    {
        _t.Spawn(typeof(T).Name, bonus);
        return bonus;
    }

    private MiningSpeed Mining(float speed = 2f) => Spawn(new MiningSpeed { InteractorConfig = _mining, SpeedMultiplier = speed });
    private PowerUp Power(int damage = 2) => Spawn(new PowerUp { InteractorConfig = _mining, DamageMultiplier = damage });
    private RadiusUp Radius(float radius = 2f) => Spawn(new RadiusUp { InteractorConfig = _mining, RadiusMultiplier = radius });
    private MoveSpeed Move() => Spawn(new MoveSpeed { ControlConfig = _control });

    [Fact]
    public void A_speed_bonus_writes_its_three_values_and_puts_back_what_was_there()
    {
        // Differs from the 20 the bonus writes, so the return to 5 proves that the earlier value
        // was remembered. The other two bases, 1 and 5, are what the configuration already holds.
        _control.PlayerCurrentMoveSpeed = 5f;
        var speed = Move();

        speed.Action();
        Assert.Equal((20f, 2f, 7f), (_control.PlayerCurrentMoveSpeed, _control.PlayerAnimationMultiplier, _control.CameraInterpolationSpeed));
        Assert.Equal((5f, 1f, 5f), (MoveSpeed.defaultSpeedCurrentMoveMultiplier, MoveSpeed.defaultSpeedMultiplier, MoveSpeed.defaultSpeedCameraMultiplier));

        speed.Deactivate();
        Assert.Equal((5f, 1f, 5f), (_control.PlayerCurrentMoveSpeed, _control.PlayerAnimationMultiplier, _control.CameraInterpolationSpeed));
        Assert.Empty(MoveSpeed.workers);
    }

    [Fact]
    public void Of_two_overlapping_mining_bonuses_only_the_first_start_and_the_last_stop_touch_the_speed()
    {
        var speeds = new List<float>();
        _mining.AnimationSpeedChangedEvent.AddListener(speeds.Add);
        var first = Mining();
        var second = Mining(speed: 3f);

        first.Action();
        second.Action();
        Assert.Equal((2f, 1f), (_mining.AnimationSpeed, MiningSpeed.defaultSpeedMultiplier));
        first.Deactivate();
        Assert.Equal(2f, _mining.AnimationSpeed);
        second.Deactivate();

        Assert.Equal(1f, _mining.AnimationSpeed);
        Assert.Equal(new[] { 2f, 1f }, speeds);
    }

    [Fact]
    public void An_upgrade_while_a_power_bonus_runs_becomes_the_damage_it_leaves_behind()
    {
        var power = Power();
        power.Action();

        // The running bonus answers this write: it takes 3 as the new base and puts its own 2
        // back. The log therefore reads 2 from the start, 3 from this upgrade, 2 from the write
        // back and 3 from the stop.
        _mining.HitDamage = 3;
        Assert.Equal(2, _mining.HitDamage);
        Assert.Equal(3, PowerUp.defaultDamageMultiplier);

        power.Deactivate();
        Assert.Equal(3, _mining.HitDamage);
        Assert.Equal(new[] { "damage 2", "damage 3", "damage 2", "damage 3" }, _changes);
    }

    [Fact]
    public void Every_upgrade_while_one_bonus_runs_is_absorbed_and_the_last_one_stays_afterwards()
    {
        var power = Power();
        power.Action();

        _mining.HitDamage = 3;
        // A second upgrade shows that the bonus still listens after its own write back: the base
        // goes 1, 3, 4 while HitDamage stays at 2.
        _mining.HitDamage = 4;
        Assert.Equal(2, _mining.HitDamage);

        power.Deactivate();
        Assert.Equal(4, _mining.HitDamage);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void However_many_instances_run_an_upgrade_is_recorded_as_the_base_and_never_the_bonus_value(int running)
    {
        // The write back of 5 is itself a change of HitDamage. If another running instance took it
        // for an upgrade, the base would become 5 and the last stop would leave 5 instead of 3.
        var bonuses = Enumerable.Range(0, running).Select(_ => Power(damage: 5)).ToList();
        bonuses.ForEach(b => b.Action());

        _mining.HitDamage = 3;
        Assert.Equal((5, 3), (_mining.HitDamage, PowerUp.defaultDamageMultiplier));

        bonuses.ForEach(b => b.Deactivate());
        Assert.Equal(3, _mining.HitDamage);
    }

    [Fact]
    public void A_radius_and_a_mining_bonus_at_once_each_change_and_restore_only_their_own_value()
    {
        var radius = Radius(radius: 1.5f);
        var mining = Mining();
        radius.Action();
        mining.Action();
        Assert.Equal((1.5f, 2f, 1), (_mining.SplashOverlapRadius, _mining.AnimationSpeed, _mining.HitDamage));

        radius.Deactivate();
        Assert.Equal((0.1f, 2f), (_mining.SplashOverlapRadius, _mining.AnimationSpeed));
        Assert.Equal(1f, MiningSpeed.defaultSpeedMultiplier);
        Assert.Equal(0.1f, RadiusUp.defaultRadiusMultiplier);
        mining.Deactivate();
        Assert.Equal((0.1f, 1f), (_mining.SplashOverlapRadius, _mining.AnimationSpeed));
    }

    [Fact]
    public void A_second_stop_of_a_bonus_that_has_ended_leaves_a_later_upgrade_alone()
    {
        var power = Power();
        power.Action();
        power.Deactivate();
        _mining.HitDamage = 3; // bought after the bonus

        // The base from the ended run is 1, so a second restore would undo the bought 3. With no
        // running instance left, the call must write nothing.
        power.Deactivate();    // its pickup disabled, or its scene left

        Assert.Equal(3, _mining.HitDamage);
    }

    [Fact]
    public void A_bonus_started_twice_counts_once_and_one_stop_ends_it()
    {
        var power = Power();
        power.Action();
        power.Action();
        Assert.Single(PowerUp.workers);

        power.Deactivate();
        Assert.Equal(1, _mining.HitDamage);
        _mining.HitDamage = 3;
        Assert.Equal(3, _mining.HitDamage);
    }

    [Fact]
    public void A_bonus_wired_to_its_timer_writes_while_it_runs_and_leaving_the_level_puts_the_values_back()
    {
        // Activate drives this bonus through StartEvent and StopEvent instead of direct calls. The
        // active time of 60 does not run out in the four frames below, so the damage is still 2
        // when the scene changes.
        var power = Spawn(new PowerUp { InteractorConfig = _mining, timeActive = 60 });
        power.StartEvent.Calls.Add(new PersistentCall(power, nameof(PowerUp.Action)));
        power.StopEvent.Calls.Add(new PersistentCall(power, nameof(PowerUp.Deactivate)));

        power.Activate();
        _t.RunFrames(4);
        Assert.Empty(_t.ErrorLines());
        Assert.Equal(2, _mining.HitDamage);

        // The configuration is shared and outlives the scene, so leaving has to end the bonus;
        // otherwise the raised 2 would go along into the next scene.
        _t.World.Scenes.LoadScene(1);
        Assert.Equal(1, _mining.HitDamage);
        Assert.Empty(PowerUp.workers);
    }

    [Fact]
    public void A_new_run_starts_every_class_without_running_instances()
    {
        Power().Action();
        Mining().Action();
        Radius().Action();
        Move().Action();

        // Static fields survive the old world, so a restart must empty them, or the first bonus of
        // the new run would count as an overlap and not write its value.
        _t.Restart();

        Assert.Empty(PowerUp.workers);
        Assert.Empty(MiningSpeed.workers);
        Assert.Empty(RadiusUp.workers);
        Assert.Empty(MoveSpeed.workers);
        Assert.False(PowerUp.ExternalChangeDetected || MiningSpeed.ExternalChangeDetected || RadiusUp.ExternalChangeDetected);
    }

    [Fact]
    public void A_bonus_without_its_configuration_changes_nothing_and_stops_quietly()
    {
        // InteractorConfig stays null here; both calls must pass without leaving a worker or an
        // error line.
        var lost = Spawn(new PowerUp());
        lost.Action();
        lost.Deactivate();
        Assert.Empty(PowerUp.workers);
        Assert.Empty(_t.ErrorLines());
    }
}

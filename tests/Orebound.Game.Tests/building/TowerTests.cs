/*
 * Checks a tower from finding a target to hurting it. Tower builds one with real pivots and a
 * shell effect, and the radar looks once during creation, so enemies have to be placed before it.
 * Later frames turn the pivots, fire when the barrel is close enough to the target line and run
 * the reload clock. Shots are counted through the effect's Played event, and a shell's collision
 * calls the tower's Hit, which deals the damage.
 */
using System.Numerics;
using Game.AISystem;
using Game.BuildingSystem;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Physics;
using Orebound.Game.Tests.bots;
using Xunit;

namespace Orebound.Game.Tests.building;

/// <summary>A cannon of the guards' side: its radar, its two pivots, the fire cone, the reload clock and the shells' strikes.</summary>
public sealed class TowerTests : TestWorld
{
    /// <summary>
    /// Shorter than the default frame, because turning, reload and shell flight are checked to a
    /// few hundredths of a second.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly Arena _arena;
    private readonly Fraction _guards;
    private readonly Fraction _raiders;
    private readonly AliveConfig _raider;
    private int _shots;

    public TowerTests()
    {
        _arena = new Arena(this);
        (_guards, _raiders) = _arena.Enemies();
        // Enough health to outlast the shots of most tests, so a target does not fall halfway
        // through.
        _raider = _arena.Kind("Raider", health: 1000);
    }

    /// <summary>
    /// A tower as the content builds one: the yaw pivot 2 units up, the pitch pivot under it, and at the barrel's mouth
    /// (along the pivots' negative forward axis) the shell effect, whose shells burst on what they strike.
    /// </summary>
    private TowerAim Tower(Vector3 at, float radius = 10f, int damage = 10, Action<TowerAim>? setup = null)
    {
        var tower = new SceneObject("Tower");
        tower.Transform.Position = at;
        var yaw = TestWorld.Child(tower, "Yaw");
        yaw.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var pitch = TestWorld.Child(yaw, "Pitch");
        var shells = new ParticleEffect
        {
            PlayOnAwake = false, BurstCount = 1, MaxParticles = 8, ConeAngle = 0f, StartSpeedMin = 20f, StartSpeedMax = 20f,
            Lifetime = 3f, Gravity = Vector3.Zero, StartSize = 0.3f, EndSize = 0.3f,
        };
        var muzzle = TestWorld.Child(pitch, "Muzzle", shells,
            new ParticleCollision { CollidesWith = LayerMask.FromLayer(Arena.GroundLayer) | LayerMask.FromLayer(Arena.BotLayer) });
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        muzzle.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);   // the effect shoots along its up axis: out of the barrel
        var aim = new TowerAim
        {
            RotationPivotXZ = yaw.Transform, RotationPivotY = pitch.Transform, AimRadius = radius, fraction = _guards,
            OverlapMask = LayerMask.FromLayer(Arena.BotLayer), Layer = LayerMask.FromLayer(Arena.BotLayer), Damage = damage,
            CanonShot = shells, ShellEffect = shells,
        };
        var shell = new CanonShell();
        // The aim is created before the shell because this call needs it as its target; Hit is
        // bound by name, as scene data would bind it.
        shell.CollisionEvent.Calls.Add(new PersistentCall(aim, nameof(TowerAim.Hit)));
        muzzle.AddComponent(shell);
        tower.AddComponent(aim);
        // Runs before the tower enters the world, so a changed mask or effect already counts for
        // the first radar look.
        setup?.Invoke(aim);
        shells.Played.AddListener(() => _shots++);
        Add(tower);
        return aim;
    }

    private Targetable Raider(Vector3 at, string name = "Raider") => _arena.Fighter(name, _raiders, _raider, at);

    /// <summary>
    /// The barrel lies along the pivot's negative forward axis, so aiming a pivot by hand means
    /// turning its forward away from the target.
    /// </summary>
    private static Vector3 Barrel(TowerAim tower) => -tower.RotationPivotY!.Forward;

    [Theory]
    [InlineData(9.99f, true)]
    [InlineData(10f, false)]           // at the radius itself: out of range
    public void Only_an_enemy_nearer_than_the_radius_is_a_target(float distance, bool taken)
    {
        // The distance is not taken from the pivot 2 units up: from there 9.99 would become about
        // 10.2 and fall out of range.
        var raider = Raider(new Vector3(distance, 0f, 0f));

        var tower = Tower(Vector3.Zero);

        Assert.Equal(taken, tower.closestTarget == raider.Transform);
    }

    [Fact]
    public void Of_enemies_at_one_distance_the_first_met_is_taken_side_by_side_then_member_by_member()
    {
        var third = _arena.Side("Third");
        // Spawned before the raiders but listed last among the enemies, so the order of the sides
        // decides and not the order of spawning. All three stand 5 units away.
        var laterSide = _arena.Fighter("Third's", third, _raider, new Vector3(0f, 0f, 5f));
        var first = Raider(new Vector3(5f, 0f, 0f), "First");
        Raider(new Vector3(-5f, 0f, 0f), "Second");
        _guards.Enemies.Add(third);

        var tower = Tower(Vector3.Zero);

        Assert.Same(first.Transform, tower.closestTarget);
        Assert.NotSame(laterSide.Transform, tower.closestTarget);
    }

    [Fact]
    public void Enemies_in_range_are_ignored_while_nothing_of_the_overlap_layers_is_near()
    {
        Raider(new Vector3(4f, 0f, 0f));

        // The raider stands well within the radius, but its layer is not in this mask and there is
        // no floor, so the overlap finds nothing and the members are not searched.
        var tower = Tower(Vector3.Zero, setup: t => t.OverlapMask = LayerMask.FromLayer(Arena.GroundLayer));

        Assert.Null(tower.closestTarget);
    }

    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(11.4f, 0f, 1)]         // inside the cone of about 11.5 degrees: fires
    [InlineData(12f, 0f, 0)]           // just outside: waits
    [InlineData(0f, 12f, 0)]           // the same, off in height
    public void The_tower_fires_only_with_its_barrel_in_the_cone(float yawOff, float pitchOff, int shots)
    {
        Raider(new Vector3(0f, 0f, -8f));
        var tower = Tower(Vector3.Zero);
        var pivot = tower.RotationPivotY!;
        var away = Vector3.Normalize(pivot.Position - new Vector3(0f, 0f, -8f));
        // The line to the target slopes down by about 14 degrees, so a turn about the vertical
        // moves the barrel by a little less than its own angle: 12 gives about 11.6, still outside
        // the cone. The tilt in height counts in full.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawOff * Rotations.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchOff * Rotations.Deg2Rad);
        pivot.Rotation = Rotations.LookRotation(Vector3.Transform(away, tilt), Vector3.UnitY);
        // Drops whatever was counted during creation, before the barrel was set by hand.
        _shots = 0;

        World.RunFrame(0f);                                  // no time: nothing turns before the check

        Assert.Equal(shots, _shots);
        Assert.Equal(shots == 0, tower.isShootAvailable);
    }

    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(-8f, 0f)]
    [InlineData(0f, 8f)]                                     // straight behind the barrel's pose at creation
    [InlineData(-5f, -6f)]
    public void The_turret_turns_about_its_pivots_until_the_barrel_points_at_the_target(float x, float z)
    {
        var target = new Vector3(x, 0f, z);
        Raider(target);
        var tower = Tower(Vector3.Zero);

        // Two seconds in all. The target lies 2 units below the pivots, so yaw alone cannot pass
        // the check; 0.999 allows an error of about 2.5 degrees.
        RunFrames(100, Frame);

        var toTarget = Vector3.Normalize(target - tower.RotationPivotY!.Position);
        Assert.True(Vector3.Dot(Barrel(tower), toTarget) > 0.999f, $"barrel {Barrel(tower)}, target {toTarget}");
    }

    [Fact]
    public void An_aligned_barrel_fires_once_a_reload_period_starting_in_its_first_frame()
    {
        // With no listeners on its hit event, the raider stays unhurt as a target however many
        // shots are fired.
        Raider(new Vector3(0f, 0f, -6f), "Far").hit.RemoveAllListeners();
        var tower = Tower(Vector3.Zero, setup: t => t.ShellEffect = null);
        var pivot = tower.RotationPivotY!;
        // Aligned by hand, so the first shot depends on the clock alone and not on the time needed
        // to turn.
        pivot.Rotation = Rotations.LookRotation(Vector3.Normalize(pivot.Position - new Vector3(0f, 0f, -6f)), Vector3.UnitY);

        World.RunFrame(Frame);
        Assert.Equal(1, _shots);
        RunFrames(49, Frame);                                // 1.0 s
        Assert.Equal(1, _shots);
        // These two frames bring the total to 52, or 1.04 s, just past a reload of about one
        // second.
        RunFrames(2, Frame);
        Assert.Equal(2, _shots);
        RunFrames(150, Frame);                               // 4.04 s after the first
        Assert.Equal(5, _shots);
    }

    [Fact]
    public void A_target_gone_between_radar_passes_sends_the_turret_back_to_rest_and_stops_the_shots()
    {
        var raider = Raider(new Vector3(8f, 0f, 0f));
        var tower = Tower(Vector3.Zero);
        RunFrames(60, Frame);
        var shots = _shots;
        Assert.True(shots > 0);

        raider.SceneObject.SetActive(false);                 // fell; the radar has not looked again yet
        // Three seconds would allow about three more shots, so an equal count shows that firing
        // stopped and is not just reloading.
        RunFrames(150, Frame);

        Assert.Equal(shots, _shots);
        var yawBarrel = -tower.RotationPivotXZ!.Forward;
        // The pivot's direction is flattened and normalized first, since the rest direction is
        // compared on the ground plane only.
        Assert.True(Vector3.Dot(Vector3.Normalize(yawBarrel with { Y = 0f }), tower.defaultXZForward) > 0.999f, $"{yawBarrel}");
    }

    [Fact]
    public void A_shell_bursts_where_it_strikes_and_hurts_every_enemy_near_but_at_most_ten_and_no_friend()
    {
        var floor = Spawn("Floor", new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
        floor.Layer = Arena.GroundLayer;
        // The box is one unit high, so its top lies at Y 0, where the raiders stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var impact = new Vector3(0f, 0f, -8f);
        // Twelve raiders on a circle of radius 2, about 30 degrees apart; 12 × 0.52 is just under
        // a full turn, so no two share a place.
        var near = Enumerable.Range(0, 12)
            .Select(i => Raider(impact + new Vector3(MathF.Cos(i * 0.52f) * 2f, 0f, MathF.Sin(i * 0.52f) * 2f), $"Raider {i}"))
            .ToList();
        var farRaider = Raider(impact + new Vector3(0f, 0f, -4.5f), "Far");
        var guard = _arena.Fighter("Guard", _guards, _arena.Kind("Guard", health: 100), impact + new Vector3(0.5f, 0f, 0.5f));
        // An empty overlap mask keeps the radar blind, so the tower neither turns nor fires and
        // the shell played by hand is the only one.
        var tower = Tower(Vector3.Zero, radius: 30f, damage: 25, setup: t => t.OverlapMask = LayerMask.Nothing);
        var shells = tower.ShellEffect!;
        shells.Transform.Position = impact + new Vector3(0f, 3f, 0f);
        shells.Transform.Rotation = Rotations.Euler(180f, 0f, 0f);   // straight down onto the floor

        shells.Play();
        // The shell falls 3 units at 20 a second, about 0.15 s, and 20 frames give it 0.4 s.
        RunFrames(20, Frame);

        // One strike takes 25 from 1000. The test counts the hurt and the unhurt without naming
        // them, because which two are left out is not part of the rule.
        Assert.Equal(10, near.Count(r => r.GetComponent<Alive>()!.CurrentHP == 975f));
        Assert.Equal(2, near.Count(r => r.GetComponent<Alive>()!.CurrentHP == 1000f));
        Assert.Equal(1000f, farRaider.GetComponent<Alive>()!.CurrentHP);
        Assert.Equal(100f, guard.GetComponent<Alive>()!.CurrentHP);
    }

    [Fact]
    public void The_tower_shoots_a_raider_bot_down_from_across_the_yard()
    {
        var refresher = _arena.Floor();
        Assert.NotNull(refresher);
        var bot = _arena.Bot("Raider Bot", _raiders, _arena.Kind("Raider Bot", health: 50), new Vector3(3f, 0f, -8f));
        var alive = bot.GetComponent<Alive>()!;
        var tower = Tower(Vector3.Zero, radius: 12f, damage: 20);
        var lowest = alive.CurrentHP;

        // At most 8 seconds; the loop ends early once the bot goes inactive, which is how a fallen
        // bot shows.
        for (var i = 0; i < 400 && bot.ActiveSelf; i++)
        {
            World.RunFrame(Frame);
            lowest = MathF.Min(lowest, alive.CurrentHP);
        }

        Assert.False(bot.ActiveSelf, $"the raider still stands with {alive.CurrentHP} of 50; tower fired {_shots} shells");
        // At 20 damage a shell, two leave 10 of the 50 health, so the bot cannot fall to fewer
        // than three.
        Assert.True(_shots >= 3);
    }
}

/*
 * Kills or calls away a miner and checks how Respawner hides it and brings it back. The
 * constructor ties the miner's DieEvent to Respawn, so the first test runs from hit to death to
 * respawn, while the second calls Respawn itself. Time moves in quarter-second frames, which makes
 * the two-second delay eight frames long.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Testing.Fighting;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>The miner's respawn: hidden for the delay, then back where the level started it, at full health.</summary>
public sealed class RespawnerTests : TestWorld
{
    private static readonly Vector3 Home = new(2f, 0f, -3f);

    private readonly Fraction _miners;
    private readonly SceneObject _miner;
    private readonly Alive _alive;
    private readonly Respawner _respawner;
    private readonly Transform _point;

    public RespawnerTests()
    {
        var arena = new Arena(this);
        _miners = arena.Side("Miners");
        _miner = new SceneObject("Miner") { Tag = "Player" };
        _miner.Transform.Position = Home;
        var motor = new CharacterMotor();
        _miner.AddComponent(motor);
        _alive = Fighters.Join(_miner, _miners, arena.Kind("Miner", health: 80)).Alive;
        // The point is spawned without a position, yet the first test expects it at Home before
        // any frame has run. The miner must therefore stand at Home before the respawner is added.
        _point = Spawn("Respawn Point").Transform;
        _respawner = new Respawner { Target = motor, RespawnPoint = _point, RespawnDelay = 2f };
        // Bound as the scene data binds it: before the fighter is made.
        _alive.DieEvent.Calls.Add(new PersistentCall(_respawner, nameof(Respawner.Respawn)));
        Add(_miner);
        Spawn("Respawner", _respawner);
    }

    [Fact]
    public void A_fallen_miner_is_away_for_the_delay_then_stands_where_the_level_started_at_full_health()
    {
        Assert.Equal(Home, _point.Position);
        _miner.Transform.Position = new Vector3(9f, 0f, 9f);
        RunFrames(2);

        // 500 is far above the 80 health, so one hit kills. The miner must be gone within this
        // call, as no frame runs before the check.
        _miner.GetComponent<Targetable>()!.hit.Invoke(500);
        Assert.False(_miner.ActiveSelf);
        Assert.Empty(_miners.WorkingMembers);
        RunFrames(7);                                            // 1.75 s
        Assert.False(_miner.ActiveSelf);
        // Looks where the miner fell: its body must have left the physics world too.
        Assert.False(World.Get<PhysicsWorld>().CheckSphere(new Vector3(9f, 1f, 9f), 1f, LayerMask.Everything));

        RunFrames(2);
        Assert.True(_miner.ActiveSelf);
        Assert.Equal(Home, _miner.Transform.Position);
        Assert.Equal(80f, _alive.CurrentHP);
        Assert.Equal(new[] { _miner.GetComponent<Targetable>() }, _miners.WorkingMembers);
        Assert.True(_miner.GetComponent<CharacterMotor>()!.Enabled);
    }

    [Fact]
    public void A_second_call_while_the_miner_is_away_does_not_bring_it_back_twice()
    {
        _respawner.Respawn();
        RunFrames(4);                                             // 1 s away
        _respawner.Respawn();
        RunFrames(5);                                             // back at 2 s
        Assert.True(_miner.ActiveSelf);
        _miner.Transform.Position = new Vector3(5f, 0f, 5f);

        // A second delay started at 1 s would end at 3 s. These frames run to 4.25 s, so a second
        // return would have moved the miner from (5, 0, 5) back to Home.
        RunFrames(8);

        Assert.Equal(new Vector3(5f, 0f, 5f), _miner.Transform.Position);
        Assert.False(_respawner.IsRespawning);
    }
}

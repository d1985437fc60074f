/*
 * Tests that a fighter's hit points stay between zero and full, and which events each change
 * raises. The constructor builds one guard with 100 hit points and writes four Alive events into
 * one list. Tests invoke hit and HealEvent on the Targetable, which Arena binds to TakeDamage and
 * TakeHeal, then compare the list and CurrentHP.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>Hit points reached the way the game reaches them: blows and heals through the fighter's own events.</summary>
public sealed class AliveTests : TestWorld
{
    private readonly Arena _arena;
    private readonly Targetable _fighter;
    private readonly Alive _alive;
    private readonly List<string> _heard = new();

    public AliveTests()
    {
        _arena = new Arena(this);
        var side = _arena.Side("Guards");
        _fighter = _arena.Fighter("Guard", side, _arena.Kind("Guard", health: 100), Vector3.Zero);
        _alive = _fighter.GetComponent<Alive>()!;
        // Listening starts after the fighter is in the scene, so its first enabling is missing
        // from the list and the expected entries begin with the test's own blows.
        _alive.OnEnableEvent.AddListener(hp => _heard.Add($"enabled {hp}"));
        _alive.TakeDamageEvent.AddListener(hp => _heard.Add($"damage {hp}"));
        _alive.TakeHealEvent.AddListener(hp => _heard.Add($"heal {hp}"));
        _alive.DieEvent.AddListener(() => _heard.Add("died"));
    }

    [Fact]
    public void Four_blows_of_30_report_70_40_10_0_and_one_death_after_the_last_then_nothing_more()
    {
        Assert.Equal(100f, _alive.CurrentHP);
        for (var i = 0; i < 5; i++)
        {
            // The fourth blow would give 10 - 30 = -20 and is held at 0, followed by the death.
            // The fifth, and the heal after the loop, find a dead fighter and report nothing.
            _fighter.hit.Invoke(30);
        }
        _fighter.HealEvent.Invoke(50);

        Assert.Equal(new[] { "damage 70", "damage 40", "damage 10", "damage 0", "died" }, _heard);
        Assert.False(_alive.isAlive);
        Assert.Equal(0f, _alive.CurrentHP);
    }

    [Theory]
    [InlineData(0, 100, "damage 100")]       // a blow of nothing still reports
    [InlineData(-20, 100, "damage 100")]     // a negative blow raises, never past full
    [InlineData(int.MinValue, 100, "damage 100")]
    [InlineData(int.MaxValue, 0, "damage 0,died")]
    public void A_blow_of_any_size_leaves_the_hit_points_within_zero_and_full(int blow, float hitPoints, string events)
    {
        _fighter.hit.Invoke(blow);

        Assert.Equal(hitPoints, _alive.CurrentHP);
        Assert.Equal(events.Split(','), _heard);
    }

    [Fact]
    public void A_heal_tops_up_to_full_and_is_ignored_at_full_or_when_dead()
    {
        _fighter.hit.Invoke(2);
        _heard.Clear();

        _fighter.HealEvent.Invoke(5);   // 98 + 5
        _fighter.HealEvent.Invoke(5);   // at full: nothing
        _fighter.hit.Invoke(100);
        _fighter.HealEvent.Invoke(5);   // dead: nothing

        Assert.Equal(new[] { "heal 100", "damage 0", "died" }, _heard);
    }

    [Fact]
    public void Enabling_a_fallen_fighter_brings_it_back_at_full_health_and_says_so()
    {
        _fighter.hit.Invoke(500);
        _fighter.SceneObject.SetActive(false);
        _heard.Clear();

        _fighter.SceneObject.SetActive(true);

        Assert.Equal(new[] { "enabled 100" }, _heard);
        Assert.True(_alive.isAlive);
        Assert.Equal(100f, _alive.CurrentHP);
        // This blow shows that the new life takes damage again and does not only display full
        // health.
        _fighter.hit.Invoke(1);
        Assert.Equal(99f, _alive.CurrentHP);
    }
}

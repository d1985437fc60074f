/*
 * Moves wounded fighters in and out of a trigger box and reads their health after counted frames.
 * The zone lists the colliders of friendly members inside it and runs a single healing routine:
 * the first entry starts it with a pass at once, later passes follow every half second, and it
 * stops when the list is empty. Each pass gives 5 health per listed entry. Fighters are wounded
 * far from the zone first, so that a test decides in which frame they enter.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>The healing zone: friendly members standing in it are healed at once and every half second.</summary>
public sealed class SaveAreaTests : TestWorld
{
    /// <summary>
    /// Far outside the zone, which reaches 2 from the origin along x and z.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -40f);

    private readonly Arena _arena;
    private readonly Fraction _guards;
    private readonly Fraction _raiders;
    private readonly AliveConfig _kind;
    private readonly SaveArea _zone;

    public SaveAreaTests()
    {
        _arena = new Arena(this);
        (_guards, _raiders) = _arena.Enemies();
        _kind = _arena.Kind("Fighter", health: 100);
        _zone = new SaveArea { FriendlyFraction = _guards };
        Spawn("Healing Zone", new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 2f, 4f), Center = new Vector3(0f, 1f, 0f) }, _zone);
    }

    /// <summary>A wounded fighter standing away from the zone.</summary>
    private Alive Wounded(string name, Fraction side, int left = 50)
    {
        var member = _arena.Fighter(name, side, _kind, Away);
        // The kind has 100 health, so the hit is whatever must go: left = 20 means 80 damage.
        member.hit.Invoke(100 - left);
        return member.GetComponent<Alive>()!;
    }

    private static void Put(Alive fighter, Vector3 at) => fighter.Transform.Position = at;

    [Fact]
    public void A_friend_is_healed_on_entry_and_every_half_second_until_the_last_one_leaves()
    {
        var first = Wounded("First", _guards);
        var second = Wounded("Second", _guards, left: 20);

        Put(first, Vector3.Zero);
        World.RunFrame(0.1f);
        Assert.Equal(55f, first.CurrentHP);          // the first pass, in the frame of the entry

        Put(second, new Vector3(1f, 0f, 0f));
        World.RunFrame(0.1f);
        Assert.Equal(20f, second.CurrentHP);         // no second routine: its first heal is the zone's next pass
        Assert.Equal(55f, first.CurrentHP);

        // With the frame before, five frames have passed since the first entry, so exactly one
        // more pass has run: 55 becomes 60 and 20 becomes 25.
        RunFrames(4, 0.1f);                          // just past half a second after the entry
        Assert.Equal(60f, first.CurrentHP);
        Assert.Equal(25f, second.CurrentHP);

        Put(first, Away);
        Put(second, Away);
        World.RunFrame(0.1f);
        Assert.False(_zone.IsHealing);
        // A full second, enough for two passes if the routine had gone on.
        RunFrames(10, 0.1f);
        Assert.Equal(60f, first.CurrentHP);

        Put(first, Vector3.Zero);                    // a new routine, with a pass at once
        World.RunFrame(0.1f);
        Assert.Equal(65f, first.CurrentHP);
        Assert.True(_zone.IsHealing);
    }

    [Fact]
    public void Enemies_and_passers_by_are_not_healed_and_start_nothing()
    {
        var raider = Wounded("Raider", _raiders);
        // Has a collider and a body, so it can touch the trigger, but belongs to no side.
        var passerBy = Spawn("Passer-by", new SphereCollider { Radius = 0.3f }, new Body());
        passerBy.Transform.Position = Away;
        World.RunFrame(0.1f);

        Put(raider, Vector3.Zero);
        passerBy.Transform.Position = Vector3.Zero;
        RunFrames(10, 0.1f);

        Assert.Equal(50f, raider.CurrentHP);
        Assert.Empty(_zone.TargetsInArea);
        Assert.False(_zone.IsHealing);
    }

    [Fact]
    public void A_friend_entering_with_two_colliders_is_healed_twice_a_pass_and_leaves_with_both()
    {
        var fighter = Wounded("Two Colliders", _guards, left: 10);
        // The list holds an entry per collider, so the fighter is in it twice: 10 + 5 at the first
        // entry, then 15 + 2 * 5 = 25 on the next pass. Both entries have to go when it leaves, or
        // the zone would keep healing.
        fighter.SceneObject.AddComponent(new SphereCollider { Radius = 0.3f, Center = new Vector3(0f, 1.4f, 0f) });

        Put(fighter, Vector3.Zero);
        World.RunFrame(0.1f);
        Assert.Equal(15f, fighter.CurrentHP);        // the pass at the first collider's entry
        RunFrames(5, 0.1f);
        Assert.Equal(25f, fighter.CurrentHP);        // then once per collider

        Put(fighter, Away);
        World.RunFrame(0.1f);
        Assert.Empty(_zone.TargetsInArea);
        Assert.False(_zone.IsHealing);
    }

    [Fact]
    public void A_friend_that_falls_inside_leaves_the_zone_and_is_not_healed_while_away()
    {
        var fighter = Wounded("Guard", _guards);
        Put(fighter, Vector3.Zero);
        World.RunFrame(0.1f);

        // The fighter is switched off where it stands, so the zone has to drop it without any
        // movement out of the box.
        fighter.SceneObject.SetActive(false);
        World.RunFrame(0.1f);

        Assert.Empty(_zone.TargetsInArea);
        Assert.False(_zone.IsHealing);
    }

    [Fact]
    public void A_friend_destroyed_inside_leaves_the_zone()
    {
        var fighter = Wounded("Guard", _guards);
        Put(fighter, Vector3.Zero);
        World.RunFrame(0.1f);

        Component.Destroy(fighter.SceneObject);
        // The object goes at the end of the first frame; the second gives the zone a frame in
        // which it is already gone.
        RunFrames(2, 0.1f);

        Assert.Empty(_zone.TargetsInArea);
        Assert.False(_zone.IsHealing);
    }
}

/*
 * Follows fighters through a side's three collections: WorkingMembers, FreeMembers and the lookup
 * GameObjectAssociation from scene object to membership. The tests switch objects or memberships
 * on and off, clone or destroy them, and then compare the collections, order included. Side, kind
 * and world are built in the constructor, which xUnit runs anew for each test case, so no members
 * carry over.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Cloning;
using Orebound.Testing.Fighting;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>A side's lists of working and free members as fighters are cloned, activated, deactivated and destroyed.</summary>
public sealed class FractionTests : TestWorld
{
    private readonly Arena _arena;
    private readonly Fraction _raiders;
    private readonly AliveConfig _kind;

    public FractionTests()
    {
        _arena = new Arena(this);
        _raiders = _arena.Side("Raiders");
        _kind = _arena.Kind("Raider");
    }

    /// <summary>
    /// Stays outside the scene as a source for Cloner. It must not count as a member itself: the
    /// test that clones it finds only the clone and the first fighter in the lists.
    /// </summary>
    private SceneObject Template()
    {
        var obj = new SceneObject("Raider");
        Fighters.Join(obj, _raiders, _kind);
        return obj;
    }

    [Fact]
    public void A_clone_parked_at_once_is_free_joins_the_working_list_at_its_end_when_activated_and_goes_back_when_deactivated()
    {
        var first = _arena.Fighter("First", _raiders, _kind, Vector3.Zero);
        var clone = Cloner.Instantiate(Template());
        clone.SetActive(false);
        var member = clone.GetComponent<Targetable>()!;
        var lost = 0;
        // Added after the clone was parked, so only the later deactivation is counted, which gives
        // 1.
        member.DisabledEvent.AddListener(() => lost++);

        Assert.Equal(new[] { member }, _raiders.FreeMembers);
        Assert.Equal(new[] { first }, _raiders.WorkingMembers);
        Assert.Same(member, _raiders.GameObjectAssociation[clone]);

        clone.SetActive(true);
        Assert.Empty(_raiders.FreeMembers);
        Assert.Equal(new[] { first, member }, _raiders.WorkingMembers);

        clone.SetActive(false);
        Assert.Equal(new[] { member }, _raiders.FreeMembers);
        Assert.Equal(new[] { first }, _raiders.WorkingMembers);
        Assert.Equal(1, lost);
    }

    [Fact]
    public void Disabling_the_membership_alone_frees_the_member_too()
    {
        var member = _arena.Fighter("Raider", _raiders, _kind, Vector3.Zero);

        // The scene object stays active here; only the component is switched off.
        member.Enabled = false;

        Assert.Equal(new[] { member }, _raiders.FreeMembers);
        Assert.Empty(_raiders.WorkingMembers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_member_leaves_both_lists_and_the_lookup(bool active)
    {
        var member = _arena.Fighter("Raider", _raiders, _kind, Vector3.Zero);
        // Decides which list the member leaves: the working one if active, the free one if not.
        member.SceneObject.SetActive(active);

        Component.Destroy(member.SceneObject);
        // Destruction takes effect at the end of a frame, so the collections are checked only
        // after one has run.
        World.RunFrame(0.1f);

        Assert.Empty(_raiders.WorkingMembers);
        Assert.Empty(_raiders.FreeMembers);
        Assert.Empty(_raiders.GameObjectAssociation);
    }

    [Fact]
    public void A_second_membership_on_one_object_is_reported_and_does_not_take_the_first_ones_place()
    {
        var member = _arena.Fighter("Raider", _raiders, _kind, Vector3.Zero);
        var second = new Targetable { fraction = _raiders };

        member.SceneObject.AddComponent(second);
        // Both memberships share one scene object, the lookup's key, so removal by key alone would
        // take the first one's entry along with the second.
        Component.Destroy(second);
        World.RunFrame(0.1f);

        Assert.Contains(Log, l => l.Contains("two memberships of side 'Raiders'", StringComparison.Ordinal));
        Assert.Same(member, _raiders.GameObjectAssociation[member.SceneObject]);
    }
}

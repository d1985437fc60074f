/*
 * Checks the item pool and what a single item does once it has left it: the pick-up delay, the
 * throw, the flight to a target and the return. The pool works from the end of its list, and each
 * item's PoolIndex must match its place there, which lets a removal fill the hole with the last
 * item. A static registry maps colliders to items, so items must also leave it when their scene
 * goes. Each test builds its own fixture with the pool size it needs.
 */
using System.Numerics;
using Game.ItemSystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.items;

public sealed class PickablePoolTests
{
    [Fact]
    public void The_pooler_prepares_its_sections_as_released_items()
    {
        using var f = new ItemsFixture(pooled: 4);
        Assert.Equal(4, f.Pool.Storage.Count);
        for (var i = 0; i < 4; i++)
        {
            var item = f.Pool.Storage[i];
            // The index must equal the item's place in the list, the same rule that the swap on
            // removal has to restore.
            Assert.Equal(i, item.PoolIndex);
            Assert.False(item.SceneObject.ActiveSelf);
            Assert.Equal(ItemsFixture.NonPickableLayer, item.SceneObject.Layer);
            Assert.Same(item, Pickable.ColliderAssociation[item.SelfCollider!]);
        }
    }

    [Fact]
    public void Items_destroyed_with_their_level_leave_the_registry()
    {
        using var f = new ItemsFixture(pooled: 4);
        // ToArray runs the query now; left lazy, it would read the pool after the scene change,
        // when that list is empty, and the check would pass without testing a collider.
        var colliders = f.Pool.Storage.Select(i => i.SelfCollider!).ToArray();

        f.World.Scenes.LoadScene(1);

        Assert.All(colliders, c => Assert.False(Pickable.ColliderAssociation.ContainsKey(c)));
    }

    [Fact]
    public void Asking_five_of_a_pool_of_three_clones_two_and_hands_out_the_last_first()
    {
        using var f = new ItemsFixture(pooled: 3);
        // Takes a copy because GetItems empties the live list.
        var pooled = f.Pool.Storage.ToArray();

        var items = f.Pool.GetItems(5);

        Assert.Empty(f.Pool.Storage);
        Assert.Equal(5, items.Length);
        // Two clones are appended, giving p0 p1 p2 c1 c2, and the list is then handed out from its
        // end: c2 c1 p2 p1 p0. The pooled items therefore start at result index 2.
        Assert.Equal(new[] { pooled[2], pooled[1], pooled[0] }, items[2..]);
        Assert.DoesNotContain(items[0], pooled);
        Assert.DoesNotContain(items[1], pooled);
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveInHierarchy));
        // The clones were appended in order, so the second clone is the last entry and comes first.
        Assert.Equal(items[1].SceneObject.Transform.Parent, items[0].SceneObject.Transform.Parent);
    }

    [Fact]
    public void Asking_none_changes_nothing()
    {
        using var f = new ItemsFixture(pooled: 2);
        Assert.Empty(f.Pool.GetItems(0));
        Assert.Equal(2, f.Pool.Storage.Count);
    }

    [Fact]
    public void Removal_swaps_the_last_item_into_the_hole()
    {
        using var f = new ItemsFixture(pooled: 4);
        var last = f.Pool.Storage[3];
        // Items 0 1 2 3 become 0 3 2. The moved item's PoolIndex has to change from 3 to 1 as
        // well, or its own later removal would aim at the wrong place.
        f.Pool.RemoveFromStorage(1);
        Assert.Equal(3, f.Pool.Storage.Count);
        Assert.Same(last, f.Pool.Storage[1]);
        Assert.Equal(1, last.PoolIndex);
    }

    [Fact]
    public void A_drop_row_receives_the_last_items_of_the_pool_in_pool_order()
    {
        using var f = new ItemsFixture(pooled: 4);
        // Items 1, 2 and 3 are expected in that order, unlike the overload taking a number, which
        // returns the last item first. Item 0 stays behind in the pool.
        var expected = f.Pool.Storage.Skip(1).ToArray();
        var row = new DropSection { DropPrefab = f.Template, Chanse = 1f, count = 3 };
        f.Pool.GetItems(row);
        Assert.Equal(expected, row.DropPerAction);
        Assert.Single(f.Pool.Storage);
    }

    [Fact]
    public void An_item_is_not_pickable_during_its_first_second()
    {
        using var f = new ItemsFixture(pooled: 1);
        var item = f.Pool.GetItems(1)[0];
        // 55 frames are about 0.92 s, still inside the delay; the 10 after them bring it to about
        // 1.08 s.
        f.World.RunFrames(55, 1f / 60f);
        Assert.Equal(ItemsFixture.NonPickableLayer, item.SceneObject.Layer);
        f.World.RunFrames(10, 1f / 60f);
        Assert.Equal(ItemsFixture.PickableLayer, item.SceneObject.Layer);
    }

    [Fact]
    public void A_thrown_item_arcs_with_constant_sideways_speed_and_stops_just_below_the_floor()
    {
        using var f = new ItemsFixture(pooled: 1);
        var item = f.Pool.GetItems(1)[0];
        item.Transform.Position = Vector3.Zero;
        item.SetVelocity(new Vector3(0.5f, 10f, -0.3f));

        var yaw = item.Transform.EulerAngles.Y;
        Assert.Equal(MathF.Round(yaw), yaw, 3);
        var peak = 0f;
        var frames = 0;
        // The item starts at height 0, so the frames == 0 test lets the first step run; the cap of
        // 200 ends the loop if it never comes down.
        for (; frames < 200 && (frames == 0 || item.Transform.Position.Y > 0f); frames++)
        {
            f.World.RunFrame(0.02f);
            peak = MathF.Max(peak, item.Transform.Position.Y);
        }
        var landed = item.Transform.Position;
        // Up and down at 10 units a second under 19.4 of gravity takes 2 × 10 / 19.4 ≈ 1.03 s,
        // rounded up to whole frames.
        Assert.InRange(frames * 0.02f, 1.0f, 1.1f);
        Assert.InRange(peak, 2.4f, 2.7f);              // 10² / (2 × 19.4) ≈ 2.58
        // At a landing speed of about 10, one 0.02 s frame moves 0.2 units, which bounds how far
        // the last step can pass the floor.
        Assert.InRange(landed.Y, -0.25f, 0f);
        // Each quotient is the time flown, so equal values mean both axes kept their starting
        // speed.
        Assert.Equal(landed.X / 0.5f, landed.Z / -0.3f, 3); // straight line over the ground
        f.World.RunFrames(20, 0.02f);
        Assert.Equal(landed, item.Transform.Position);
    }

    [Fact]
    public void An_item_below_the_floor_only_turns()
    {
        using var f = new ItemsFixture(pooled: 1);
        var item = f.Pool.GetItems(1)[0];
        // The start is already under the floor, so even an upward speed of 10 must not move the
        // item.
        item.Transform.Position = new Vector3(1f, -0.1f, 2f);
        item.SetVelocity(new Vector3(0.5f, 10f, -0.3f));
        f.World.RunFrames(10, 0.02f);
        Assert.Equal(new Vector3(1f, -0.1f, 2f), item.Transform.Position);
    }

    /// <summary>
    /// At 0.8 the target is already within one unit, so the item arrives inside StartRoutine
    /// without a frame being run. At 5 it needs time; the 1 stands for a batch of 30 frames, or 0.5
    /// s, where 20 units a second need at most 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0)]
    [InlineData(5f, 1)]
    public void A_flight_arrives_within_one_unit_and_releases_the_item_with_its_worth_reset(float distance, int framesBeforeArrival)
    {
        using var f = new ItemsFixture(pooled: 1);
        var item = f.Pool.GetItems(1)[0];
        item.Count = 4;
        var target = new SceneObject("Miner");
        f.World.Scenes.ActiveScene.Add(target);
        target.Transform.Position = new Vector3(distance, 0f, 0f);
        Pickable? arrived = null;

        item.StartRoutine(item.Interpolate(target.Transform, 20f, p => arrived = p));
        if (framesBeforeArrival > 0)
        {
            Assert.Null(arrived);
            Assert.False(item.SelfCollider!.Enabled); // collectors no longer see it
            f.World.RunFrames(framesBeforeArrival * 30, 1f / 60f);
        }

        Assert.Same(item, arrived);
        Assert.False(item.SceneObject.ActiveSelf);
        // The collider has to be on again by the time the item is back in the pool, or collectors
        // could not find it on its next use.
        Assert.True(item.SelfCollider!.Enabled);
        Assert.Equal(1, item.Count);
        Assert.Same(item, Assert.Single(f.Pool.Storage));
    }

    [Fact]
    public void A_scene_change_removes_every_item_of_the_scene_from_its_pool()
    {
        using var f = new ItemsFixture(pooled: 5);
        var thrown = f.Pool.GetItems(2);
        // One item is in mid-throw, one is out but idle and three are still pooled when the scene
        // changes, so all three states are covered.
        thrown[0].SetVelocity(new Vector3(0f, 10f, 0f));
        f.World.RunFrames(3, 0.02f);
        f.World.Scenes.LoadScene(1);
        Assert.Empty(f.Pool.Storage);
        Assert.All(thrown, t => Assert.True(t.SceneObject.IsDestroyed));
    }
}

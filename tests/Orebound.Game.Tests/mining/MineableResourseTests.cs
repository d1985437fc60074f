/*
 * Checks how a resource block turns damage into stages, drops, hit effects and finally its own
 * destruction. Blocks come from MiningFixture with 3 stages of 10 hit points and one certain drop
 * per stage, and tests strike them through Action, then count what has left the pools.
 * CurrentStage, the stage objects and the collider are separate pieces of state: writing the stage
 * alone does not redraw the block, which Visualize does. Destruction takes effect at the end of a
 * frame, so tests flush or run one before looking for it.
 */
using System.Numerics;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.mining;

public sealed class MineableResourseTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so an effect or item placed at a bare offset, without the block's
    /// position added, fails the test.
    /// </summary>
    private static readonly Vector3 At = new(4f, 0f, 6f);
    private readonly MiningFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Damage carries over from stage to stage: 25 takes 10, then 10, and leaves 5 of the third
    /// stage's 10. Every crossing refills the hit points, even the last, so a used-up block reads
    /// stage 3 with 10. What is left of a blow after the last stage is lost, as 45 shows.
    /// </summary>
    [Theory]
    //          blows  amount  effect  stage  hp  effects  drops
    [InlineData(9, 1, true, 0, 1, 0, 0)]
    [InlineData(10, 1, true, 1, 10, 1, 1)]
    [InlineData(1, 25, true, 2, 5, 1, 2)]
    [InlineData(1, 30, true, 3, 10, 1, 3)]
    [InlineData(1, 45, true, 3, 10, 1, 3)]
    [InlineData(1, 25, false, 2, 5, 0, 2)]   // a bomb's blast: drops without a hit effect
    [InlineData(3, -4, true, 0, 10, 0, 0)]   // a negative amount changes nothing
    public void Damage_drains_the_stages_with_one_effect_per_crossing_blow_and_a_drop_pass_per_stage(
        int blows, int amount, bool withEffect, int stage, int hp, int effects, int drops)
    {
        var block = _f.Block(At);
        for (var i = 0; i < blows; i++)
        {
            block.Action(amount, withEffect);
        }

        Assert.Equal(stage, block.CurrentStage);
        Assert.Equal(hp, block._Data.currentStageHP);
        Assert.Equal(effects, _f.PlayedEffects().Length);
        Assert.Equal(drops, _f.Thrown().Length);
        // Just the current stage's object is shown; the check is skipped for a used-up block,
        // which has no stage object for its index.
        for (var i = 0; i < MiningFixture.StageCount && stage < MiningFixture.StageCount; i++)
        {
            Assert.Equal(i == stage, block.Stages[i].ActiveSelf);
        }
        _f.World.FlushDestroyed();
        Assert.Equal(stage == MiningFixture.StageCount, block.IsDestroyed);
    }

    [Fact]
    public void One_blow_across_two_stages_throws_both_passes_and_its_effect_at_the_offset_of_the_stage_it_left()
    {
        var block = _f.Block(At);
        block.Action(25, true);

        var effect = Assert.Single(_f.PlayedEffects());
        // The blow ends in stage 2, yet its effect and both drops use the offset of stage 0, where
        // it began.
        Assert.Equal(At + MiningFixture.Offsets[0], effect.Transform.Position);
        Assert.True(effect.IsPlaying);
        var thrown = _f.Thrown();
        Assert.Equal(2, thrown.Length);
        foreach (var item in thrown)
        {
            // The throw's first physics step has already run: up by 10 × 0.02, sideways by at most 1 × 0.02.
            var p = item.Transform.Position - (At + MiningFixture.Offsets[0]);
            Assert.Equal(0.2f, p.Y, 4);
            Assert.InRange(MathF.Abs(p.X), 0f, 0.0201f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.0201f);
        }
    }

    [Fact]
    public void A_later_blow_drops_at_the_offset_of_its_own_stage()
    {
        var block = _f.Block(At);
        block.Action(10, true);
        block.Action(10, true);
        // Height tells the drops apart: the first starts at 2 and has risen to 2.2, the second
        // starts at 1.5 and stands at 1.7.
        var second = _f.Thrown().Where(i => i.Transform.Position.Y < 1.9f).ToArray();
        var item = Assert.Single(second);
        Assert.Equal((At + MiningFixture.Offsets[1]).Y + 0.2f, item.Transform.Position.Y, 4);
        Assert.Equal(2, _f.PlayedEffects().Length);
    }

    /// <summary>
    /// The first blow takes all 30 points, but the object lives until the frame ends. A second blow
    /// in that time must add no drops and no effect.
    /// </summary>
    [Fact]
    public void A_used_up_block_takes_no_more_in_the_frame_of_its_destruction()
    {
        var block = _f.Block(At);
        block.Action(30, true);
        block.Action(30, true);
        Assert.Equal(3, _f.Thrown().Length);
        Assert.Single(_f.PlayedEffects());
    }

    [Fact]
    public void Rows_drop_by_their_chance_and_count_each_item_with_its_own_throw()
    {
        _f.Stone.DropList.Clear();
        _f.Stone.DropList.Add(new DropSection { DropPrefab = _f.Items.Template, Chanse = 0f, count = 5 });
        var three = new DropSection { DropPrefab = _f.Items.Template, Chanse = 1f, count = 3 };
        _f.Stone.DropList.Add(three);
        var block = _f.Block(At);

        // Four blows of 5 make 20 points, so two stages are crossed, on the second and the fourth
        // blow.
        for (var i = 0; i < 4; i++)
        {
            block.Action(5, true);
        }

        Assert.Equal(6, _f.Thrown().Length); // two passes of three; the row with chance 0 never drops
        // The row keeps the items of its latest pass only: 3 here, although 6 have been thrown.
        Assert.Equal(3, three.DropPerAction!.Count);
        // Three different sideways positions show that each item draws its own throw and does not
        // share one per pass.
        var sideways = three.DropPerAction.Select(p => (p.Transform.Position.X, p.Transform.Position.Z)).Distinct();
        Assert.Equal(3, sideways.Count());
    }

    [Fact]
    public void A_block_that_goes_leaves_the_registry_so_levels_played_again_do_not_fill_it()
    {
        var block = _f.Block(At);
        // Taken before the destruction, so there is still a key to look up afterwards. The
        // registry is static and would otherwise keep entries across levels.
        var collider = block.SelfCollider!;

        block.SceneObject.Destroy();
        _f.World.RunFrame(0.016f);

        Assert.False(MineableEntity.ColliderAssociation.ContainsKey(collider));
    }

    [Fact]
    public void A_block_registers_its_collider_and_a_stage_write_is_clamped_without_touching_the_display()
    {
        var block = _f.Block(At);
        Assert.Same(block, MineableEntity.ColliderAssociation[block.SelfCollider!]);
        Assert.Equal(MiningFixture.HPPerStage, block._Data.currentStageHP);

        // The upper limit is StageCount itself, one past the last stage index, because that value
        // means used up: 8 becomes 3, and -2 becomes 0.
        block.CurrentStage = MiningFixture.StageCount + 5;
        Assert.Equal(MiningFixture.StageCount, block.CurrentStage);
        block.CurrentStage = -2;
        Assert.Equal(0, block.CurrentStage);
        block.CurrentStage = 2;
        // The old stage object stays visible after the write; only Visualize brings the display
        // into line.
        Assert.True(block.Stages[0].ActiveSelf);
        Assert.False(block.Stages[2].ActiveSelf);
        block.Visualize();
        Assert.True(block.Stages[2].ActiveSelf);
        Assert.False(block.Stages[0].ActiveSelf);
    }

    [Fact]
    public void The_collider_takes_the_shape_of_the_current_stage()
    {
        var block = _f.Block(At);
        block.CurrentStage = 1;
        block.SetCollider();
        // Size and centre come from the config's entry for stage 1. The centre is half the height,
        // 0.4 of 0.8, so the shrunken box still stands on the block's pivot.
        Assert.Equal(new Vector3(0.8f), block.SelfCollider!.Size);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), block.SelfCollider.Center);
    }
}

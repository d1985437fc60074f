using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Content;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// The repository's miner beside a lone block of the first level: from each of the eight sides, right beside it or
/// at arm's length, it strikes the block within one swing of the pick, without a push.
/// </summary>
public sealed class MiningInReachTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private const float Frame = 1f / 60f;
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<int, int, float> Sides()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (dx, dz) in new[] { (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1) })
        {
            data.Add(dx, dz, 0f);    // in the next cell, its middle
            data.Add(dx, dz, 1.6f);  // the block's nearest face or corner 1.6 m away, within the reach of 1.7
        }
        return data;
    }

    /// <param name="gap">0: the middle of the next cell; otherwise how far the block's nearest point is from the miner.</param>
    [Theory]
    [MemberData(nameof(Sides))]
    public void The_miner_strikes_a_block_beside_it_within_one_swing(int dx, int dz, float gap)
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(0, Hooks);
        _t.World.RunFrames(2, Frame);
        var objects = new List<SceneObject>();
        _t.World.Scenes.ActiveScene.GetAllObjects(objects);
        var miner = objects.Single(o => o.CompareTag("Player"));
        var interactor = miner.GetComponent<MinerInteractor>()!;
        var blocks = objects.Where(o => o.GetComponent<MineableEntity>() != null).ToList();
        var block = blocks.Single(b => b.Name == "Stone 0,0,6");
        foreach (var other in blocks.Where(b => b != block))
        {
            other.Destroy();
        }
        _t.World.RunFrames(2, Frame);
        var strikes = 0;
        interactor.InteractEvent.AddListener(() => strikes++);

        var side = new Vector3(dx, 0f, dz);
        // The block is a 1 m cube on its pivot: its nearest point toward the side is half a metre out on each axis used.
        var nearest = block.Transform.Position + side * 0.5f;
        miner.Transform.Position = gap == 0f ? block.Transform.Position + side : nearest + Vector3.Normalize(side) * gap;
        var swing = _t.World.Assets.OfType<AnimationClip>().Single(c => c.Name == "MinerSwing").Length;
        _t.World.RunFrames((int)MathF.Ceiling(swing / Frame), Frame);

        Assert.True(strikes >= 1, $"no strike within {swing} s from {miner.Transform.Position}");
        Assert.Same(block.GetComponent<MineableEntity>()!.SelfCollider, interactor.closesCollider);
        Assert.Empty(_t.ErrorLines());
    }
}

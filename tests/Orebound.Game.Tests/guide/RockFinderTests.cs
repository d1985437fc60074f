/*
 * Checks which block RockFinder picks, by laying out blocks at known positions in a MiningFixture
 * world and comparing the position of the one returned. Blocks made by the fixture give stone
 * unless told otherwise, and the constructor adds a gold kind with a block that drops it. xUnit
 * builds the class anew for each test, so blocks and the finder's state don't carry over.
 */
using System.Numerics;
using Game.GuideSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Game.Tests.mining;
using Xunit;

namespace Orebound.Game.Tests.guide;

/// <summary>The guide's look for the rock: the nearest block that gives what is wanted, across the cells it keeps the blocks in.</summary>
public sealed class RockFinderTests : IDisposable
{
    private readonly MiningFixture _f = new();
    private readonly RockFinder _finder = new();
    private readonly PickableStorage _golds;
    private readonly MineableConfig _goldBlock;

    public RockFinderTests()
    {
        _golds = _f.World.Assets.Load(new PickableStorage { Name = "Golds" });
        var goldKind = _f.World.Assets.Load(new PickableConfig { Name = "GoldOnly" });
        // The kind is told its storage and the storage lists the kind, so the link between them
        // can be followed both ways.
        goldKind.Setup(_golds);
        _golds.Members.Add(goldKind);
        var nugget = new SceneObject("Nugget").AddComponent(new Pickable { Config = goldKind }) as Pickable;
        _goldBlock = _f.World.Assets.Load(new MineableConfig { Name = "GoldBlock", HPPerStage = 5, DropList = { new DropSection { DropPrefab = nugget, Chanse = 1f, count = 1 } } });
    }

    public void Dispose() => _f.Dispose();

    private PickableStorage Stones => _f.Items.Storage;

    /// <summary>
    /// Compares by position, and gives null when the finder returns no block.
    /// </summary>
    private Vector3? Nearest(Vector3 from, PickableStorage? wanted) => _finder.Nearest(from, MiningFixture.Blocks, wanted)?.Transform.Position;

    [Fact]
    public void A_block_just_over_a_cell_s_edge_is_nearer_than_one_in_the_miner_s_own_cell()
    {
        _f.Block(new Vector3(0.5f, 0f, 0f));
        _f.Block(new Vector3(4.5f, 0f, 0f));

        // From 3.9 the first block is 3.4 away and the second 0.6. A search that stopped at the
        // first cell holding a block would return the farther one.
        Assert.Equal(new Vector3(4.5f, 0f, 0f), Nearest(new Vector3(3.9f, 0f, 0f), Stones));
    }

    [Fact]
    public void What_a_site_wants_wins_over_a_nearer_block_of_the_other_kind_and_without_any_the_nearest_rock_is_shown()
    {
        _f.Block(new Vector3(1f, 0f, 0f));
        _f.Block(new Vector3(-20f, 0f, 14f), _goldBlock, "Gold");

        Assert.Equal(new Vector3(-20f, 0f, 14f), Nearest(Vector3.Zero, _golds));
        Assert.Equal(new Vector3(1f, 0f, 0f), Nearest(Vector3.Zero, Stones));
        // No block drops anything for this storage, so distance alone decides: the stone is about
        // 31.3 away and the gold 34.0.
        Assert.Equal(new Vector3(1f, 0f, 0f), Nearest(new Vector3(10f, 0f, 30f), new PickableStorage { Name = "Nothing gives this" }));
    }

    [Fact]
    public void A_bomb_is_never_the_rock_and_a_block_mined_away_is_passed_over()
    {
        var bombObject = new SceneObject("Bomb") { Layer = MiningFixture.BlockLayer };
        bombObject.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        // The bomb shares the blocks' layer and the stone config and is nearest at about 0.7, so
        // it has to be told apart by being a bomb.
        var bomb = new MineableBomb { Config = _f.Stone };
        bomb.SelfCollider = bombObject.AddComponent<Orebound.Engine.Physics.BoxCollider>();
        bombObject.AddComponent(bomb);
        _f.World.Scenes.ActiveScene.Add(bombObject);
        var near = _f.Block(new Vector3(2f, 0f, 0f));
        _f.Block(new Vector3(-6f, 0f, 0f));

        Assert.Equal(new Vector3(2f, 0f, 0f), Nearest(Vector3.Zero, Stones));
        Component.Destroy(near.SceneObject);
        _f.World.RunFrame(0.02f);
        Assert.Equal(new Vector3(-6f, 0f, 0f), Nearest(Vector3.Zero, Stones));
    }
}

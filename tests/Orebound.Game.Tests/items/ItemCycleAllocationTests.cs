using System.Numerics;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Game.Tests.items;

/// <summary>
/// Items go round and round all game: out of the pool, thrown, picked up, flown in, counted, back into the pool.
/// Once every item has been round once, a round allocates nothing.
/// </summary>
public sealed class ItemCycleAllocationTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ItemsFixture _f = new(pooled: 12, limited: false);
    private readonly DropSection _row;

    public ItemCycleAllocationTests()
    {
        _f.Storage.Setup(isLimited: false, isVisualizeable: false);   // the pile hears every addition but shows none
        _row = new DropSection { DropPrefab = _f.Template, Chanse = 1f, count = 4 };
        var config = _f.World.Assets.Load(new PickableColectorConfig { Name = "Collector" });
        var miner = new SceneObject("Miner");
        var collector = new PickableCollector { Config = config, OverlapLayer = LayerMask.FromLayer(ItemsFixture.PickableLayer) };
        collector.Storages.Add(_f.Stone);
        miner.AddComponent(collector);
        var pile = new PickableVisualizer { Config = config, VisualizePoint = miner.Transform };
        pile.ListeningStorages.Add(_f.Storage);
        miner.AddComponent(pile);
        _f.World.Scenes.ActiveScene.Add(miner);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Four items thrown next to the miner, run until they are back in the pool.</summary>
    private void Round()
    {
        _f.Pool.GetItems(_row);
        foreach (var item in _row.DropPerAction!)
        {
            item.Transform.Position = new Vector3(1f, 0.5f, 0f);
            item.SetVelocity(new Vector3(0.3f, 10f, -0.2f));
        }
        _f.World.RunFrames(110, Frame);   // a second to land, a second to become pickable, the next poll and the flight
    }

    [Fact]
    public void Throwing_collecting_and_counting_items_allocates_nothing_once_they_have_been_round()
    {
        for (var i = 0; i < 4; i++)
        {
            Round();
        }
        Assert.Equal(16, _f.Storage.Amount);
        Assert.Equal(12, _f.Pool.Storage.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 6; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, _f.Storage.Amount);
        Assert.Equal(0, allocated);
    }
}

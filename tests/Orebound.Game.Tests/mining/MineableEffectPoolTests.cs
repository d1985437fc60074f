/*
 * Checks the pool of hit effects over the life of a scene, and the drop list of a DropSection. The
 * constructor loads the pool, then starts a scene whose Pooler fills it; the second scene is empty
 * and exists only so that a test can leave the first.
 */
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.mining;

public sealed class MineableEffectPoolTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly MineableEffectPool _pool;

    public MineableEffectPoolTests()
    {
        var spark = new SceneObject("Spark");
        _pool = _t.World.Assets.Load(new MineableEffectPool { Name = "Sparks", EffectPrefab = spark.AddComponent<ParticleEffect>() });
        _t.Start(0, new CodeScene("Mine", scene =>
        {
            var poolerObject = new SceneObject("Pooler");
            var pooler = poolerObject.AddComponent<global::Game.Pooler>();
            pooler.EffectsPool.Add(_pool);
            scene.Add(poolerObject);
        }), new CodeScene("Next", _ => { }));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// No pool size is set here, so 32 is the pool's default. Loading the other scene removes the
    /// Pooler, which must clear both the list and the cursor.
    /// </summary>
    [Fact]
    public void The_pooler_fills_the_pool_with_inactive_clones_and_empties_it_when_it_goes()
    {
        Assert.Equal(32, _pool.EffectsPool.Count);
        Assert.All(_pool.EffectsPool, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.Equal(32, _pool.EffectsPool.Distinct().Count());
        _t.World.Scenes.LoadScene(1);
        Assert.Empty(_pool.EffectsPool);
        Assert.Equal(0, _pool.PoolCursor);
    }

    /// <summary>
    /// The first request returns index 1, not 0, so 33 requests give 1 to 31, then 0, then 1 again.
    /// </summary>
    [Fact]
    public void Effects_are_handed_out_from_the_second_and_wrap_after_the_last()
    {
        var order = Enumerable.Range(0, 33).Select(_ => _pool.EffectsPool.IndexOf(_pool.Effect!)).ToArray();
        Assert.Equal(Enumerable.Range(1, 31).Append(0).Append(1), order);
    }

    /// <summary>
    /// A list is created only where there is none, with room for count items.
    /// </summary>
    [Fact]
    public void Initialising_a_drop_row_keeps_the_items_it_holds()
    {
        var held = new List<Pickable>();
        var row = new DropSection { count = 3, DropPerAction = held };
        row.InitDropArray();
        Assert.Same(held, row.DropPerAction);
        var fresh = new DropSection { count = 3 };
        fresh.InitDropArray();
        Assert.Equal(3, fresh.DropPerAction!.Capacity);
    }
}

/*
 * Exercises the collector from poll to arrival: a poll finds lying items, a reservation on the
 * config's counter decides whether one may fly, and the storage is credited only when it lands.
 * Fixture builds the world and its config, LyingItems lays out items that are ready to pick, and
 * Collector adds the component, whose first poll runs at once. Items, counter and limit that the
 * first poll should see must therefore be set before Collector is called. Time advances in frames
 * of 1/8 s, four to a poll.
 */
using System.Numerics;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Game.Tests.items;

public sealed class PickableCollectorTests : IDisposable
{
    private const string ConfigId = "41111111-2222-4333-8444-555555555555";
    private const float Frame = 0.125f;   // exact in binary, so four frames are exactly one poll period

    private ItemsFixture _f;
    private PickableColectorConfig _config = null!;
    private int _picks;

    public PickableCollectorTests() => _f = Fixture(limited: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Assigns _config as a side effect, and does so before populate runs, because the callbacks
    /// passed in build piles and counters that read the field.
    /// </summary>
    private ItemsFixture Fixture(bool limited, Action<ItemsFixture, Scene>? populate = null)
        => new(pooled: 70, limited: limited, populate: (f, scene) =>
        {
            _config = f.World.Assets.Load(new PickableColectorConfig { Name = "Collector", ID = ConfigId });
            populate?.Invoke(f, scene);
        });

    /// <summary>
    /// Adds a miner carrying a fully configured collector to the active scene. The scene add comes
    /// last because the first poll runs at that moment and needs the storages, layer and listener
    /// in place. With no kinds given it collects Stone only.
    /// </summary>
    private PickableCollector Collector(int bufferSize = 50, Vector3 position = default, params PickableConfig[] kinds)
    {
        var miner = new SceneObject("Miner");
        miner.Transform.Position = position;
        var collector = new PickableCollector
        {
            Config = _config,
            OverlapLayer = LayerMask.FromLayer(ItemsFixture.PickableLayer),
            OverlapPoolSize = bufferSize,
        };
        collector.Storages.AddRange(kinds.Length > 0 ? kinds : new[] { _f.Stone });
        collector.PickEvent.AddListener(() => _picks++);
        miner.AddComponent(collector);
        _f.World.Scenes.ActiveScene.Add(miner);
        return collector;
    }

    /// <summary><paramref name="count"/> items lying 2 units from the collector, past their pick-up delay.</summary>
    private Pickable[] LyingItems(int count, int worth = 1, PickableConfig? kind = null)
    {
        var items = _f.Pool.GetItems(count);
        foreach (var item in items)
        {
            item.Transform.Position = new Vector3(2f, 0f, 0f);
            item.Count = worth;
            item.Config = kind ?? _f.Stone;
        }
        // Nine frames are 1.125 s, just over the one second during which a fresh item stays on the
        // non-pickable layer.
        _f.World.RunFrames(9, Frame);
        Assert.All(items, i => Assert.Equal(ItemsFixture.PickableLayer, i.SceneObject.Layer));
        return items;
    }

    /// <summary>
    /// A flight switches the collider off and arrival switches it on again, so false means either
    /// still lying or already landed; ActiveSelf tells those two apart.
    /// </summary>
    private static bool Flying(Pickable item) => !item.SelfCollider!.Enabled;

    /// <summary>
    /// The limit is 64 and the item is worth 2: 63 + 2 = 65 is refused and leaves the counter at
    /// 63, while 62 + 2 = 64 just fits, so the limit itself is still allowed.
    /// </summary>
    [Theory]
    [InlineData(63, false, 63)]
    [InlineData(62, true, 64)]
    [InlineData(0, true, 2)]
    public void An_item_is_taken_only_when_the_reservation_leaves_room_for_it(int counter, bool taken, int counterAfter)
    {
        var item = LyingItems(1, worth: 2)[0];
        var collector = Collector(position: new Vector3(40f, 0f, 0f)); // out of reach: offers come by hand
        _config.PickedBeforeAddind = counter;

        collector.PickItem(item);

        Assert.Equal(taken, Flying(item));
        Assert.Equal(counterAfter, _config.PickedBeforeAddind);
        Assert.Equal(0, _f.Storage.Amount); // counted only on arrival
        // Five seconds are ample for the 38 units between item and collector at 20 units a second.
        // The counter is checked again afterwards because landing must not reserve a second time.
        _f.World.RunFrames(40, Frame);
        Assert.Equal(taken ? 2 : 0, _f.Storage.Amount);
        Assert.Equal(taken ? 1 : 0, _picks);
        Assert.Equal(counterAfter, _config.PickedBeforeAddind);
    }

    [Fact]
    public void A_storage_filled_from_elsewhere_keeps_raising_the_counter_poll_after_poll_until_the_reservation_refuses()
    {
        // With 63 of 64 places filled, an item worth 2 cannot be stored, yet these units raised no
        // reservation. The counter, starting at 10, is then the only thing that changes from poll
        // to poll.
        _f.Storage.AddResorse(_f.Stone, 63, new SceneObject("Shop").Transform);
        var item = LyingItems(1, worth: 2)[0];
        _config.PickedBeforeAddind = 10;

        Collector();   // its first poll runs at once
        var counters = new List<int> { _config.PickedBeforeAddind };
        for (var poll = 2; poll <= 30; poll++)
        {
            // Four frames make exactly one poll period, so each turn of the loop records the
            // counter after one more poll.
            _f.World.RunFrames(4, Frame);
            counters.Add(_config.PickedBeforeAddind);
        }

        // Each poll adds 2 until the next addition would pass 64: poll 27 gives 10 + 2 × 27 = 64,
        // and from poll 28 on 66 is refused, so the value stays.
        var expected = Enumerable.Range(1, 30).Select(poll => Math.Min(10 + 2 * poll, 64));
        Assert.Equal(expected, counters);
        Assert.Equal(27, counters.IndexOf(64) + 1);
        Assert.False(Flying(item));
        Assert.Equal(63, _f.Storage.Amount);
    }

    [Fact]
    public void Kinds_the_collector_does_not_list_are_never_taken()
    {
        var gold = LyingItems(1, kind: _f.Gold)[0];
        Collector(kinds: _f.Stone);
        _f.World.RunFrames(12, Frame);
        Assert.False(Flying(gold));
        Assert.True(gold.SceneObject.ActiveSelf);
        Assert.Equal(0, _config._Data.PickedBeforeAddind);
    }

    [Fact]
    public void Unlimited_storages_are_collected_whatever_the_counter_and_never_touch_it()
    {
        // The constructor has already built a limited world, so that one is disposed before being
        // replaced; Dispose then cleans up the new one. Fixture also swaps _config, which is why
        // the counter is set only afterwards.
        _f.Dispose();
        _f = Fixture(limited: false);
        var items = LyingItems(3, worth: 2);
        // A counter at the full limit would block a limited storage, so the three pick-ups below
        // show that it is not consulted here.
        _config.PickedBeforeAddind = 64;
        Collector();
        _f.World.RunFrames(12, Frame);

        Assert.All(items, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.Equal(6, _f.Storage.Amount);
        _f.Storage.TakeResorse(_f.Stone, 4, null);
        Assert.Equal(64, _config.PickedBeforeAddind);
    }

    [Fact]
    public void Units_taken_from_a_limited_storage_lower_the_counter_once_per_storage()
    {
        // Both kinds live in the same storage. A listener for each kind would subtract 5 twice and
        // leave 0 instead of the expected 5.
        Collector(kinds: new[] { _f.Stone, _f.Gold });   // two kinds of one storage: one listener
        _f.Storage.AddResorse(_f.Stone, 10, null);
        _config.PickedBeforeAddind = 10;

        _f.Storage.TakeResorse(_f.Stone, 5, new SceneObject("Site").Transform);

        Assert.Equal(5, _config.PickedBeforeAddind);
    }

    [Fact]
    public void Spending_units_that_came_from_a_shop_leaves_nothing_carried_rather_than_a_debt()
    {
        Collector();
        _f.Storage.AddResorse(_f.Stone, 30, new SceneObject("Shop").Transform); // no reservation for these
        // Spending 30 against a reservation of 4 would give -26 without the floor at zero.
        _config.PickedBeforeAddind = 4;

        _f.Storage.TakeResorse(_f.Stone, 30, new SceneObject("Site").Transform);

        Assert.Equal(0, _config._Data.PickedBeforeAddind);
    }

    [Fact]
    public void A_poll_offers_at_most_a_buffer_of_items_and_the_next_poll_the_rest()
    {
        var items = LyingItems(60);
        // Room for 100 leaves the buffer of 50 as the only thing that can hold items back.
        _config.Limit = 100;
        Collector(bufferSize: 50);

        Assert.Equal(50, items.Count(Flying));
        // These three frames land the first 50 but stop one short of the next poll, so the other
        // 10 must still be lying.
        _f.World.RunFrames(3, Frame);
        Assert.Equal(10, items.Count(i => i.SceneObject.ActiveSelf && !Flying(i)));
        _f.World.RunFrames(2, Frame);   // the next poll, and its flights' arrival
        Assert.All(items, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.Equal(60, _f.Storage.Amount);
        Assert.Equal(60, _config.PickedBeforeAddind);
        Assert.Equal(60, _picks);
        Assert.Equal(70, _f.Pool.Storage.Count); // every arrival went back to its pool
    }

    [Fact]
    public void Collected_items_fly_to_the_collector_as_it_moves_and_arrive_within_one_unit()
    {
        var item = LyingItems(1)[0];
        var collector = Collector();
        // The flight's first step ran inside the poll: 20 units a second for a frame of 1/8 s, capped at the collector.
        Assert.True(Flying(item));
        Assert.Equal(Vector3.Zero, item.Transform.Position);
        collector.Transform.Position = new Vector3(-6f, 0f, 0f);
        // One frame covers 20 × 0.125 = 2.5 units towards the collector's new place at -6: first
        // to -2.5, then to -5. That leaves exactly one unit, which the following frame accepts as
        // arrival, so the storage is still empty after the second step.
        _f.World.RunFrame(Frame);
        Assert.Equal(new Vector3(-2.5f, 0f, 0f), item.Transform.Position);
        _f.World.RunFrame(Frame);
        Assert.Equal(new Vector3(-5f, 0f, 0f), item.Transform.Position);
        Assert.Equal(0, _f.Storage.Amount);
        _f.World.RunFrame(Frame);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(1, _f.Storage.Amount);
    }

    [Fact]
    public void A_saved_carry_limit_reaches_the_pile_and_the_counter_made_before_and_after_the_restore()
    {
        PickableVisualizer? pileBefore = null;
        ResourseUI? counterBefore = null;
        _f.Dispose();
        // Making the pile and the counter inside the callback puts them in the scene while it is
        // being set up; the second pair further down joins a scene that is already running.
        _f = Fixture(limited: true, populate: (f, scene) =>
        {
            pileBefore = Pile(f, scene);
            counterBefore = Counter(f, scene);
        });
        _config.Limit = 96;
        _f.Storage.AddResorse(_f.Stone, 12, null);
        _config.PickedBeforeAddind = 12;
        _f.World.App.Pause();

        _f.Restart();

        Assert.Equal(96, _config.Limit);
        Assert.Equal(12, _config._Data.PickedBeforeAddind);
        Assert.Equal(96, pileBefore!._VisualStorage.Length);
        Assert.Equal("12 / 96", counterBefore!.ResourseText!.Value);
        Assert.Equal(12, pileBefore._visualStorageCursor);

        // This pair is created after the limit was restored, so it has to read the current limit
        // and stock itself instead of relying on a change event.
        var pileAfter = Pile(_f, _f.World.Scenes.ActiveScene);
        var counterAfter = Counter(_f, _f.World.Scenes.ActiveScene);
        Assert.Equal(96, pileAfter._VisualStorage.Length);
        Assert.Equal("12 / 96", counterAfter.ResourseText!.Value);
    }

    private PickableVisualizer Pile(ItemsFixture f, Scene scene)
    {
        var miner = new SceneObject("Pile");
        var pile = new PickableVisualizer { Config = _config, VisualizePoint = miner.Transform };
        pile.ListeningStorages.Add(f.Storage);
        // Stone is set up with a model before the pile enters the scene, since a starting pile
        // shows what its storages already hold.
        f.Stone.Setup(f.Storage, f.Template, new SceneObject("StoneModel"), pickableLayer: ItemsFixture.PickableLayer, nonPickableLayer: ItemsFixture.NonPickableLayer);
        miner.AddComponent(pile);
        scene.Add(miner);
        return pile;
    }

    private ResourseUI Counter(ItemsFixture f, Scene scene)
    {
        var label = new SceneObject("Label");
        var counter = new ResourseUI { colectorConfig = _config, storage = f.Storage, ResourseText = label.AddComponent<Text>() };
        label.AddComponent(counter);
        scene.Add(label);
        return counter;
    }
}

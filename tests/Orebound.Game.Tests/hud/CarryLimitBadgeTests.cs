/*
 * Checks the badge that marks a full bag, using two counters that share one collector config with
 * a limit of 4. Both watch the same stone and gold storages, so they must turn on and off together
 * whichever kind changes. The tests change storages or the config and read the badges at once,
 * without running a frame.
 */
using Game.HudSystem;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;
using Orebound.Game.Tests.items;
using Xunit;

namespace Orebound.Game.Tests.hud;

public sealed class CarryLimitBadgeTests : IDisposable
{
    private readonly ItemsFixture _f;
    private PickableColectorConfig _config = null!;
    private PickableStorage _golds = null!;
    private PickableConfig _nugget = null!;
    private CarryLimitBadge _stoneBadge = null!;
    private CarryLimitBadge _goldBadge = null!;
    private readonly Color _panelColor = new(0.1f, 0.1f, 0.1f, 0.7f);

    public CarryLimitBadgeTests()
    {
        // This callback runs while the fixture is still being constructed, so _f is not assigned
        // yet and the parameter f must be used. The config and the gold storage have to exist
        // before Counter reads them.
        _f = new ItemsFixture(populate: (f, scene) =>
        {
            _config = f.World.Assets.Load(new PickableColectorConfig { Name = "Carry" }.Setup(new Vector2Int(1, 1), System.Numerics.Vector3.One, defaultLimit: 4));
            _golds = f.World.Assets.Load(new PickableStorage { Name = "Golds" });
            _nugget = new PickableConfig { Name = "Nugget" }.Setup(_golds);
            _golds.Members.Add(_nugget);
            _stoneBadge = Counter(scene, f.Storage, f.Storage);
            _goldBadge = Counter(scene, f.Storage, _golds);
        });
    }

    /// <summary>
    /// The counted storage only names the counter; the badge sums both storages in either case.
    /// </summary>
    private CarryLimitBadge Counter(Orebound.Engine.Scenes.Scene scene, PickableStorage stones, PickableStorage counted)
    {
        var counter = new SceneObject($"{counted.Name} Counter");
        var panel = (Image)counter.AddComponent(new Image { Color = _panelColor });
        var badge = TestWorld.Child(counter, "MAX");
        badge.SetActive(false);
        var component = (CarryLimitBadge)counter.AddComponent(new CarryLimitBadge
        {
            CollectorConfig = _config,
            Storages = { stones, _golds },
            Badge = badge,
            Panel = panel,
        });
        scene.Add(counter);
        return component;
    }

    public void Dispose() => _f.Dispose();

    private bool[] Shown() => new[] { _stoneBadge.Badge!.ActiveSelf, _goldBadge.Badge!.ActiveSelf };

    [Fact]
    public void Every_counter_shows_the_bag_full_once_the_storages_together_reach_the_limit()
    {
        Assert.Equal(new[] { false, false }, Shown());
        _f.Storage.AddResorse(_f.Stone, 3, null);
        Assert.Equal(new[] { false, false }, Shown());

        // Three stones and one nugget make 4, which is full: reaching the limit is enough. Taking
        // one stone brings it back to 3.
        _golds.AddResorse(_nugget, 1, null);
        Assert.Equal(new[] { true, true }, Shown());
        Assert.Equal(_stoneBadge.FullColor, _stoneBadge.Panel!.Color);

        _f.Storage.TakeResorse(_f.Stone, 1, null);
        Assert.Equal(new[] { false, false }, Shown());
        // The panel must return to the colour it had before the badge changed it, not to a default
        // one.
        Assert.Equal(_panelColor, _goldBadge.Panel!.Color);
    }

    [Fact]
    public void Units_on_their_way_count_and_a_raised_limit_empties_the_badge()
    {
        _config._Data.PickedBeforeAddind = 4; // accepted by the collector, still flying in
        // Only one unit is stored, so the bag counts as full because of the 4 in flight: 5 against
        // a limit of 4. With the limit at 8, the same 5 fit.
        _f.Storage.AddResorse(_f.Stone, 1, null);
        Assert.True(_goldBadge.IsFull);

        _config.Limit = 8;
        Assert.Equal(new[] { false, false }, Shown());
    }
}

/*
 * Checks how the collector's config announces, registers and saves its carry limit and its counter
 * of reserved units. Each test gets a new world and a loaded config whose limit events are
 * gathered in _limits. Registration is looked up in the SaveManager's DirtyObjects, where reading
 * a property can matter as much as writing one.
 */
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Xunit;

namespace Orebound.Game.Tests.items;

public sealed class PickableColectorConfigTests : IDisposable
{
    private readonly ItemsFixture _f = new();
    private readonly PickableColectorConfig _config;
    private readonly List<int> _limits = new();

    public PickableColectorConfigTests()
    {
        _config = _f.World.Assets.Load(new PickableColectorConfig { Name = "Collector", ID = "31111111-2222-4333-8444-555555555555" });
        _config.LimitChangedEvent.AddListener(_limits.Add);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_starts_at_the_default_limit_with_no_event_and_no_registration()
    {
        Assert.Equal(64, _config.Limit);
        Assert.Empty(_limits);
        // Limit was read just above, so this also shows that reading the limit does not register
        // the asset.
        Assert.False(SaveManager.Instanse!.DirtyObjects.ContainsKey(_config));
    }

    [Fact]
    public void Every_write_of_the_limit_tells_its_listeners_but_does_not_register()
    {
        _config.Limit = 80;
        // The second write repeats the value and still raises an event, so listeners must cope
        // with a limit that has not changed.
        _config.Limit = 80;
        Assert.Equal(new[] { 80, 80 }, _limits);
        Assert.False(SaveManager.Instanse!.DirtyObjects.ContainsKey(_config));
    }

    [Fact]
    public void Reading_the_carried_counter_registers_the_asset()
    {
        // The read is the whole action under test. Code that only wants to look at the counter
        // goes through _Data instead.
        _ = _config.PickedBeforeAddind;
        Assert.True(SaveManager.Instanse!.DirtyObjects.ContainsKey(_config));
    }

    [Fact]
    public void The_record_holds_limit_then_counter_and_a_restore_announces_the_limit()
    {
        _config.Limit = 96;
        _config.PickedBeforeAddind = -3;
        Assert.Equal("{\"_Limit\":96,\"PickedBeforeAddind\":-3}", _config.SaveData());
        // Drops the 96 announced by the write above, so that the final check sees only what the
        // restore announces.
        _limits.Clear();

        var copy = _f.World.Assets.Load(new PickableColectorConfig { Name = "Copy" });
        copy.LimitChangedEvent.AddListener(_limits.Add);
        copy.LoadData("{\"_Limit\":96,\"PickedBeforeAddind\":-3}");
        Assert.Equal(new[] { 96 }, _limits);
        Assert.Equal(-3, copy._Data.PickedBeforeAddind);
    }
}

/*
 * Checks how the collector's config asset guards its carry limit and carried counter: which
 * changes announce the limit, which access puts the asset among the save manager's dirty objects,
 * and what a record holds and restores. The constructor loads one config and subscribes a list to
 * its limit event before a test body runs, so that list is the ordered history of announcements.
 * xUnit builds a new instance for each test, so that history starts empty.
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
        Assert.False(SaveManager.Instanse!.DirtyObjects.ContainsKey(_config));
    }

    [Fact]
    public void Every_write_of_the_limit_tells_its_listeners_but_does_not_register()
    {
        _config.Limit = 80;
        _config.Limit = 80;
        Assert.Equal(new[] { 80, 80 }, _limits);
        // Looks in DirtyObjects without reading the counter first, because that read would itself
        // register the asset.
        Assert.False(SaveManager.Instanse!.DirtyObjects.ContainsKey(_config));
    }

    [Fact]
    public void An_upgrade_raises_the_limit_and_never_lowers_it()
    {
        _config.RaiseLimit(240);
        _config.RaiseLimit(128); // an older track's level bought after a better one

        // The single 240 in the list also shows that the refused 128 announced nothing.
        Assert.Equal(240, _config.Limit);
        Assert.Equal(new[] { 240 }, _limits);
    }

    [Fact]
    public void Reading_the_carried_counter_registers_the_asset()
    {
        _ = _config.PickedBeforeAddind;
        Assert.True(SaveManager.Instanse!.DirtyObjects.ContainsKey(_config));
    }

    [Fact]
    public void The_record_holds_limit_then_counter_and_a_restore_announces_the_limit()
    {
        _config.Limit = 96;
        _config.PickedBeforeAddind = 3;
        Assert.Equal("{\"_Limit\":96,\"PickedBeforeAddind\":3}", _config.SaveData());
        // Setting 96 above already added an entry; without this clear the restore's own event
        // could not be told apart.
        _limits.Clear();

        var copy = _f.World.Assets.Load(new PickableColectorConfig { Name = "Copy" });
        copy.LimitChangedEvent.AddListener(_limits.Add);
        copy.LoadData("{\"_Limit\":96,\"PickedBeforeAddind\":3}");
        Assert.Equal(new[] { 96 }, _limits);
        Assert.Equal(3, copy._Data.PickedBeforeAddind);
    }

    [Fact]
    public void The_carried_counter_never_goes_below_nothing_carried()
    {
        _config.PickedBeforeAddind = 2;
        // Reads 2 and writes -3, which the floor turns into 0 both in the property and in the
        // record.
        _config.PickedBeforeAddind -= 5;

        Assert.Equal(0, _config.PickedBeforeAddind);
        Assert.Equal("{\"_Limit\":64,\"PickedBeforeAddind\":0}", _config.SaveData());
    }

    [Fact]
    public void A_counter_below_nothing_in_an_earlier_save_comes_back_as_nothing_carried_with_the_limit_kept()
    {
        _config.LoadData("{\"_Limit\":96,\"PickedBeforeAddind\":-3}");

        Assert.Equal(96, _config.Limit);
        Assert.Equal(0, _config._Data.PickedBeforeAddind);
        Assert.Contains(_f.World.Log.Entries, e => e.Level == Orebound.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("-3", StringComparison.Ordinal));
    }
}

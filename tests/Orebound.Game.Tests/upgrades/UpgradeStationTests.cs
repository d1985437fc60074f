/*
 * Plays upgrade purchases from end to end: a walker enters the station's trigger, storages pay,
 * levels apply and the panel moves on. Every test starts with Build, which creates the fixture,
 * the track, the station and the player, and then acts through Enter or by loading a saved record.
 * Two cursors are followed throughout: the track's counts the levels bought, and the station's
 * points at the step on offer. Results are read from storage amounts, both cursors, the Heard list
 * and the panel's text.
 */
using System.Numerics;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Game.Tests.items;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.upgrades;

public sealed class UpgradeStationTests : IDisposable
{
    private const string TrackId = "b3000000-0000-4000-8000-000000000000";
    private readonly StationScene _s = new();
    /// <summary>
    /// Set only by Build, and Dispose relies on it, so a test that skips Build fails on clean-up.
    /// </summary>
    private ItemsFixture _f = null!;
    private Walker _player = null!;
    private UpgradeTable _track = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A station over one track built by <paramref name="levels"/>; <paramref name="steps"/> repeats it.</summary>
    private void Build(Func<ItemsFixture, Level[]> levels, int steps = 1, int startCursor = 0)
    {
        _f = new ItemsFixture(populate: (f, scene) =>
        {
            // Must come first: the levels delegate calls Stone and Gold, which read the storages
            // that this call creates. This is also why levels arrive as a function and not as a
            // finished array.
            _s.LoadAssets(f);
            _track = _s.Track(f, "Bag", TrackId, levels(f));
            // Every step refers to the same table and so shares its cursor: with two steps, the
            // first sells level 0 and the second level 1.
            _s.Populate(scene, Enumerable.Repeat(_track, steps).ToArray(), startCursor);
        });
        _player = Walker.Spawn(_f.Test);
    }

    private Cost Stone(int n) => new() { storage = _s.Stones, count = n };
    private Cost Gold(int n) => new() { storage = _s.Golds, count = n };

    private void Enter()
    {
        _player.StepTo(_f.Test, Vector3.Zero);
        // Leaving raises the exit event and lets the next call count as a fresh entry.
        _player.StepAway(_f.Test);
    }

    [Fact]
    public void A_price_that_cannot_be_paid_in_full_takes_nothing_and_one_that_can_buys_and_shows_the_next_step()
    {
        Build(f => new[] { _s.Level("Bigger bag", Stone(10), Gold(5)), _s.Level("Biggest bag", Stone(20)) }, steps: 2);
        _f.Storage.AddResorse(_f.Stone, 10, null);
        _s.Golds.AddResorse(_s.Nugget, 4, null);
        Assert.Equal("Bigger bag TemplatePicture | 10 StoneIcon, 5 GoldIcon", _s.Shown());

        Enter();
        // The 10 stones would cover their cost, but 4 gold do not cover 5, so nothing is taken:
        // all costs are checked before any is paid.
        Assert.Equal((10, 4), (_f.Storage.Amount, _s.Golds.Amount));
        Assert.Equal(new[] { "enter", "exit" }, _s.Heard);

        _f.Storage.AddResorse(_f.Stone, 2, null);
        _s.Golds.AddResorse(_s.Nugget, 1, null);
        _s.Heard.Clear();
        Enter();
        // Stone 10 + 2 - 10 leaves 2, and gold 4 + 1 - 5 leaves 0.
        Assert.Equal((2, 0), (_f.Storage.Amount, _s.Golds.Amount));
        // The level's own event comes before the track's, and both fall within the visit.
        Assert.Equal(new[] { "enter", "applied Bigger bag", "Bag bought", "exit" }, _s.Heard);
        Assert.Equal((1, 1), (_track._Data.levelCursor, _s.Station._Data.levelCursor));
        Assert.Equal("Biggest bag TemplatePicture | 20 StoneIcon", _s.Shown());
    }

    [Fact]
    public void A_cost_is_paid_from_the_storage_s_kinds_in_their_first_added_order_toward_the_station()
    {
        Build(f => new[] { _s.Level("Lv", Stone(10)) });
        _f.Storage.AddResorse(_f.Stone, 4, null);
        // This Gold is the second kind of the stone storage, not the separate gold storage. The
        // price of 10 uses up the 4 Stone first and takes the other 6 from here.
        _f.Storage.AddResorse(_f.Gold, 20, null);
        var taken = new List<(string, int, string?)>();
        _f.Storage.ItemTakenEvent.AddListener((_, kind, n, to) => taken.Add((kind.Name, n, to?.SceneObject.Name)));

        Enter();

        Assert.Equal(new[] { ("Stone", 4, (string?)"Drop"), ("Gold", 6, "Drop") }, taken);
    }

    [Fact]
    public void Two_costs_on_one_storage_are_each_checked_against_the_whole_and_the_second_is_paid_in_part()
    {
        Build(f => new[] { _s.Level("Lv", Stone(10), Stone(5)) });
        // Checked one by one, 10 and 5 both fit within 12. Paying the first leaves 2, and the
        // second takes those 2, which ends at 0.
        _f.Storage.AddResorse(_f.Stone, 12, null);

        Enter();

        Assert.Equal(0, _f.Storage.Amount);
        Assert.Contains("applied Lv", _s.Heard);
    }

    [Theory]
    [InlineData(true, 0)]   // an empty price is free whatever is held
    [InlineData(false, 3)]  // a watched advertisement buys without checking or taking
    public void Free_levels_and_the_advertised_upgrade_buy_without_paying(bool emptyPrice, int costCount)
    {
        // The second case asks for 3 stones while none are held, so a normal entry could not buy
        // it.
        Build(f => new[] { emptyPrice ? _s.Level("Free") : _s.Level("Free", Stone(costCount)) });
        if (emptyPrice)
        {
            Enter();
        }
        else
        {
            // Calls the station directly without a walker; false skips both the check and the
            // payment.
            _s.Station.Upgrade(false);
        }
        Assert.Contains("applied Free", _s.Heard);
        Assert.Equal(1, _s.Station._Data.levelCursor);
        // One step with one level means that the purchase goes straight to the maximum, leaving
        // header and row empty.
        Assert.Equal(" | ", _s.Shown());
        Assert.True(_s.Panel.MaxLvlUI!.SceneObject.ActiveSelf);
        Assert.False(_s.Panel.HeaderParent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_step_whose_track_has_run_out_shows_nothing_and_entries_change_nothing()
    {
        // Two steps share a track with a single level. The first entry buys it, and the station
        // then stands on step 1 of 2, which is not its maximum, so no "max" is heard either.
        Build(f => new[] { _s.Level("Only") }, steps: 2);
        Enter();
        Assert.Equal(1, _s.Station._Data.levelCursor);

        _s.Heard.Clear();
        Enter();
        Enter();
        Assert.Equal(new[] { "enter", "exit", "enter", "exit" }, _s.Heard);
        Assert.Equal(1, _s.Station._Data.levelCursor);
    }

    [Fact]
    public void Another_tag_entering_buys_nothing()
    {
        // The level is free, so only the tag can stop the purchase; the empty list shows that not
        // even the enter event is raised.
        Build(f => new[] { _s.Level("Free") });
        var bot = Walker.Spawn(_f.Test, tag: "Bot", name: "Bot");
        bot.StepTo(_f.Test, Vector3.Zero);
        bot.StepAway(_f.Test);
        Assert.Empty(_s.Heard);
        Assert.Equal(0, _s.Station._Data.levelCursor);
    }

    [Fact]
    public void A_restored_track_applies_its_bought_levels_again_in_order_without_its_own_event()
    {
        Build(f => new[] { _s.Level("L0"), _s.Level("L1"), _s.Level("L2"), _s.Level("L3") });
        _s.Heard.Clear();
        // A cursor of 3 means three levels bought, indexes 0 to 2, with L3 next on offer. "Bag
        // bought" must not appear, because restoring is not buying.
        _track.LoadData("{\"levelCursor\":3}");
        Assert.Equal(new[] { "applied L0", "applied L1", "applied L2" }, _s.Heard);
    }

    [Fact]
    public void A_restored_cursor_past_the_end_of_a_track_applies_every_level_once_and_buys_no_more()
    {
        Build(f => new[] { _s.Level("L0"), _s.Level("L1") });
        _s.Heard.Clear();
        _track.LoadData("{\"levelCursor\":9}");
        Assert.Equal(new[] { "applied L0", "applied L1" }, _s.Heard);
        // The 9 is brought down to the number of levels, 2, so a further purchase finds none left
        // and returns false.
        Assert.Equal(2, _track._Data.levelCursor);
        Assert.False(_track.IncrementLevel(false, null));
    }

    [Theory]
    [InlineData("{\"levelCursor\":-1}")]
    [InlineData("{\"levelCurser\":1}")]
    [InlineData("{}")]
    public void A_damaged_track_or_station_record_is_refused_and_applies_nothing(string record)
    {
        Build(f => new[] { _s.Level("L0"), _s.Level("L1") });
        _s.Heard.Clear();
        // A negative cursor, a misspelled key and a missing key must all throw before anything
        // changes, as the empty list and the zero cursors confirm.
        Assert.ThrowsAny<Exception>(() => _track.LoadData(record));
        Assert.ThrowsAny<Exception>(() => _s.Station.LoadData(record));
        Assert.Empty(_s.Heard);
        Assert.Equal(0, _track._Data.levelCursor);
        Assert.Equal(0, _s.Station._Data.levelCursor);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_station_restored_at_or_past_its_last_step_shows_its_maximum(int cursor)
    {
        Build(f => new[] { _s.Level("Only") });
        _s.Heard.Clear();
        // Doubled braces are literal, so 7 yields {"levelCursor":7}. With one step, 1 is exactly
        // at the end and 7 lies past it; both count as the maximum.
        _s.Station.LoadData($"{{\"levelCursor\":{cursor}}}");
        Assert.Equal(new[] { "max" }, _s.Heard);
        Assert.True(_s.Panel.MaxLvlUI!.SceneObject.ActiveSelf);
        _s.Heard.Clear();
        Enter();
        // A visit at the maximum announces it again instead of buying.
        Assert.Equal(new[] { "enter", "max", "exit" }, _s.Heard);
    }

    [Fact]
    public void Bought_levels_and_the_station_s_step_survive_a_restart_and_only_the_restored_step_is_shown()
    {
        Build(f => new[] { _s.Level("L0"), _s.Level("L1", Stone(50)), _s.Level("L2") }, steps: 3);
        Enter();
        Assert.Equal("L1 TemplatePicture | 50 StoneIcon", _s.Shown());
        // The test makes no explicit save: pausing the app is all that happens between the
        // purchase and the restart, yet both cursors must return as 1.
        _f.World.App.Pause();

        _s.Heard.Clear();
        _f.Restart();

        // L0 is applied once more because its effect has to be rebuilt, while the track's "bought"
        // event stays silent.
        Assert.Equal(new[] { "applied L0" }, _s.Heard);
        Assert.Equal((1, 1), (_track._Data.levelCursor, _s.Station._Data.levelCursor));
        _f.Test.RunFrames(1); // the blocks of the step shown at creation go at the end of the frame
        Assert.Equal("L1 TemplatePicture | 50 StoneIcon", _s.Shown());
        // L1 has one cost, so a second entry would mean that blocks from another step were left in
        // the list.
        Assert.Single(_s.Panel.blocksList);
    }
}

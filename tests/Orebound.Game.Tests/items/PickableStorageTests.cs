/*
 * Checks how a storage counts units for each kind, what its listeners hear, and how its counts are
 * saved and restored. The constructor attaches listeners that write each event as a line of text,
 * so one comparison covers the order, the arguments and the total at that moment. They belong to
 * the first storage only, and tests that load another one attach their own.
 */
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.items;

public sealed class PickableStorageTests : IDisposable
{
    private readonly ItemsFixture _f = new();
    private readonly List<string> _events = new();

    public PickableStorageTests()
    {
        // The total is read while the event is raised, so the text shows that the counts change
        // before listeners are told. A dash stands for a null transform.
        _f.Storage.ItemAddedEvent.AddListener((s, k, n, t) => _events.Add($"added {k.Name} {n} {(t == null ? "-" : t.SceneObject.Name)} amount={s.Amount}"));
        _f.Storage.ItemTakenEvent.AddListener((s, k, n, t) => _events.Add($"taken {k.Name} {n} {(t == null ? "-" : t.SceneObject.Name)} amount={s.Amount}"));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks the storage up on each use, because a restart of the fixture replaces it.
    /// </summary>
    private PickableStorage S => _f.Storage;

    [Fact]
    public void Additions_count_per_kind_in_first_added_order_and_listeners_see_the_new_counts()
    {
        S.AddResorse(_f.Stone, 5, null);
        S.AddResorse(_f.Gold, 3, null);
        Assert.Equal(new[] { ("Stone", 5), ("Gold", 3) }, S.ItemsCollection.Select(e => (e.Key.Name, e.Value)));
        Assert.Equal(8, S.Amount);
        Assert.Equal(new[] { "added Stone 5 - amount=5", "added Gold 3 - amount=8" }, _events);
    }

    [Fact]
    public void Taking_is_clamped_to_what_is_held_and_tells_only_when_something_was_held()
    {
        S.AddResorse(_f.Stone, 5, null);
        S.AddResorse(_f.Gold, 3, null);
        // Removes the lines of the two additions, so that only the takings are compared.
        _events.Clear();
        var receiver = new SceneObject("Site").Transform;

        Assert.Equal(5, S.TakeResorse(_f.Stone, 7, receiver));
        Assert.Equal(0, S.TakeResorse(_f.Stone, 1, null));   // none held: no event
        Assert.Equal(0, S.TakeResorse(_f.Gold, 0, null));    // held, zero asked: event with 0

        Assert.Equal(new[] { "taken Stone 5 Site amount=3", "taken Gold 0 - amount=3" }, _events);
        // An emptied kind keeps its entry with a count of 0, so it keeps its place in the order
        // and in the saved record.
        Assert.Equal(0, S.ItemsCollection[_f.Stone]);
        Assert.Equal(3, S.Amount);
    }

    [Fact]
    public void Taking_an_unseen_kind_gives_it_an_entry_and_registers_the_storage()
    {
        var fresh = _f.World.Assets.Load(new PickableStorage { Name = "Fresh", ID = "21111111-2222-4333-8444-555555555555" });
        fresh.Members.Add(_f.Stone);
        // Nothing is held, so 0 comes back, yet the call creates the entry, and that alone
        // registers the storage for saving.
        Assert.Equal(0, fresh.TakeResorse(_f.Stone, 4, null));
        Assert.Equal(0, fresh.ItemsCollection[_f.Stone]);
        Assert.True(SaveManager.Instanse!.DirtyObjects.ContainsKey(fresh));
    }

    [Fact]
    public void The_record_names_kinds_by_member_position_and_a_restore_adds_them_back_in_order()
    {
        S.AddResorse(_f.Stone, 5, null);
        S.AddResorse(_f.Gold, 3, null);
        S.TakeResorse(_f.Stone, 5, null);
        var record = S.SaveData();
        // In each pair x is the position in Members and y the count. Stone is still listed with 0
        // after being emptied.
        Assert.Equal("{\"MembersIndexesList\":[{\"x\":0,\"y\":0},{\"x\":1,\"y\":3}]}", record);

        var copy = new PickableStorage { Name = "Copy" };
        // Members must be filled in the same order as in the saved storage, since the record holds
        // only positions.
        copy.Members.AddRange(new[] { _f.Stone, _f.Gold });
        _f.World.Assets.Load(copy);
        var added = new List<(string, int, bool)>();
        copy.ItemAddedEvent.AddListener((_, k, n, t) => added.Add((k.Name, n, t == null)));
        copy.LoadData(record);

        // The restore announces each entry as an addition without a transform, even the one with a
        // count of 0.
        Assert.Equal(new[] { ("Stone", 0, true), ("Gold", 3, true) }, added);
        Assert.Equal(3, copy.Amount);
        Assert.Equal(new[] { "Stone", "Gold" }, copy.ItemsCollection.Keys.Select(k => k.Name));
    }

    [Fact]
    public void A_count_stops_at_the_most_a_kind_can_hold_instead_of_wrapping_round_to_a_debt()
    {
        var told = new List<int>();
        S.ItemAddedEvent.AddListener((_, _, n, _) => told.Add(n));

        S.AddResorse(_f.Stone, int.MaxValue - 1, null);
        // Only one more unit fits, so the count stops at int.MaxValue and listeners hear 1 instead
        // of 5. The total is a long and can go beyond that once gold is added.
        S.AddResorse(_f.Stone, 5, null);
        S.AddResorse(_f.Gold, 2, null);

        Assert.Equal(int.MaxValue, S.ItemsCollection[_f.Stone]);
        Assert.Equal((long)int.MaxValue + 2, S.Amount);
        Assert.Equal(new[] { int.MaxValue - 1, 1, 2 }, told);
    }

    [Fact]
    public void A_record_naming_a_missing_member_is_refused_before_anything_changes()
    {
        // The first entry is valid and the second names position 7 of two members. Since the stone
        // count stays absent too, the whole record must be checked before any of it is applied.
        Assert.ThrowsAny<Exception>(() => S.LoadData("{\"MembersIndexesList\":[{\"x\":0,\"y\":2},{\"x\":7,\"y\":3}]}"));
        Assert.Empty(S.ItemsCollection);
        Assert.Equal(0, S.Amount);
    }

    [Fact]
    public void Storages_and_their_counts_survive_a_restart()
    {
        S.AddResorse(_f.Gold, 9, null);
        _f.World.App.Pause();
        Assert.Equal(9, S.ItemsCollection[_f.Gold]);

        // The same assets in a new run: loading resets them, the restore brings the counts back.
        _f.Restart();
        // Restart has made a new storage object with the same ID, so the 9 can only have come from
        // the data folder.
        Assert.Equal(9, _f.Storage.ItemsCollection[_f.Gold]);
        Assert.Equal(9, _f.Storage.Amount);
    }
}

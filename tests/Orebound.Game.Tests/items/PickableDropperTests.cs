/*
 * Checks that a dropper empties its storages into a few thrown items whose worths add up to what
 * was held. Each test makes its own fixture with the pool size it needs, fills storages, calls
 * Drop and reads the result at once, with no frames in between. The thrown items are found as the
 * active children of the pooler's object.
 */
using Game.ItemSystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.items;

public sealed class PickableDropperTests
{
    private static PickableDropper Dropper(ItemsFixture f, params PickableStorage[] storages)
    {
        var obj = new SceneObject("Dropper");
        var dropper = obj.AddComponent<PickableDropper>();
        dropper.Storages.AddRange(storages);
        f.World.Scenes.ActiveScene.Add(obj);
        return dropper;
    }

    /// <summary>
    /// Items stay under the pooler's object both when pooled and when thrown, so ActiveSelf is what
    /// tells the thrown ones apart.
    /// </summary>
    private static int[] ActiveWorths(ItemsFixture f)
    {
        var all = new List<Pickable>();
        Pooler(f).SceneObject.GetComponentsInChildren(all);
        return all.Where(p => p.SceneObject.ActiveSelf).Select(p => p.Count).ToArray();
    }

    /// <summary>
    /// The global prefix is needed: inside this namespace a plain Game would mean Orebound.Game.
    /// </summary>
    private static global::Game.Pooler Pooler(ItemsFixture f) => global::Game.Pooler.Instanse!;

    /// <summary>
    /// With five items at most, 23 units give 4 each and the remaining 3 go onto one item, hence 7,
    /// 4, 4, 4, 4. Two units make only two items, as none is thrown without worth.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { 7, 4, 4, 4, 4 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(2, new[] { 1, 1 })]
    public void A_drop_throws_at_most_five_items_per_kind_worth_all_the_units(int held, int[] worths)
    {
        using var f = new ItemsFixture(pooled: 5);
        f.Storage.AddResorse(f.Stone, held, null);
        Dropper(f, f.Storage).Drop();

        Assert.Equal(worths.OrderBy(x => x), ActiveWorths(f).OrderBy(x => x));
        Assert.Equal(0, f.Storage.ItemsCollection[f.Stone]);
        Assert.Equal(0, f.Storage.Amount);
    }

    [Fact]
    public void A_kind_with_nothing_held_throws_nothing_and_tells_no_one()
    {
        using var f = new ItemsFixture(pooled: 2);
        // Gives the kind an entry with a count of 0, so the dropper does meet the kind and has to
        // pass over it.
        f.Storage.AddConfigToStorage(f.Stone);
        var taken = 0;
        f.Storage.ItemTakenEvent.AddListener((_, _, _, _) => taken++);
        Dropper(f, f.Storage).Drop();
        Assert.Empty(ActiveWorths(f));
        Assert.Equal(0, taken);
    }

    [Fact]
    public void Storages_are_emptied_one_after_the_other()
    {
        using var f = new ItemsFixture(pooled: 2);
        var second = f.World.Assets.Load(new PickableStorage { Name = "Second" });
        f.Storage.AddResorse(f.Stone, 2, null);
        second.AddResorse(f.Gold, 1, null);
        var order = new List<string>();
        // Notes whether the second storage still holds units when the first is emptied, which
        // shows the order of the work and not just that of the events.
        f.Storage.ItemTakenEvent.AddListener((s, _, _, _) => order.Add(s.Name + (second.Amount > 0 ? " (second still full)" : "")));
        second.ItemTakenEvent.AddListener((s, _, _, _) => order.Add(s.Name));
        Dropper(f, f.Storage, second).Drop();
        Assert.Equal(new[] { "Stones (second still full)", "Second" }, order);
    }

    /// <summary>
    /// The first event starts a nested drop while the outer one is still running. The storage
    /// lowers its counts before it raises the event, so the nested drop finds only what is left. If
    /// the 3 stones go first, it takes the 2 gold and the outer drop then finds nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_may_drop_again_during_a_drop_and_no_unit_is_made_or_lost(bool anotherDropper)
    {
        using var f = new ItemsFixture(pooled: 10);
        f.Storage.AddResorse(f.Stone, 3, null);
        f.Storage.AddResorse(f.Gold, 2, null);
        var dropper = Dropper(f, f.Storage);
        var again = anotherDropper ? Dropper(f, f.Storage) : dropper;
        var reentered = 0;
        f.Storage.ItemTakenEvent.AddListener((_, _, _, _) =>
        {
            // Only the first event drops again; the events of the nested drop just add to the
            // count.
            if (reentered++ == 0)
            {
                again.Drop();
            }
        });

        dropper.Drop();

        // More than one event shows that both kinds were taken with the nested drop in play.
        Assert.True(reentered > 1);
        Assert.Equal(5, ActiveWorths(f).Sum());
        Assert.Equal(0, f.Storage.Amount);
        Assert.All(f.Storage.ItemsCollection.Values, count => Assert.Equal(0, count));
    }

    [Fact]
    public void A_kind_without_a_pool_stays_in_its_storage()
    {
        using var f = new ItemsFixture(pooled: 2);
        // Set up without a template, so there is no pool to get items from and its 4 units must
        // stay in the storage.
        var loose = new PickableConfig { Name = "Loose" }.Setup(f.Storage);
        f.Storage.Members.Add(loose);
        f.Storage.AddResorse(loose, 4, null);
        f.Storage.AddResorse(f.Stone, 1, null);

        Dropper(f, f.Storage).Drop();

        Assert.Equal(4, f.Storage.ItemsCollection[loose]);
        Assert.Equal(0, f.Storage.ItemsCollection[f.Stone]);
        Assert.Equal(new[] { 1 }, ActiveWorths(f));
    }

    [Fact]
    public void A_huge_count_with_a_huge_drop_limit_throws_a_few_items_worth_all_of_it()
    {
        using var f = new ItemsFixture(pooled: 10);
        f.Storage.AddResorse(f.Stone, int.MaxValue, null);
        var dropper = Dropper(f, f.Storage);
        dropper.ItemVisualDropLimit = int.MaxValue;

        dropper.Drop();

        var worths = ActiveWorths(f);
        Assert.Equal(PickableDropper.MostItemsPerKind, worths.Length);
        // Summed as long because an int sum throws on overflow, while a total that came out too
        // high should show up as a wrong number.
        Assert.Equal(int.MaxValue, worths.Sum(w => (long)w));
    }
}

/*
 * Balances the carried stores against what buildings, a station, shops and a drop pad report after
 * the miner has stood in them. A test calls StartLevel first, which loads the content and hooks
 * the stores' events, then Give, then StandIn, and only then reads the totals. The listeners fill
 * the two tallies, which record movement, while a store's Amount records what is left; comparing
 * them exposes a unit lost in between. xUnit builds a new instance for each case, so the world and
 * the tallies start fresh.
 */
using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// Every place of the levels that takes from the pile, fed by the miner standing in it: each unit that leaves the
/// pile is counted where it went (a site's count, a station's price, a shop's pay at its rate, the ground), so no
/// unit is made or lost.
/// </summary>
public sealed class PileTakersTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private readonly TestWorld _t = new();
    /// <summary>
    /// Running totals by storage name, filled by the listeners from StartLevel. A store that
    /// nothing moved through has no entry, so readers use GetValueOrDefault and get 0.
    /// </summary>
    private readonly Dictionary<string, long> _taken = new();
    private readonly Dictionary<string, long> _added = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The app starts on scene 0 even when another level is wanted; that level is then loaded over
    /// it and given two frames of its own. The listeners are attached last, so nothing that moves
    /// during start-up reaches the tallies.
    /// </summary>
    private void StartLevel(int scene)
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(0, Hooks);
        _t.World.RunFrames(2, 1f / 60f);
        if (scene != 0)
        {
            _t.World.Scenes.LoadScene(scene);
            _t.World.RunFrames(2, 1f / 60f);
        }
        foreach (var storage in _t.World.Assets.OfType<PickableStorage>())
        {
            storage.ItemTakenEvent.AddListener((s, _, n, _) => _taken[s.Name] = _taken.GetValueOrDefault(s.Name) + n);
            storage.ItemAddedEvent.AddListener((s, _, n, _) => _added[s.Name] = _added.GetValueOrDefault(s.Name) + n);
        }
    }

    private SceneObject Root(string name) => _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    private PickableStorage Storage(string name) => _t.World.Assets.OfType<PickableStorage>().Single(s => s.Name == name);

    /// <summary>
    /// Clears the whole added tally, for all stores, after filling one: what was handed over here
    /// must not be mistaken for a shop's pay. Call it before StandIn, or the pay already recorded
    /// is wiped too.
    /// </summary>
    private void Give(string storage, int units)
    {
        var s = Storage(storage);
        s.AddResorse(s.Members[0], units, null);
        _added.Clear();
    }

    /// <summary>
    /// Puts the miner there at once instead of walking it, then lets the game run at 60 frames a
    /// second. The frame count is cut down to a whole number, so 0.5 s is 30 frames.
    /// </summary>
    private void StandIn(string place, float seconds, Vector3 offset = default)
    {
        var miner = _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));
        miner.Transform.Position = Root(place).Transform.Position + offset;
        _t.World.RunFrames((int)(seconds * 60), 1f / 60f);
    }

    private List<StateConstruction> Sites(string building)
    {
        var sites = new List<StateConstruction>();
        Root(building).GetComponentsInChildren(sites);
        return sites;
    }

    /// <summary>
    /// Sums the units held by the building's sites, finished stages included: Workshop given 61
    /// holds 25 + 36 = 61.
    /// </summary>
    private int Delivered(string building) => Sites(building).Sum(s => s._Data.stoneInBuild);

    [Theory]
    [InlineData("Workshop", "Stones", 61, "36/50")]   // stages of 25 and 50: the first stage's last take asks for 1, not 3
    [InlineData("Workshop", "Stones", 26, "1/50")]
    [InlineData("Watchtower", "Golds", 20, "5/30")]   // 15, then 5 of 30
    [InlineData("Watchtower", "Golds", 100, "30/30")] // both stages exactly, the rest stays carried
    public void A_building_s_sites_count_every_unit_they_take_and_take_no_more_than_they_need(string building, string storage, int given, string label)
    {
        StartLevel(0);
        Give(storage, given);

        StandIn(building, 8f);

        var delivered = Delivered(building);
        Assert.All(Sites(building), s => Assert.True(s._Data.stoneInBuild <= s.stoneNeed, $"{s.Name}: {s._Data.stoneInBuild} of {s.stoneNeed}"));
        Assert.Equal(_taken.GetValueOrDefault(storage), delivered);
        // Nothing is made or lost: with 100 golds the Watchtower's sites hold 15 + 30 = 45 and 55
        // must still be carried.
        Assert.Equal(given, Storage(storage).Amount + delivered);
        // The last site holding anything is the stage being filled, or the final one when all are
        // full. Earlier stages also hold units, so taking the first would read a finished stage's
        // label.
        var shown = Sites(building).Last(s => s._Data.stoneInBuild > 0).text!.Value;
        Assert.Equal(label, shown);
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void The_station_takes_exactly_the_price_of_the_step_it_sells()
    {
        StartLevel(0);
        var station = Root("Upgrade Station").GetComponentInChildren<ImprovementList>()!;
        // The price is a list of counts, added up here. The seven stones given beyond it show that
        // the station stops at the price instead of emptying the pile, and that the rest does not
        // go into the next step.
        var price = station.Upgrades[0].Levels[0].price.Sum(c => c.count);
        Give("Stones", price + 7);

        StandIn("Upgrade Station", 1f);

        Assert.Equal(1, station._Data.levelCursor);
        Assert.Equal(price, _taken.GetValueOrDefault("Stones"));
        Assert.Equal(7, Storage("Stones").Amount);
    }

    /// <summary>
    /// The rate comes from the kind handed over, not the kind received, so each row reads Cost from
    /// its source store. Pay is checked twice, as the units added and as the final Amount; the two
    /// agree only if the receiving store began empty.
    /// </summary>
    [Theory]
    [InlineData(0, "Trading Post", "Stones", "Golds", 12)]
    [InlineData(2, "Gold Exchange", "Golds", "Stones", 12)]
    public void A_shop_pays_for_every_unit_it_takes_at_the_taken_kind_s_rate(int scene, string shop, string from, string to, int given)
    {
        StartLevel(scene);
        Give(from, given);
        var rate = Storage(from).Members[0].Cost;

        StandIn(shop, 2f, new Vector3(0, 0, -0.6f));

        Assert.Equal(given, _taken.GetValueOrDefault(from));
        Assert.Equal(0, Storage(from).Amount);
        Assert.Equal(given * rate, _added.GetValueOrDefault(to));
        Assert.Equal(given * rate, Storage(to).Amount);
    }

    [Fact]
    public void The_drop_pad_throws_out_what_it_takes_and_the_miner_gathers_all_of_it_back()
    {
        StartLevel(2);
        Give("Stones", 23);
        Give("Golds", 7);

        StandIn("Drop Pad", 0.5f);
        // Checked before the miner moves on: both kinds must have left the pile completely,
        // otherwise the final amounts could match simply because nothing was ever thrown out.
        Assert.Equal((23L, 7L), (_taken.GetValueOrDefault("Stones"), _taken.GetValueOrDefault("Golds")));
        StandIn("Drop Point", 6f, new Vector3(1.2f, 0, 0));

        Assert.Equal((23L, 7L), (Storage("Stones").Amount, Storage("Golds").Amount));
        Assert.Empty(_t.ErrorLines());
    }
}

/*
 * Checks the pile of models that mirrors what the storages hold. The pile listens to its storages
 * and keeps models in an array as long as the carry limit, where the entries below a cursor are
 * the ones shown; adding moves the cursor up, and taking moves the last model into the hole. Units
 * with a sender or receiver travel as flying models, so tests run frames before checking their
 * arrival. MakePile starts the pile, and what the storages hold by then is shown at once.
 */
using System.Numerics;
using Game.ItemSystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.items;

public sealed class PickableVisualizerTests : IDisposable
{
    private readonly ItemsFixture _f = new();
    private readonly PickableColectorConfig _config;
    private readonly PickableConfig _a;
    private readonly PickableConfig _b;
    private PickableVisualizer _pile = null!;
    private SceneObject _miner = null!;

    public PickableVisualizerTests()
    {
        // A layer has 3 places along X and 2 along Z, six in all, and the vector is the size of
        // one cell. The limit of 4 is deliberately easy to fill; tests that need more places raise
        // it.
        _config = _f.World.Assets.Load(new PickableColectorConfig { Name = "Collector" }
            .Setup(new Vector2Int(3, 2), new Vector3(0.5f, 0.4f, 0.6f), defaultLimit: 4));
        _a = Kind("A");
        _b = Kind("B");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Creates a kind with its own model and enters it in the shared storage. The name's last
    /// letter matters, because Pile identifies a model by it.
    /// </summary>
    private PickableConfig Kind(string name)
    {
        var visual = new SceneObject("Model " + name);
        var kind = new PickableConfig { Name = name }.Setup(_f.Storage, visual: visual);
        _f.Storage.Members.Add(kind);
        return _f.World.Assets.Load(kind);
    }

    /// <summary>
    /// Configures the pile fully before the miner joins the scene, because it reads its storages as
    /// it starts. The models hang on a child object, so their local positions count from there.
    /// </summary>
    private void MakePile(params PickableStorage[] moreStorages)
    {
        _miner = new SceneObject("Miner");
        var back = new SceneObject("Back");
        back.Transform.SetParent(_miner.Transform);
        _pile = new PickableVisualizer { Config = _config, VisualizePoint = back.Transform };
        _pile.ListeningStorages.Add(_f.Storage);
        _pile.ListeningStorages.AddRange(moreStorages);
        _miner.AddComponent(_pile);
        _f.World.Scenes.ActiveScene.Add(_miner);
    }

    /// <summary>
    /// Reads only the places below the cursor and shortens each model's name to its last character,
    /// so the pile can be compared as a row of letters.
    /// </summary>
    private string[] Pile() => _pile._VisualStorage.Take(_pile._visualStorageCursor).Select(m => m!.Name[^1..]).ToArray();

    /// <summary>
    /// X runs fastest, then Z, then Y: place 5 is column 2 of row 1, giving (2 × 0.5, 0, 1 × 0.6),
    /// and place 6 opens the second layer at height 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(1, 0.5f, 0f, 0f)]
    [InlineData(2, 1f, 0f, 0f)]
    [InlineData(3, 0f, 0f, 0.6f)]
    [InlineData(5, 1f, 0f, 0.6f)]
    [InlineData(6, 0f, 0.4f, 0f)]
    public void Places_fill_rows_then_layers(int place, float x, float y, float z)
    {
        // Place 6 needs seven units, more than the default limit of 4 would show.
        _config.Limit = 8;
        MakePile();
        _f.Storage.AddResorse(_a, place + 1, null);
        var model = _pile._VisualStorage[place]!;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), model.Transform.LocalPosition) < 1e-5f);
        Assert.Equal(new Vector3(0.5f, 0.4f, 0.6f), model.Transform.LocalScale);
    }

    [Fact]
    public void Jitter_stays_within_its_bounds_scaled_by_the_cell()
    {
        _config.Setup(new Vector2Int(3, 2), new Vector3(0.5f, 0.4f, 0.6f), defaultLimit: 40, new Vector3(-0.1f, 0f, -0.1f), new Vector3(0.1f, 0f, 0.1f));
        _config.Limit = 40;
        MakePile();
        _f.Storage.AddResorse(_a, 1, null);
        // Taking the unit and adding it again places a model afresh each time, so 30 positions are
        // sampled. The jitter of 0.1 is scaled by the cell: 0.1 × 0.5 = 0.05 along X and 0.1 × 0.6
        // = 0.06 along Z.
        for (var i = 0; i < 30; i++)
        {
            _f.Storage.TakeResorse(_a, 1, null);
            _f.Storage.AddResorse(_a, 1, null);
            var p = _pile._VisualStorage[0]!.Transform.LocalPosition;
            Assert.InRange(p.X, -0.05f, 0.05f);
            Assert.InRange(p.Z, -0.06f, 0.06f);
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void Taking_fills_the_hole_with_the_last_model_and_a_stale_index_takes_the_end()
    {
        MakePile();
        _f.Storage.AddResorse(_a, 1, null);
        _f.Storage.AddResorse(_b, 1, null);
        _f.Storage.AddResorse(_a, 1, null);
        _f.Storage.AddResorse(_b, 1, null);
        var site = new SceneObject("Site");
        _f.World.Scenes.ActiveScene.Add(site);
        site.Transform.Position = new Vector3(10, 0, 0);
        // Kept before the take, because the last model is about to overwrite this place.
        var flyingA = _pile._VisualStorage[2]!;

        // From A B A B the later A leaves place 2 and the B at place 3 moves into it, giving A B
        // B.
        _f.Storage.TakeResorse(_a, 1, site.Transform);
        Assert.Equal(new[] { "A", "B", "B" }, Pile());
        Assert.Null(flyingA.Transform.Parent); // off the pile, on its way

        // The moved B was added at place 3, which now lies past the end of a three-model pile.
        // Taking a B must cope with that old index by removing the end model, leaving A B.
        _f.Storage.TakeResorse(_b, 1, null);
        Assert.Equal(new[] { "A", "B" }, Pile());

        _f.World.RunFrames(120, 1f / 60f);
        Assert.False(flyingA.ActiveSelf); // landed: gone from the world, kept for the next A
        _f.Storage.AddResorse(_a, 1, null);
        Assert.Same(flyingA, _pile._VisualStorage[2]);
    }

    [Fact]
    public void Units_carried_to_a_site_and_bought_back_from_a_shop_all_game_long_allocate_nothing_once_the_pile_has_held_its_most()
    {
        // A storage that is not saved: a trade's save, within a second of it, is no part of the pile.
        var carried = _f.World.Assets.Load(new PickableStorage { Name = "Carried" }.Setup());
        var a = _f.World.Assets.Load(new PickableConfig { Name = "CarriedA" }.Setup(carried, visual: new SceneObject("Model A")));
        var b = _f.World.Assets.Load(new PickableConfig { Name = "CarriedB" }.Setup(carried, visual: new SceneObject("Model B")));
        carried.Members.AddRange(new[] { a, b });
        _config.Limit = 8;
        MakePile(carried);
        var site = new SceneObject("Site");
        site.Transform.Position = new Vector3(4, 0, 0);
        var shop = new SceneObject("Shop");
        shop.Transform.Position = new Vector3(-4, 0, 0);
        _f.World.Scenes.ActiveScene.Add(site);
        _f.World.Scenes.ActiveScene.Add(shop);
        // One round adds three units of each kind, B flying in from the shop, and then takes all
        // six, B partly without a receiver. The 40 frames after each half let the flights land, so
        // a round ends with nothing held and the next can repeat it exactly.
        void Round()
        {
            carried.AddResorse(a, 3, null);
            carried.AddResorse(b, 3, shop.Transform);
            _f.World.RunFrames(40, 1f / 60f);
            carried.TakeResorse(b, 2, site.Transform);
            carried.TakeResorse(a, 3, site.Transform);
            carried.TakeResorse(b, 1, null);
            _f.World.RunFrames(40, 1f / 60f);
        }
        // Two unmeasured rounds let the pile create the models and buffers it will reuse, so the
        // ten that follow should need no new memory.
        Round();
        Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, _pile._visualStorageCursor);
        Assert.DoesNotContain(_f.World.Scenes.ActiveScene.RootObjects, o => o.ActiveSelf && o.Name.StartsWith("Model", StringComparison.Ordinal));
    }

    [Fact]
    public void A_model_left_in_the_air_by_the_miner_switched_off_stays_there_and_later_units_still_fly()
    {
        MakePile();
        var site = new SceneObject("Site");
        site.Transform.Position = new Vector3(20, 0, 0);
        _f.World.Scenes.ActiveScene.Add(site);
        _f.Storage.AddResorse(_a, 2, null);
        _f.Storage.TakeResorse(_a, 1, site.Transform);
        _f.World.RunFrames(5, 1f / 60f);
        // A model in flight has no parent, so it can be found among the scene's roots. Five frames
        // are too few to cover the 20 units, so it is still on its way.
        var stranded = _f.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name.StartsWith("Model", StringComparison.Ordinal));
        var where = stranded.Transform.Position;

        // Switching the miner off ends the flight it was running, and switching it on must not
        // resume it. The second unit then has four seconds to prove that new flights still work.
        _miner.SetActive(false);
        _miner.SetActive(true);
        _f.Storage.TakeResorse(_a, 1, site.Transform);
        _f.World.RunFrames(240, 1f / 60f);

        Assert.True(stranded.ActiveSelf);
        Assert.Equal(where, stranded.Transform.Position);
        Assert.Equal(0, _pile._visualStorageCursor);
        // The one active model left is the stranded one, so the later unit's model did land and
        // was switched off.
        Assert.Single(_f.World.Scenes.ActiveScene.RootObjects, o => o.ActiveSelf && o.Name.StartsWith("Model", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_pile_counts_but_does_not_show_and_a_raise_shows_only_later_units()
    {
        MakePile();
        // Five units meet four places: the fifth is counted only. Raising the limit to 8 does not
        // bring it up afterwards, so four more units fill places 4 to 7 while the storage holds 9.
        _f.Storage.AddResorse(_a, 5, null);
        Assert.Equal(4, _pile._visualStorageCursor);
        _config.Limit = 8;
        Assert.Equal(4, _pile._visualStorageCursor);
        Assert.Equal(8, _pile._VisualStorage.Length);
        _f.Storage.AddResorse(_a, 4, null);
        Assert.Equal(8, _pile._visualStorageCursor);
        Assert.Equal(9, _f.Storage.ItemsCollection[_a]);
    }

    [Fact]
    public void Taking_more_than_is_shown_takes_what_is_there()
    {
        MakePile();
        _f.Storage.AddResorse(_a, 1, null);
        _f.Storage.AddResorse(_b, 2, null);
        _f.Storage.TakeResorse(_a, 3, null); // only 1 held anyway; the pile has one A
        // The pile was A B B; the last B fills the hole left by the A. The two units asked for
        // beyond the one A must not remove models of another kind.
        Assert.Equal(new[] { "B", "B" }, Pile());
    }

    [Fact]
    public void A_kind_never_shown_sends_one_model_from_the_miner_to_the_receiver_whatever_the_count()
    {
        var hidden = _f.World.Assets.Load(new PickableStorage { Name = "Hidden" }.Setup(isVisualizeable: false));
        var coin = _f.World.Assets.Load(new PickableConfig { Name = "Coin" }.Setup(hidden, visual: new SceneObject("Model C")));
        MakePile(hidden);
        var site = new SceneObject("Site");
        _f.World.Scenes.ActiveScene.Add(site);
        site.Transform.Position = new Vector3(5, 0, 0);
        hidden.AddResorse(coin, 3, null);
        // Counted after the site has been added, so the one extra root can only be the model sent
        // off for all three units.
        var before = _f.World.Scenes.ActiveScene.RootObjects.Count;

        hidden.TakeResorse(coin, 3, site.Transform);

        Assert.Equal(0, _pile._visualStorageCursor);
        Assert.Equal(before + 1, _f.World.Scenes.ActiveScene.RootObjects.Count);
    }

    [Fact]
    public void Units_given_with_a_sender_arrive_as_one_model_then_appear_on_the_pile()
    {
        _config.Limit = 8;
        MakePile();
        var shop = new SceneObject("Shop");
        _f.World.Scenes.ActiveScene.Add(shop);
        shop.Transform.Position = new Vector3(6, 0, 0);
        _f.Storage.AddResorse(_a, 5, shop.Transform);
        // The pile waits for the delivery: nothing shows until the single model lands, and then
        // all five units appear together.
        Assert.Equal(0, _pile._visualStorageCursor);
        _f.World.RunFrames(60, 1f / 60f);
        Assert.Equal(5, _pile._visualStorageCursor);
    }

    [Fact]
    public void The_pile_starts_with_what_the_storages_already_hold()
    {
        // The storage is filled before the pile exists, so no addition event can have reached it;
        // the models must come from reading the stock at the start.
        _f.Storage.AddResorse(_a, 2, null);
        _f.Storage.AddResorse(_b, 1, null);
        MakePile();
        Assert.Equal(new[] { "A", "A", "B" }, Pile());
    }

    [Fact]
    public void A_limit_and_counts_of_billions_show_a_full_pile_of_the_most_places_and_nothing_more()
    {
        MakePile();
        _config.Limit = int.MaxValue;
        // ToList makes the ten kinds once. A lazy query would create ten new ones on each pass,
        // and the final check would look up kinds that were never added.
        var kinds = Enumerable.Range(0, 10).Select(i => Kind("K" + i)).ToList();

        foreach (var kind in kinds)
        {
            _f.Storage.AddResorse(kind, int.MaxValue, null);
        }

        Assert.Empty(_f.Test.ErrorLines());
        // The requested limit is int.MaxValue, so the array has to stop at the pile's own ceiling
        // instead of following the config.
        Assert.Equal(PickableVisualizer.MostPlaces, _pile._VisualStorage.Length);
        Assert.Equal(PickableVisualizer.MostPlaces, _pile._visualStorageCursor);
        // The total is about 21 billion, beyond what an int can hold, hence the long arithmetic.
        // The counts stay exact although the pile shows only a small part of them.
        Assert.Equal(10L * int.MaxValue, _f.Storage.Amount);
        Assert.All(kinds, k => Assert.Equal(int.MaxValue, _f.Storage.ItemsCollection[k]));
    }
}

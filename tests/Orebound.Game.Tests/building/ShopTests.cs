/*
 * Checks a shop that turns stored goods into coins, one handful a pass, while the player stands in
 * its trigger. The constructor builds the shop and its goods inside the fixture's populate
 * callback, then hooks the storages' events. Events from both storages and the shop go into one
 * shared list, so a single comparison covers amounts, payment and order. A handful here is five
 * pieces.
 */
using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Game.Tests.items;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.building;

public sealed class ShopTests : IDisposable
{
    private readonly ItemsFixture _f;
    private readonly Walker _player;
    private PickableStorage _coins = null!;
    private PickableConfig _coin = null!;
    private PickableConfig _ore = null!;
    private PickableConfig _slag = null!;
    private Shop _shop = null!;
    private readonly List<string> _heard = new();

    public ShopTests()
    {
        // The callback runs while the fixture is still being constructed, so it must use its own
        // f; the _f field is not assigned yet.
        _f = new ItemsFixture(populate: (f, scene) =>
        {
            _coins = f.World.Assets.Load(new PickableStorage { Name = "Coins" });
            _coin = new PickableConfig { Name = "Coin" }.Setup(_coins);
            _coins.Members.Add(_coin);
            _ore = new PickableConfig { Name = "Ore" }.Setup(f.Storage, cost: 3);
            _slag = new PickableConfig { Name = "Slag" }.Setup(f.Storage, cost: 0);
            f.Storage.Members.AddRange(new[] { _ore, _slag });

            var obj = new SceneObject("Shop");
            obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
            var point = TestWorld.Child(obj, "Counter");
            _shop = (Shop)obj.AddComponent(new Shop { rates = new ExchangeRate { storageStone = f.Storage, configGold = _coin }, shopPoint = point.Transform });
            _shop.TriggerEnterEvent.AddListener(() => _heard.Add("enter"));
            // The amount is read when the event fires, which lets a test see whether another pass
            // sold something before the exit was heard.
            _shop.TriggerExitEvent.AddListener(() => _heard.Add($"exit with {f.Storage.Amount} left"));
            scene.Add(obj);
        });
        _player = Walker.Spawn(_f.Test);
        _f.Storage.ItemTakenEvent.AddListener((_, k, n, to) => _heard.Add($"took {n} {k.Name} to {to?.SceneObject.Name}"));
        _coins.ItemAddedEvent.AddListener((_, k, n, from) => _heard.Add($"paid {n} from {from?.SceneObject.Name}"));
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Each_pass_sells_a_handful_at_the_kind_s_value_until_nothing_is_left()
    {
        _f.Storage.AddResorse(_ore, 12, null);
        _player.StepTo(_f.Test, Vector3.Zero); // first pass on entry
        _f.Test.RunFrames(4);

        // Twelve pieces go as 5, 5 and 2, at 3 coins each: 15 + 15 + 6 = 36. Passes that find
        // nothing add no entry, so the list ends there although frames go on.
        Assert.Equal(new[]
        {
            "enter",
            "took 5 Ore to Counter", "paid 15 from Counter",
            "took 5 Ore to Counter", "paid 15 from Counter",
            "took 2 Ore to Counter", "paid 6 from Counter",
        }, _heard);
        Assert.Equal(36, _coins.Amount);
    }

    [Fact]
    public void The_first_kind_that_has_any_is_sold_and_a_worthless_one_pays_nothing()
    {
        _f.Storage.AddResorse(_ore, 0, null);
        _f.Storage.AddResorse(_slag, 4, null);
        _player.StepTo(_f.Test, Vector3.Zero);
        // Four pieces at a cost of 0 still leave the storage, and the payment is still reported,
        // with a count of zero.
        Assert.Equal(new[] { "enter", "took 4 Slag to Counter", "paid 0 from Counter" }, _heard);
    }

    [Fact]
    public void A_bot_leaving_changes_nothing_and_the_player_leaving_stops_the_selling_before_the_exit_event()
    {
        _f.Storage.AddResorse(_ore, 30, null);
        var bot = Walker.Spawn(_f.Test, tag: "Bot", name: "Bot");
        bot.StepTo(_f.Test, new Vector3(0.5f, 0, 0));
        _player.StepTo(_f.Test, Vector3.Zero);
        bot.StepAway(_f.Test);
        // One pass on the player's entry and one in the frame of the bot's leaving: 30 - 5 - 5 =
        // 20.
        Assert.Equal(20, _f.Storage.Amount);

        _player.StepAway(_f.Test);
        _f.Test.RunFrames(3);
        Assert.Equal("exit with 20 left", _heard[^1]); // the leaving is heard in the physics step, before the pass of that frame
        Assert.Equal(20, _f.Storage.Amount);
    }

    [Fact]
    public void Each_pass_that_sells_is_announced_once_it_is_paid_and_empty_passes_are_not()
    {
        // Hooked up in this test alone, because the others compare the whole list and an extra
        // entry would fail them. Reading the coins inside the listener proves that payment comes
        // first: 15, then 15 + 6 = 21.
        _shop.SaleEvent.AddListener(() => _heard.Add($"sale with {_coins.Amount} paid"));
        _f.Storage.AddResorse(_ore, 7, null);
        _player.StepTo(_f.Test, Vector3.Zero);
        _f.Test.RunFrames(4);

        Assert.Equal(new[]
        {
            "enter",
            "took 5 Ore to Counter", "paid 15 from Counter", "sale with 15 paid",
            "took 2 Ore to Counter", "paid 6 from Counter", "sale with 21 paid",
        }, _heard);
    }
}

/*
 * Plays the second level with short advertisements and listens to which sounds start. The
 * constructor does the shared set-up: content, sound listener, app, advertisements, then two
 * frames. Tests then move the miner with StandAt and compare the station's step, its panel, the
 * state report and the number of purchase sounds, which should agree after each purchase. The
 * storages and the collector's limit are read from the world's assets, while the station and pad
 * are looked up in the active scene.
 */
using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Game.UpgradeSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>The repository's second level: the rewarded upgrade pad near the station, and the till's purchase sound.</summary>
public sealed class UpgradePadContentTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private readonly TestWorld _t = new();
    /// <summary>
    /// Names of the clips started since the constructor ran, in order. Nothing clears it, so
    /// Purchases is a total for the whole test.
    /// </summary>
    private readonly List<string> _sounds = new();

    public UpgradePadContentTests()
    {
        var root = ContentLoader.FindFolder(AppContext.BaseDirectory)!;
        ContentLoader.Load(_t.World, root, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.Get<AudioSystem>().ContentRoot = root;
        // Subscribed before the app starts, so sounds played while the level opens are recorded as
        // well.
        _t.World.Get<AudioSystem>().Started += clip => _sounds.Add(clip.Name);
        _t.World.App.Start(1, Hooks);
        // Half a second per advertisement lets one be watched to its reward within the 1.5 s a
        // test spends on the pad.
        KelvaneManager.Start(new KelvaneSettings { RewardedSeconds = 0.5f });
        _t.World.RunFrames(2, Frame);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Searches the active scene on each call, so Station and Pad give the new objects after a
    /// level is loaded again. A reference kept in a local would still point at the old level.
    /// </summary>
    private SceneObject Root(string name) => _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    private ImprovementList Station => Root("Upgrade Station").GetComponent<ImprovementList>()!;

    private AdsRewardUpgrade Pad => Root("Upgrade Pad").GetComponent<AdsRewardUpgrade>()!;

    private int Purchases => _sounds.Count(s => s == "PurchaseSound");

    private PickableStorage Storage(string name) => _t.World.Assets.OfType<PickableStorage>().Single(s => s.Name == name);

    private void StandAt(string place, float seconds, Vector3 offset = default) => StandAt(Root(place).Transform.Position + offset, seconds);

    private void StandAt(Vector3 position, float seconds)
    {
        var miner = _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));
        miner.Transform.Position = position;
        _t.World.RunFrames((int)(seconds * 60), Frame);
    }

    /// <summary>Back to where the miner starts, away from every pad and trading place.</summary>
    private void Leave() => StandAt(Vector3.Zero, 0.2f);

    /// <summary>
    /// Joins the names of the live offer blocks in the station's header. A single offer reads
    /// "Light boots"; two at once would read "A+B" and fail the comparison, and none gives an empty
    /// string.
    /// </summary>
    private string OfferShown()
    {
        var header = Root("Upgrade Station").Transform.Find("Panel")!.Find("Header")!;
        // A replaced block can still be among the children while its destruction is pending, and
        // without this filter the old offer would be joined to the new one.
        var live = header.Children.Where(c => !c.SceneObject.IsDestroyPending && !c.SceneObject.IsDestroyed).ToList();
        return string.Join("+", live.Select(c => c.SceneObject.GetComponent<UpgradeBlockUI>()!.TextUI!.Value));
    }

    /// <summary>The station as the run's account ("--state-file") reports it.</summary>
    private System.Text.Json.JsonElement Reported()
    {
        using var json = System.Text.Json.JsonDocument.Parse(global::Game.StateReport.ToJson(_t.World));
        // Clone copies the element out of the document, which is disposed on return; reading the
        // original afterwards would throw.
        return json.RootElement.GetProperty("stations").GetProperty("Upgrade Station").Clone();
    }

    [Fact]
    public void The_pad_stands_apart_from_the_station_it_gives_the_steps_of()
    {
        var pad = Pad;
        Assert.Same(Station, pad.upgrader);
        Assert.True(pad.HasRewardLeft);
        var padBox = pad.GetComponent<BoxCollider>()!.Bounds;
        var stationBox = Station.GetComponent<BoxCollider>()!.Bounds;
        Assert.False(padBox.Intersects(stationBox), "standing on the pad is not standing at the station");
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void A_watched_advertisement_on_the_pad_buys_the_station_s_first_step_free_with_the_purchase_sound()
    {
        var collector = _t.World.Assets.OfType<PickableColectorConfig>().Single();
        Assert.Equal("Miner's pack", OfferShown());
        var limit = collector.Limit;

        StandAt("Upgrade Pad", 1.5f);

        Assert.Equal(1, _t.Log.Count(l => l == "Kelvane: rewarded shown"));
        // The two checks work together: the first pins the new limit, the second proves it was not
        // 160 already.
        Assert.Equal(160, collector.Limit);
        Assert.NotEqual(limit, collector.Limit);
        Assert.Equal(1, Station._Data.levelCursor);
        // Both stores start empty and are still empty, so the step cannot have been paid for.
        Assert.Equal((0, 0), (Storage("Stones").Amount, Storage("Golds").Amount));
        Assert.Equal("Light boots", OfferShown());
        Assert.Equal(1, Purchases);
        Assert.Equal(1, Reported().GetProperty("step").GetInt32());
        Assert.Equal("Light boots", Reported().GetProperty("offer").GetString());
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void Once_every_step_is_bought_at_the_station_the_pad_is_gone()
    {
        // The stores are filled beyond what the four steps cost together, so a shortage cannot be
        // what stops the sales. Each round is one visit, and Leave takes the miner off the station
        // before the next.
        Storage("Stones").AddResorse(Storage("Stones").Members[0], 200, null);
        Storage("Golds").AddResorse(Storage("Golds").Members[0], 150, null);
        for (var step = 0; step < 4; step++)
        {
            StandAt("Upgrade Station", 0.3f);
            Leave();
        }

        Assert.Equal(4, Station._Data.levelCursor);
        Assert.Equal(4, Purchases);
        Assert.False(Root("Upgrade Pad").ActiveSelf);
        // With no step left the report still has the "offer" property but holds JSON null in it;
        // GetProperty would throw if it were missing.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, Reported().GetProperty("offer").ValueKind);
    }

    /// <summary>
    /// The till rings for a handful, not for a unit: twelve stones make three sounds.
    /// </summary>
    [Fact]
    public void Each_handful_sold_at_the_trading_post_rings_the_till()
    {
        var stones = Storage("Stones");
        stones.AddResorse(stones.Members[0], 12, null);

        StandAt("Trading Post", 0.6f, new Vector3(0, 0, -0.6f));

        Assert.Equal(0, stones.Amount);
        Assert.Equal(3, Purchases); // 5, 5 and 2
    }

    [Fact]
    public void After_the_level_is_entered_again_a_purchase_rings_once()
    {
        // Goes out to the third level and back, so the second level's objects are built again in
        // the same world. A sound listener left over from the first visit would ring too and make
        // the count 2.
        _t.World.Scenes.LoadScene(2);
        _t.World.RunFrames(2, Frame);
        _t.World.Scenes.LoadScene(1);
        _t.World.RunFrames(2, Frame);

        // Called directly, with no stones and no advertisement, so the purchase itself is the only
        // cause of the sound.
        Station.Upgrade(false);

        Assert.Equal(1, Purchases);
        Assert.Empty(_t.ErrorLines());
    }
}

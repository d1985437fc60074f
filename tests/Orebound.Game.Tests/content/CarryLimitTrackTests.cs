using Game.ItemSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// The repository's three bag tracks all raise one carry limit: a level of the first level's track bought after the
/// third level's better one (the first level played again) never lowers it, and a restore gives back the same limit
/// whatever order the tracks come in.
/// </summary>
public sealed class CarryLimitTrackTests : IDisposable
{
    private readonly TestWorld _t = new();

    public CarryLimitTrackTests()
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!,
            ContentTypes.FromAssemblies(new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly }));
    }

    public void Dispose() => _t.Dispose();

    private UpgradeTable Track(string name) => _t.World.Assets.OfType<UpgradeTable>().Single(t => t.Name == name);

    private int Limit => _t.World.Assets.OfType<PickableColectorConfig>().Single().Limit;

    [Fact]
    public void A_bag_bought_late_in_the_first_level_does_not_undo_the_third_levels_cart()
    {
        Assert.True(Track("BagTrack").IncrementLevel(false, null));
        Assert.True(Track("HaulTrack").IncrementLevel(false, null));
        Assert.Equal(240, Limit);

        Assert.True(Track("BagTrack").IncrementLevel(false, null)); // "Biggest bag", 128

        Assert.Equal(240, Limit);
    }

    [Fact]
    public void Bought_levels_applied_again_in_any_order_give_the_best_limit()
    {
        Track("HaulTrack").LoadData("{\"levelCursor\":1}");
        Track("DeepBagTrack").LoadData("{\"levelCursor\":2}");
        Track("BagTrack").LoadData("{\"levelCursor\":2}");

        Assert.Equal(240, Limit);
    }
}

/*
 * Checks that one asset instance is set up once and then shared by scene loads. Both scenes build
 * through the same function, which loads _pile and hands it to a Miner whose Awake adds 3 stones,
 * so the numbers on _pile tell how often OnEnable and Awake ran.
 */
using Orebound.Engine.Scenes;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Scenes;

public sealed class SharedAssetTests : TestWorld
{
    private sealed class Stockpile : SharedAsset
    {
        public int Resets;
        public int Stones = 5;

        protected internal override void OnEnable()
        {
            Resets++;
            // Wipes the initial 5, so a first count of 3 instead of 8 shows that enabling came
            // before the miner's Awake.
            Stones = 0;
        }
    }

    /// <summary>A component that adds stones to its stockpile when created.</summary>
    private sealed class Miner : Component
    {
        public Stockpile? Pile;

        protected override void Awake() => Pile!.Stones += 3;
    }

    private readonly Stockpile _pile = new() { Name = "stones" };

    public SharedAssetTests()
    {
        void Build(Scene scene)
        {
            var pile = World.Assets.Load(_pile);
            scene.Add(Make("miner", new Miner { Pile = pile }));
        }
        World.Scenes.SetSceneList(new ISceneSource[] { new CodeScene("One", Build), new CodeScene("Two", Build) });
    }

    [Fact]
    public void AnAssetIsEnabledOnceWhenLoadedAndKeepsItsContentsAcrossSceneLoads()
    {
        World.Scenes.LoadScene(0);
        Assert.Equal((1, 3), (_pile.Resets, _pile.Stones));

        World.Scenes.LoadScene(1);
        World.Scenes.LoadScene(0);

        // Three loads add 3 each. A second OnEnable would have cleared the stones and made Resets
        // 2.
        Assert.Equal((1, 9), (_pile.Resets, _pile.Stones));
        Assert.Same(_pile, World.Assets.Find<Stockpile>("stones"));
        Assert.Equal(new SharedAsset[] { _pile }, World.Assets.All);
    }

    [Fact]
    public void TwoDifferentAssetsCannotShareAName()
    {
        World.Assets.Load(_pile);

        var e = Assert.Throws<InvalidOperationException>(() => World.Assets.Load(new Stockpile { Name = "stones" }));

        Assert.Contains("'stones'", e.Message, StringComparison.Ordinal);
    }
}

/*
 * Reads the pads' labels, rings and advertisement requests while GuidedLevel puts the miner on and
 * off them. Resting fills the ring, a full ring asks the ads manager for an advertisement, and its
 * Current then carries the reward's wording. The tests stop the clock before, at and after that
 * moment, so their durations depend on the ring's timing.
 */
using System.Numerics;
using Game.AdsSystem;
using Kelvane;
using Orebound.Engine.UI;
using Orebound.Game.Tests.guide;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>The second level's rewarded pads say what they give, fill their ring while the player rests on them, and tell the advertisement what it is for.</summary>
public sealed class RewardPadWordsTests
{
    /// <summary>
    /// Thirty seconds without closing by itself keeps the advertisement in Current while a test
    /// inspects it; a short one could be gone before the assertions.
    /// </summary>
    private static KelvaneSettings LongAdvertisements => new() { RewardedSeconds = 30f, AutoClose = false };

    private static string Words(GuidedLevel l, string pad)
        => l.Root(pad).Transform.Find("Words")!.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;

    private static RestRing Ring(GuidedLevel l, string pad, string ring)
        => l.Root(pad).Transform.Find(ring)!.SceneObject.GetComponent<RestRing>()!;

    [Fact]
    public void Each_pad_says_what_it_gives_and_the_upgrade_pad_follows_its_station()
    {
        using var l = new GuidedLevel(1, LongAdvertisements);
        Assert.Equal("Watch: +20 gold", Words(l, "Reward Pad"));
        Assert.Equal("Watch: Miner's pack free", Words(l, "Upgrade Pad"));

        // Sixty stones and a short stand at the station buy its first step, so the pad must move
        // on to the next one without being touched itself.
        l.Give("Stones", 60);
        l.StandAt("Upgrade Station", 0.3f);

        Assert.Equal("Watch: Light boots free", Words(l, "Upgrade Pad"));
    }

    [Fact]
    public void Resting_on_the_pad_fills_its_ring_and_the_advertisement_asked_for_names_the_reward()
    {
        using var l = new GuidedLevel(1, LongAdvertisements);
        var ring = Ring(l, "Reward Pad", "Ring");
        var ads = KelvaneManager.instance.adsManager;
        Assert.Equal(0, ring.Lit);

        l.StandAt("Reward Pad", 0.1f + 0.6f);       // come to rest, then half the ring's 1.2 s
        Assert.InRange(ring.Lit, 5, 7);
        Assert.Null(ads.Current);

        // About 0.6 s of the ring is left at this point, and these forty frames carry the miner
        // past its end.
        l.World.RunFrames(40, GuidedLevel.Frame);
        Assert.Equal(0, ring.Lit);                   // the advertisement came: the ring is spent
        Assert.NotNull(ads.Current);
        Assert.Equal(AdKind.Rewarded, ads.Current!.Kind);
        Assert.Equal("+20 gold", ads.Current.Reward);
    }

    [Fact]
    public void Stepping_off_before_the_ring_is_full_empties_it_and_asks_for_nothing()
    {
        using var l = new GuidedLevel(1, LongAdvertisements);
        var ring = Ring(l, "Reward Pad", "Ring");

        l.StandAt("Reward Pad", 0.6f);
        Assert.True(ring.Lit > 0);
        // The 1.5 s away is longer than the ring's whole 1.2 s, so a count that kept running after
        // the miner left would show up as an advertisement.
        l.StandAt(Vector3.Zero, 1.5f);

        Assert.Equal(0, ring.Lit);
        Assert.Null(KelvaneManager.instance.adsManager.Current);
    }
}

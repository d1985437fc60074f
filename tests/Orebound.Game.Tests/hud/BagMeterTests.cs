/*
 * Checks the bag meter in the real first level by changing the bag's limit and the storages, then
 * reading the labels, bar and full mark straight from the HUD's objects. No frame is run between a
 * change and its check, so the meter has to update within the change itself.
 */
using Game.HudSystem;
using Orebound.Engine.UI;
using Orebound.Game.Tests.guide;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>The first level's bag meter: what the shared carry limit holds, and how much of each kind is in it.</summary>
public sealed class BagMeterTests
{
    /// <summary>
    /// Follows child names down from the meter; a name that is missing ends the test with a null
    /// reference.
    /// </summary>
    private static string Text(GuidedLevel l, params string[] path)
    {
        var at = l.Root("HUD").Transform.Find("Bag Meter")!;
        foreach (var name in path)
        {
            at = at.Find(name)!;
        }
        return at.SceneObject.GetComponent<Text>()!.Value;
    }

    [Theory]
    [InlineData(0, 0, 64, "0 / 64")]
    [InlineData(18, 61, 96, "79 / 96")]
    [InlineData(90, 38, 128, "128 / 128")]
    public void The_meter_shows_the_bag_s_use_against_its_limit_and_each_kind_beside_it(int stone, int gold, int limit, string words)
    {
        using var l = new GuidedLevel(0);
        // The limit comes before the units, so they go into a bag of the row's size.
        l.Bag.Limit = limit;
        l.Give("Stones", stone);
        l.Give("Golds", gold);

        var meter = l.Root("HUD").Transform.Find("Bag Meter")!.SceneObject;
        Assert.Equal(words, Text(l, "Bar", "Label"));
        Assert.Equal(stone.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(l, "Stone Count"));
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(l, "Gold Count"));
        // For 18 and 61 in a bag of 96 the bar stands at 79 / 96, about 0.823; three decimals are
        // compared.
        Assert.Equal((float)(stone + gold) / limit, meter.Transform.Find("Bar")!.SceneObject.GetComponent<Slider>()!.Value, 3);
        Assert.Equal(stone + gold >= limit, meter.Transform.Find("Full")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Units_handed_over_and_a_bigger_bag_show_at_once_and_tell_the_animation()
    {
        using var l = new GuidedLevel(0);
        var meter = l.Root("HUD").Transform.Find("Bag Meter")!.SceneObject.GetComponent<BagMeter>()!;
        var told = 0;
        // Listening starts before the first change, so the count of 4 below is two gifts, one
        // handover and one new limit, each told once.
        meter.AnimationEvent.AddListener(() => told++);
        l.Give("Stones", 40);
        l.Give("Golds", 24);
        Assert.True(l.Root("HUD").Transform.Find("Bag Meter")!.Find("Full")!.SceneObject.ActiveSelf);

        var stones = l.Storage("Stones");
        // Taking 25 of 40 stones leaves 15, and with 24 gold that is 39 of the new 96, so the full
        // mark must go.
        stones.TakeResorse(stones.Members[0], 25, null);
        l.Bag.Limit = 96;

        Assert.Equal("39 / 96", Text(l, "Bar", "Label"));
        Assert.Equal("15", Text(l, "Stone Count"));
        Assert.Equal("24", Text(l, "Gold Count"));
        Assert.Equal(4, told);
        Assert.False(l.Root("HUD").Transform.Find("Bag Meter")!.Find("Full")!.SceneObject.ActiveSelf);
    }
}

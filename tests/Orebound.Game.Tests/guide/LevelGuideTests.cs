/*
 * Starts a repository level through GuidedLevel, changes what is stored, where the miner stands or
 * which objects are active, runs frames, and then reads the guide's Objective, Advice.Mode and
 * Place. At least one frame has to run between a change and the reading, since the guide answers
 * while the world runs. Deliveries are really played: the miner stands on a site until it has
 * taken the goods, then steps back to the start. Sounds, log lines and the popup show whether the
 * gate's opening was announced.
 */
using System.Numerics;
using Game.GuideSystem;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Kelvane;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.guide;

/// <summary>
/// The guide of the repository's levels headless: the objective line names the next goal from the level's state as
/// it changes, the place it points to follows, and the gate's opening is announced once.
/// </summary>
public sealed class LevelGuideTests
{
    /// <summary>
    /// Plays the whole level in order, so later numbers rest on earlier deliveries: the Workshop
    /// takes 25 and then 50 stone, the Watchtower 15 and then 30 gold, and only the last of these
    /// opens the gate.
    /// </summary>
    [Fact]
    public void Level_one_s_line_follows_its_goals_from_the_rock_to_the_open_gate()
    {
        using var l = new GuidedLevel(0);
        var guide = l.Guide;
        Assert.Equal("Build the Workshop: 0/25 stone", guide.Objective);
        Assert.Equal(GuideMode.Mine, guide.Advice.Mode);
        Assert.NotNull(guide.Place!.SceneObject.GetComponent<MineableEntity>()); // the rock
        // The text on the screen is compared as well, since Objective alone would not show that
        // the words reached the HUD.
        Assert.Equal("Build the Workshop: 0/25 stone", l.Root("HUD").Transform.Find("Objective")!.Find("Text")!.SceneObject.GetComponent<Orebound.Engine.UI.Text>()!.Value);

        l.Give("Stones", 30);
        l.World.RunFrame(GuidedLevel.Frame);
        Assert.Equal(GuideMode.Deliver, guide.Advice.Mode);
        Assert.Same(l.Site("Workshop").Transform, guide.Place);

        // 0.05 seconds is three frames, which may catch the delivery partway, so the pattern below
        // accepts any count out of 25.
        l.StandAt(l.Site("Workshop").Transform.Position, 0.05f);
        Assert.Matches(@"^Build the Workshop: \d+/25 stone$", guide.Objective);
        l.Deliver("Workshop");
        // The first stage took its 25, the second the 5 left: mining again, toward stone.
        Assert.Equal("Build the Workshop: 5/50 stone", guide.Objective);
        Assert.Equal(GuideMode.Mine, guide.Advice.Mode);

        // The 5 already delivered and these 45 make exactly the 50 the second stage wants.
        l.Give("Stones", 45);
        l.Deliver("Workshop");
        Assert.Equal("Build the Watchtower: 0/15 gold", guide.Objective);
        Assert.Equal(GuideMode.Mine, guide.Advice.Mode);
        Assert.Contains("Gold", guide.Place!.SceneObject.Name, StringComparison.Ordinal); // a block of gold ore, not the nearer stone

        l.Give("Golds", 15);
        l.World.RunFrame(GuidedLevel.Frame);
        Assert.Same(l.Site("Watchtower").Transform, guide.Place);
        l.Deliver("Watchtower");
        Assert.Equal("Build the Watchtower: 0/30 gold", guide.Objective);
        // Still silent with one stage to go, so the single sound counted after the last delivery
        // belongs to the gate's opening.
        Assert.Equal(0, l.Sounds.Count(s => s == "GateSound"));
        l.Give("Golds", 30);
        l.Deliver("Watchtower");

        Assert.Equal("The gate is open: walk out", guide.Objective);
        Assert.Equal(GuideMode.Exit, guide.Advice.Mode);
        Assert.NotNull(guide.Place!.SceneObject.GetComponent<SceneLoadManager>());
        Assert.Equal(1, l.Sounds.Count(s => s == "GateSound"));
        Assert.True(l.Root("HUD").Transform.Find("Gate Popup")!.SceneObject.ActiveSelf, "the gate's popup is up");
        // The log counts goals from 1, so goal 1 is the exit, which stands at index 0 of the
        // level's Goals.
        Assert.Equal(1, l.Test.Log.Count(m => m == "Guide: reached goal 1 (Exit)"));
        Assert.Empty(l.Test.ErrorLines());
    }

    /// <summary>
    /// A gift of stone must change the advice within one frame by being noticed at once, not by the
    /// guide's periodic look.
    /// </summary>
    [Fact]
    public void A_change_is_on_the_line_in_the_frame_after_it_without_waiting_for_a_look()
    {
        using var l = new GuidedLevel(0);
        // A million seconds puts the periodic look far beyond the few frames run here, so it
        // cannot hide a change that went unheard.
        l.Guide.BackstopSeconds = 1e6f; // only what it hears counts
        l.World.RunFrames(3, GuidedLevel.Frame);

        l.Give("Stones", 40);
        l.World.RunFrame(GuidedLevel.Frame);

        Assert.Equal(GuideMode.Deliver, l.Guide.Advice.Mode);
    }

    /// <summary>
    /// The first stage takes 25 of the 27 stone and the second gets the other 2. With 30 more the
    /// site would stand at 32 of 50, so carrying them there would not finish it, while the same 30
    /// pay for the bag. The advice then goes to the station instead of the site.
    /// </summary>
    [Fact]
    public void What_is_carried_but_cannot_finish_a_site_sends_the_player_to_buy_a_bigger_bag_once_it_pays_for_it()
    {
        using var l = new GuidedLevel(0);
        l.Give("Stones", 27);
        l.Deliver("Workshop");          // stage one done (27 taken), stage two wants 50
        l.Give("Stones", 30);           // the bag's price, not enough to finish the site
        l.World.RunFrame(GuidedLevel.Frame);

        Assert.Equal("Buy at the station: Bigger bag", l.Guide.Objective);
        Assert.Same(l.Root("Upgrade Station").Transform, l.Guide.Place);
    }

    [Fact]
    public void In_level_two_a_bag_full_of_gold_goes_to_the_exchange_before_the_hall()
    {
        using var l = new GuidedLevel(1);
        l.Give("Stones", 10);
        // Fills the bag to its limit whatever the level sets it to: 10 stone and the rest gold.
        l.Give("Golds", l.Bag.Limit - 10);
        l.World.RunFrame(GuidedLevel.Frame);

        // The objective and the advice are passed as the message, so a failure shows what the
        // guide chose instead.
        Assert.True(l.Guide.Objective == "Trade your gold at the exchange", l.Guide.Objective + " " + l.Guide.Advice);
        Assert.Same(l.Root("Gold Exchange").Transform, l.Guide.Place);

        // Three seconds at the exchange are 180 frames, time enough for the gold to be traded
        // away, as the empty storage below confirms.
        l.StandAt("Gold Exchange", 3f);
        l.StandAt(Vector3.Zero, 0.2f);
        Assert.Equal(0, l.Storage("Golds").Amount);
        // A whole bag of stone now: enough for the bigger pack, which comes first in this level's list, then the hall.
        Assert.Equal("Buy at the station: Miner's pack", l.Guide.Objective);
        // With the station off, the purchase drops out and the next goal shows. The 70 frames,
        // about 1.2 seconds, leave time for a periodic look in case switching an object off is not
        // heard.
        l.Root("Upgrade Station").SetActive(false);
        l.World.RunFrames(70, GuidedLevel.Frame);
        // The line counts what the hall has received, not what is carried: it reads 0 of 80 though
        // the bag holds stone, and the mode is already Deliver.
        Assert.Equal("Build the hall: 0/80 stone", l.Guide.Objective);
        Assert.Equal(GuideMode.Deliver, l.Guide.Advice.Mode);
    }

    /// <summary>
    /// Takes away the takers of stone one after another: the Workshop is completed, and the trading
    /// post and the station are switched off. They must be gone before the last gift, because the
    /// guide is read only one frame after it.
    /// </summary>
    [Fact]
    public void A_bag_full_of_what_nothing_takes_says_so_and_points_nowhere()
    {
        using var l = new GuidedLevel(0);
        // The two stages want 25 + 50 = 75 stone, so a bag of 200 covers both in a single
        // delivery. What is left over is then emptied out, and the bag is filled afresh to the
        // same limit.
        l.Bag.Limit = 200;
        l.Give("Stones", 200);
        l.Deliver("Workshop", 8f);      // both stages: the stone has somewhere to go no more
        var stones = l.Storage("Stones");
        stones.TakeResorse(stones.Members[0], (int)stones.Amount, null);
        l.Root("Trading Post").SetActive(false);
        l.Root("Upgrade Station").SetActive(false);
        l.Give("Stones", l.Bag.Limit);
        l.World.RunFrame(GuidedLevel.Frame);

        Assert.True(l.Guide.Advice.Mode == GuideMode.Full, l.Guide.Objective + " " + l.Guide.Advice);
        Assert.Equal("Bag full: take it to a building", l.Guide.Objective);
        Assert.Null(l.Guide.Place);
    }

    [Fact]
    public void A_level_restored_with_its_gate_open_says_walk_out_without_announcing_it()
    {
        // Stages count from 0, so a saved stage of 2 lies past both stages of a two-stage building
        // and restores it as finished.
        using var l = new GuidedLevel(0, saved: new[]
        {
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01", "{\"currentStageBuilding\":2}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d04", "{\"currentStageBuilding\":2}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d08", "{\"currentStageBuilding\":2}"),
        });
        // Two seconds of frames give a mistaken announcement time to sound or to raise the popup
        // before both are checked.
        l.World.RunFrames(120, GuidedLevel.Frame);

        // Shows that the save was really read, so the silence below comes from a restored level
        // and not from a fresh one.
        Assert.Contains("LOAD SAVE FILE", l.Test.Log);
        Assert.Equal("The gate is open: walk out", l.Guide.Objective);
        Assert.Equal(0, l.Sounds.Count(s => s == "GateSound"));
        Assert.False(l.Root("HUD").Transform.Find("Gate Popup")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The numbers are level indexes from 0. Only the start of the line is compared, because the
    /// building and its amounts differ between levels.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_starts_with_a_goal_named_and_the_rock_to_mine_pointed_at(int level)
    {
        using var l = new GuidedLevel(level);
        Assert.StartsWith("Build the ", l.Guide.Objective, StringComparison.Ordinal);
        Assert.Equal(GuideMode.Mine, l.Guide.Advice.Mode);
        Assert.NotNull(l.Guide.Place!.SceneObject.GetComponent<MineableResourse>());
        Assert.Empty(l.Test.ErrorLines());
    }
}

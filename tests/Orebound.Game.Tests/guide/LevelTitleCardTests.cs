/*
 * Runs the title card through its life in a fully loaded level, with simulated frames as the
 * clock. The first three tests use FirstLevelScreen, which hands over pointer and key events and
 * then runs a frame, so the card meets input as it would in play. The last two use GuidedLevel
 * with advertisement settings, and one of them walks through a real scene change. FirstLevelScreen
 * has already run two frames at 1/60 second when a test gets it, so frame sums in these tests
 * begin at two.
 */
using System.Numerics;
using Game.GuideSystem;
using Game.SaveLoadSystem;
using Kelvane;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Orebound.Game.Tests.hud;
using Xunit;

namespace Orebound.Game.Tests.guide;

/// <summary>The loading panel as each level's title card: shown at least its least time, gone at the first input after it, by itself later; an interstitial only between levels.</summary>
public sealed class LevelTitleCardTests
{
    private static LevelTitleCard Card(FirstLevelScreen s) => s.Find<LevelTitleCard>("Loading Screen");

    private static Text Label(FirstLevelScreen s, string path) => s.Find<Text>(path);

    [Fact]
    public void A_press_while_the_card_is_young_lets_it_go_at_its_least_time_and_the_panel_is_the_loading_panel_again()
    {
        using var s = new FirstLevelScreen("PlayerDefault");
        var card = Card(s);
        Assert.True(card.IsShowing);
        Assert.True(s.Find<RectTransform>("Loading Screen/Panel").SceneObject.ActiveSelf);
        Assert.Equal("Level 1: The first mine", Label(s, "Loading Screen/Panel/Title").Value);
        Assert.StartsWith("Mine rock", Label(s, "Loading Screen/Panel/Line").Value, StringComparison.Ordinal);

        var at = new Vector2(640f, 200f);
        // Down and up arrive in the same frame, so nothing is held any more when the least time
        // ends; the card has to remember the press.
        s.Send(PointerEvent.Down(PointerEvent.MousePointerId, at), PointerEvent.Up(PointerEvent.MousePointerId, at));
        // Two starting frames, one for the send and these 30 make 33 frames, or 0.55 seconds; the
        // next 20 bring it to about 0.88. The card's least time has to fall between the two.
        s.World.RunFrames(30, FirstLevelScreen.Frame); // half a second in all: still up
        Assert.True(card.IsShowing);

        s.World.RunFrames(20, FirstLevelScreen.Frame);
        Assert.False(card.IsShowing);
        Assert.False(s.Find<RectTransform>("Loading Screen/Panel").SceneObject.ActiveSelf);
        // The same panel serves as the loading panel on the way out, so its title must be put back
        // and the level's own line hidden once the card goes.
        Assert.Equal("Into the next mine\u2026", Label(s, "Loading Screen/Panel/Title").Value);
        Assert.False(s.Find<RectTransform>("Loading Screen/Panel/Line").SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_press_that_takes_the_card_away_already_steers_the_miner()
    {
        using var s = new FirstLevelScreen("PlayerDefault");
        // A second of waiting brings the card past its least time, so the coming press can dismiss
        // it at once. The start position is read after the wait, so movement before the press
        // can't count.
        s.World.RunFrames(60, FirstLevelScreen.Frame);
        var start = s.Miner.Transform.Position;

        // The drag goes 60 pixels up the screen, where y points up, and must become a walk towards
        // greater Z. Were the press used up by closing the card, the miner would stay put.
        s.Send(PointerEvent.Down(PointerEvent.MousePointerId, new Vector2(640f, 200f)), PointerEvent.Drag(PointerEvent.MousePointerId, new Vector2(640f, 260f)));
        s.World.RunFrames(10, FirstLevelScreen.Frame);

        Assert.False(Card(s).IsShowing);
        Assert.True(s.Miner.Transform.Position.Z > start.Z + 0.5f, $"walking north: {s.Miner.Transform.Position}");
    }

    [Fact]
    public void A_key_takes_the_card_away_and_without_any_input_it_goes_by_itself()
    {
        // Each case has its own level in its own scope, since a card that has been dismissed can't
        // show the timeout as well.
        using (var s = new FirstLevelScreen("PlayerDefault"))
        {
            s.World.RunFrames(60, FirstLevelScreen.Frame);
            s.Press(Key.Escape);
            Assert.False(Card(s).IsShowing);
        }
        using (var s = new FirstLevelScreen("PlayerDefault"))
        {
            var card = Card(s);
            // Stops 10 frames before the card's longest time, or 8 when the two starting frames
            // are counted; the later 20 frames end about 12 past it. Reading MostSeconds keeps the
            // test right when that setting changes.
            s.World.RunFrames((int)(card.MostSeconds * 60) - 10, FirstLevelScreen.Frame);
            Assert.True(card.IsShowing);
            Assert.True(s.Find<RectTransform>("Loading Screen/Panel/Prompt").SceneObject.ActiveSelf, "once it may go, it says how");
            s.World.RunFrames(20, FirstLevelScreen.Frame);
            Assert.False(card.IsShowing);
        }
    }

    [Fact]
    public void At_the_game_s_start_no_interstitial_is_offered_even_when_one_is_due()
    {
        // With zero pacing an interstitial is due immediately, so its absence comes from this
        // being the game's start and not from a wait still running.
        using var l = new GuidedLevel(0, new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f });
        Assert.False(KelvaneManager.instance.adsManager.IsShowing);
        Assert.Equal(1f, l.World.Time.TimeScale);
    }

    [Fact]
    public void Walked_into_the_next_level_its_card_goes_on_from_the_loading_bar_and_an_interstitial_due_comes_after_its_notice()
    {
        // The saved stages bring the level far enough that the guide's place is the one leading on
        // to Level2, so standing there starts the change.
        using var l = new GuidedLevel(0, new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = true }, saved: new[]
        {
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01", "{\"currentStageBuilding\":2}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d04", "{\"currentStageBuilding\":2}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d08", "{\"currentStageBuilding\":2}"),
        });
        l.StandAt(l.Guide.Place!.Position, 0.05f);
        // The limit of 2000 frames turns a change that never comes into a failed assertion instead
        // of a hang. Waiting for the jobs after each frame keeps loading from depending on how
        // fast the machine is.
        for (var i = 0; i < 2000 && l.World.Scenes.ActiveScene.Name != "Level2"; i++)
        {
            l.World.RunFrame(GuidedLevel.Frame);
            l.World.Jobs.WaitForAll(TimeSpan.FromSeconds(10));
        }
        Assert.Equal("Level2", l.World.Scenes.ActiveScene.Name);
        l.World.RunFrame(GuidedLevel.Frame);

        var card = l.Root("Loading Screen").GetComponent<LevelTitleCard>()!;
        Assert.True(card.IsShowing);
        // Without this check the next one would pass on a bar that had never moved, as 0 >= 0.
        Assert.True(LoadingBar.LastShown > 0f);
        Assert.True(card.Bar!.Value >= LoadingBar.LastShown, "the bar never jumps back");
        var ad = KelvaneManager.instance.adsManager.Current;
        Assert.NotNull(ad);
        Assert.False(ad!.IsVisible);                     // its notice runs first
        Assert.InRange(ad.StartsIn, 2.5f, 3f);
        Assert.Equal(0f, l.World.Time.TimeScale);

        // These 270 frames are 4.5 seconds at 60 a second: up to 3 for the notice, 1 for the
        // advertisement as set above, and half a second to spare.
        l.World.RunFrames(4 * 60 + 30, GuidedLevel.Frame); // the notice, the advertisement, its close
        Assert.False(KelvaneManager.instance.adsManager.IsShowing);
        Assert.Equal(1f, l.World.Time.TimeScale);
        Assert.True(card.IsShowing, "the card's own time waited while the advertisement covered it");
        // A full longest time is run from here because the card's clock stood still under the
        // advertisement.
        l.World.RunFrames((int)(card.MostSeconds * 60) + 10, GuidedLevel.Frame);
        Assert.False(card.IsShowing);
        Assert.Empty(l.Test.ErrorLines());
    }
}

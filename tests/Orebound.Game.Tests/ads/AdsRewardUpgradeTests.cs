/*
 * Walks a simulated player onto a trigger pad and checks when a watched advertisement buys the
 * upgrade station's next step. Build comes first in a test: it makes the fixture, whose scene
 * callback wires the track, station and pad, and then spawns the player. The test then starts
 * KelvaneManager with settings that fix how the advertisement runs, and moves the player. Outcomes
 * are read from the track and station cursors, the two lists of heard events, the log and the time
 * scale, which is 0 while an advertisement is open.
 */
using System.Numerics;
using Game.UpgradeSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Game.Tests.items;
using Orebound.Game.Tests.Support;
using Orebound.Game.Tests.upgrades;
using Xunit;

namespace Orebound.Game.Tests.ads;

/// <summary>The rewarded pad beside an upgrade station: a watched advertisement buys the station's step on offer for free.</summary>
public sealed class AdsRewardUpgradeTests : IDisposable
{
    private const string TrackId = "b4000000-0000-4000-8000-000000000000";
    private static readonly Vector3 PadPlace = new(6f, 0f, 0f);
    private readonly StationScene _s = new();
    /// <summary>
    /// What the pad's two events said, in order; filled by the listeners that Build attaches.
    /// </summary>
    private readonly List<string> _padHeard = new();
    /// <summary>
    /// Set by Build and not by a constructor, because the tests need different steps, levels and
    /// cursors. Dispose relies on it too, so a test has to call Build.
    /// </summary>
    private ItemsFixture _f = null!;
    private Walker _player = null!;
    private UpgradeTable _bag = null!;
    private AdsRewardUpgrade _pad = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A station over <paramref name="steps"/> steps of one track of two levels (10 and 20 stone), and the pad beside it.</summary>
    private void Build(int steps = 2, int startCursor = 0, int levels = 2)
    {
        _f = new ItemsFixture(populate: (f, scene) =>
        {
            _s.LoadAssets(f);
            var all = new[] { _s.Level("Bigger bag", Stone(10)), _s.Level("Biggest bag", Stone(20)) };
            // With one level, just the 10-stone level remains, so a second step over the track
            // finds nothing to buy.
            _bag = _s.Track(f, "Bag", TrackId, all.Take(levels).ToArray());
            // The steps share one track object, so buying any step moves the same _bag cursor. Two
            // steps over two levels run out together.
            _s.Populate(scene, Enumerable.Repeat(_bag, steps).ToArray(), startCursor);
            var padObject = TestWorld.Make("Upgrade Pad", new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
            padObject.Transform.Position = PadPlace;
            _pad = (AdsRewardUpgrade)padObject.AddComponent(new AdsRewardUpgrade { upgrader = _s.Station });
            // The listeners go on before the pad enters the scene, so an event raised on its first
            // frame is heard too.
            _pad.RewardEvent.AddListener(() => _padHeard.Add("reward"));
            _pad.NothingLeftEvent.AddListener(() => _padHeard.Add("nothing left"));
            scene.Add(padObject);
        });
        _player = Walker.Spawn(_f.Test);
    }

    private Cost Stone(int n) => new() { storage = _s.Stones, count = n };

    /// <summary>
    /// With autoClose false the advertisement stays open until the test ends it with Close or
    /// Finish.
    /// </summary>
    private static KelvaneSettings Rewarded(float seconds, bool autoClose = true) => new() { RewardedSeconds = seconds, AutoClose = autoClose };

    /// <summary>
    /// A running total, since the log is not cleared between visits within a test.
    /// </summary>
    private int RewardedShown => _f.Test.Log.Count(l => l == "Kelvane: rewarded shown");

    /// <summary>Walks onto the pad and stands there long enough for the advertisement to be asked for and, with a short one, to end.</summary>
    private void StandOnThePad(float seconds = 2f)
    {
        _player.StepTo(_f.Test, PadPlace);
        // Rounds up so that a part of a frame still gets a whole one: with quarter-second frames,
        // 2 s is 8 frames and 0.75 s is 3.
        _f.Test.RunFrames((int)MathF.Ceiling(seconds / TestWorld.QuarterSecond));
    }

    private void LeaveThePad() => _player.StepAway(_f.Test);

    [Fact]
    public void Watched_to_the_end_the_station_s_step_is_bought_without_taking_items_and_the_next_step_is_shown()
    {
        Build();
        // Half a second fits well inside the two seconds the player stands there, so the
        // advertisement ends by itself.
        KelvaneManager.Start(Rewarded(0.5f));
        _f.Storage.AddResorse(_f.Stone, 4, null); // not enough to pay: a free step needs nothing
        _s.Heard.Clear();

        StandOnThePad();

        Assert.Equal(1, RewardedShown);
        Assert.Equal(new[] { "applied Bigger bag", "Bag bought" }, _s.Heard);
        // Both cursors have to move: the track's gives the bag its new level, the station's puts
        // the next step on offer.
        Assert.Equal((1, 1), (_bag._Data.levelCursor, _s.Station._Data.levelCursor));
        Assert.Equal(4, _f.Storage.Amount);
        Assert.Equal("Biggest bag TemplatePicture | 20 StoneIcon", _s.Shown());
        Assert.Equal(new[] { "reward" }, _padHeard);
        Assert.Equal(1f, _f.World.Time.TimeScale);
        // The message counts steps from 1, so the step at cursor 0 is logged as step 1.
        Assert.Contains("AdsRewardUpgrade 'Upgrade Pad': step 1 of 'Station' given for a watched advertisement.", _f.Test.Log);
    }

    [Fact]
    public void Closed_early_or_unavailable_the_advertisement_changes_nothing_and_the_game_runs_again()
    {
        Build();
        // Ten seconds without closing itself keeps the advertisement open after the 0.75 s stand,
        // so the test can close it early.
        KelvaneManager.Start(Rewarded(10f, autoClose: false));
        _s.Heard.Clear();
        StandOnThePad(0.75f);
        var ad = KelvaneManager.instance.adsManager.Current;
        Assert.NotNull(ad);
        Assert.Equal(0f, _f.World.Time.TimeScale);

        ad!.Close();
        _f.Test.RunFrames(1);
        // The pad asks once a visit, so without leaving first the second stand would prove nothing
        // about missing advertisements.
        LeaveThePad();
        KelvaneManager.Start(KelvaneSettings.NoAds);
        StandOnThePad();

        Assert.Empty(_s.Heard);
        Assert.Equal((0, 0), (_bag._Data.levelCursor, _s.Station._Data.levelCursor));
        Assert.Equal("Bigger bag TemplatePicture | 10 StoneIcon", _s.Shown());
        Assert.Empty(_padHeard);
        Assert.Equal(1f, _f.World.Time.TimeScale);
    }

    [Fact]
    public void Each_visit_gives_one_step_and_after_the_last_the_pad_asks_for_no_more_advertisements()
    {
        Build();
        KelvaneManager.Start(Rewarded(0.25f));

        StandOnThePad();
        StandOnThePad(); // still standing: nothing more until the player comes back
        Assert.Equal(1, RewardedShown);
        LeaveThePad();
        StandOnThePad();
        Assert.Equal(2, RewardedShown);
        // The second reward uses the last step, so "nothing left" follows it in the same visit,
        // without waiting for a third.
        Assert.Equal(new[] { "reward", "reward", "nothing left" }, _padHeard);
        Assert.True(_s.Panel.MaxLvlUI!.SceneObject.ActiveSelf);

        LeaveThePad();
        StandOnThePad();
        Assert.Equal(2, RewardedShown);
        Assert.Equal("nothing left", _padHeard[^1]);
        Assert.Equal(2, _bag._Data.levelCursor);
    }

    /// <summary>
    /// The ways a station can run dry before the player reaches the pad; the test below builds each
    /// one.
    /// </summary>
    public enum Spent
    {
        AtItsEndInTheSceneData,
        LastStepPaidAtTheStation,
        StepWhoseTrackIsUsedUp,
    }

    [Theory]
    [InlineData(Spent.AtItsEndInTheSceneData)]
    [InlineData(Spent.LastStepPaidAtTheStation)]
    [InlineData(Spent.StepWhoseTrackIsUsedUp)]
    public void A_station_with_nothing_left_to_give_gets_no_advertisement_asked_for(Spent how)
    {
        switch (how)
        {
            case Spent.AtItsEndInTheSceneData:
                // Cursor 2 over two steps is already past the last one, though the track itself is
                // still at level 0.
                Build(startCursor: 2);
                break;
            case Spent.LastStepPaidAtTheStation:
                Build(steps: 1, levels: 1);
                _f.Storage.AddResorse(_f.Stone, 10, null);
                _player.StepTo(_f.Test, Vector3.Zero); // onto the station
                _player.StepAway(_f.Test);
                break;
            case Spent.StepWhoseTrackIsUsedUp:
                Build(steps: 2, levels: 1);
                // Takes the first step and with it the track's single level. The station still has
                // a second step, but its track has no level to give, so looking at the station
                // cursor alone would wrongly ask for an advertisement.
                _s.Station.Upgrade(false);
                break;
        }
        KelvaneManager.Start(Rewarded(0.25f));
        _f.Test.RunFrames(1);
        Assert.False(_pad.HasRewardLeft);
        Assert.Contains("nothing left", _padHeard);

        // Kept for comparison because the cursor differs by case: 2 when started at its end, 1
        // after one bought step.
        var station = _s.Station._Data.levelCursor;
        StandOnThePad();

        Assert.Equal(0, RewardedShown);
        Assert.Equal(station, _s.Station._Data.levelCursor);
        Assert.DoesNotContain("reward", _padHeard);
        Assert.Contains("AdsRewardUpgrade 'Upgrade Pad': the station has nothing left to give; no advertisement.", _f.Test.Log);
    }

    [Fact]
    public void A_station_restored_at_its_end_leaves_the_pad_with_nothing_to_give_from_its_first_frame()
    {
        Build(steps: 1);
        _s.Station.Upgrade(false);
        _f.World.App.Pause();
        _f.Restart();
        // Drops what was heard before and during the restart, so the assertion sees just the first
        // frame after it.
        _padHeard.Clear();

        _f.Test.RunFrames(1);

        Assert.Equal(1, _s.Station._Data.levelCursor);
        Assert.Equal(new[] { "nothing left" }, _padHeard);
    }

    [Fact]
    public void A_reward_that_comes_after_the_station_s_level_was_left_is_lost_with_a_warning_and_leaves_nothing_behind()
    {
        Build();
        KelvaneManager.Start(Rewarded(10f, autoClose: false));
        StandOnThePad(0.75f);
        // Held here because the advertisement must still be finished after its station's scene is
        // gone.
        var ad = KelvaneManager.instance.adsManager.Current!;
        _f.World.Scenes.LoadScene(1);
        _f.Test.RunFrames(1);
        // Counted once the new scene has run a frame, so a later difference could come just from
        // the late reward.
        var before = _f.World.Scenes.ActiveScene.RootObjects.Count;

        ad.Finish();
        _f.Test.RunFrames(1);

        Assert.Equal(0, _bag._Data.levelCursor);
        Assert.Equal(before, _f.World.Scenes.ActiveScene.RootObjects.Count);
        Assert.Contains("AdsRewardUpgrade 'Upgrade Pad': the upgrade station is gone; the free step is lost.", _f.Test.Log);
        Assert.Empty(_f.Test.ErrorLines());
        Assert.Equal(1f, _f.World.Time.TimeScale);
    }

    [Fact]
    public void A_pad_without_a_station_says_so_and_asks_for_nothing()
    {
        Build();
        KelvaneManager.Start(Rewarded(0f));
        var loose = new AdsRewardUpgrade();
        var obj = TestWorld.Make("Loose Pad", new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
        // On the far side of the origin from the wired pad, so the walk to it does not end on
        // both.
        obj.Transform.Position = new Vector3(-6f, 0f, 0f);
        obj.AddComponent(loose);
        _f.Test.Add(obj);
        _f.Test.RunFrames(1);
        _player.StepTo(_f.Test, obj.Transform.Position);
        _f.Test.RunFrames(8);

        Assert.Contains(_f.Test.ErrorLines(), l => l.Contains("'Loose Pad' has no upgrade station", StringComparison.Ordinal));
        Assert.Equal(0, RewardedShown);
    }
}

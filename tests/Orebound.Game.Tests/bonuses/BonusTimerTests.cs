/*
 * Checks when a 30-second pickup fires its start and stop events, what it shows, and what it saves
 * and restores. The constructor builds a level through BonusFixture, whose callback puts the
 * pickup at Spot and keeps it in _bonus. The tests then walk the player on and off it or hand it a
 * record through LoadData, run frames of 0.25 s, and check Heard, which gathers the events in
 * order, and the panels and popups on show. Expected times are counted in whole frames, so adding
 * or moving a frame shifts them.
 */
using System.Numerics;
using Game.BuffSystem;
using Orebound.Engine.Serialization;
using Xunit;

namespace Orebound.Game.Tests.bonuses;

/// <summary>A bonus pickup's timer, its events and its display, walked into by the player.</summary>
public sealed class BonusTimerTests : IDisposable
{
    private static readonly Vector3 Spot = new(0f, 0f, 0f);
    private readonly BonusFixture _f;
    private Bonus _bonus = null!;

    public BonusTimerTests()
    {
        // The fixture runs this callback in each build of the level, Restart included, so _bonus
        // then refers to the new pickup and not to the one that was saved. Both carry the same ID.
        _f = new BonusFixture((f, scene) => _bonus = f.Pickup<Bonus>(scene, "Speed", Spot, 30, "5a1c2e30-7d4b-4f6a-9e21-0c3b8d7f6a10", "Speed boost!"));
    }

    public void Dispose() => _f.Dispose();

    private string[] PanelTimes => _f.ShownPanels.Select(p => p.timer!.Value).ToArray();

    [Fact]
    public void Walking_in_starts_the_bonus_at_once_shows_its_panel_and_popup_and_stops_it_after_its_time()
    {
        _f.WalkTo(Spot);

        Assert.Equal(new[] { "Speed start" }, _f.Heard);
        _f.World.RunFrame(BonusFixture.Frame); // the panel's first frame shows its time
        var panel = Assert.Single(_f.ShownPanels);
        Assert.Equal(("00:30", "Speed boost!"), (panel.timer!.Value, panel.message!.Value));
        Assert.Equal("Speed boost!", Assert.Single(_f.ShownPopups).Message!.Value);

        // This ends 119 frames after the one that started the bonus, at 29.75 s of 30, so no stop
        // yet; the four frames run next cross the end.
        _f.RunSeconds(29.5f);
        Assert.Equal(new[] { "Speed start" }, _f.Heard);
        _f.RunSeconds(1f);
        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
    }

    [Fact]
    public void Walking_in_again_while_it_runs_shows_another_panel_but_neither_restarts_nor_extends_it()
    {
        _f.WalkTo(Spot);
        _f.RunSeconds(10f);
        _f.WalkAway();
        _f.WalkTo(Spot);
        _f.World.RunFrame(BonusFixture.Frame);

        Assert.Equal(2, _f.ShownPanels.Count());
        // The new panel counts from the full 30 s although about 19 s of the bonus are left.
        Assert.Contains("00:30", PanelTimes);
        Assert.Equal(new[] { "Speed start" }, _f.Heard);
        // 10 s, three single frames and 20 s make 30.75 s since the first entry: past the first
        // end, but short of the 40.5 s at which a restarted timer would stop.
        _f.RunSeconds(20f);
        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
    }

    [Fact]
    public void Walking_in_after_it_ran_out_shows_it_again_without_any_event()
    {
        _f.WalkTo(Spot);
        _f.RunSeconds(31f);
        _f.WalkAway();
        _f.RunSeconds(2f); // the first popup is still up; the first panel has hidden itself
        _f.Heard.Clear();

        _f.WalkTo(Spot);

        Assert.Empty(_f.Heard);
        Assert.Single(_f.ShownPanels);
        Assert.Equal(2, _f.ShownPopups.Count());
    }

    [Fact]
    public void Disabling_a_running_bonus_stops_it_at_once_for_good_and_disabling_it_again_later_says_stop_again()
    {
        _f.WalkTo(Spot);
        _f.RunSeconds(5f);

        _bonus.Enabled = false;
        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
        // 5 s and 40 s together pass the 30 s mark, so a timer still counting would add a second
        // stop here.
        _f.RunSeconds(40f);
        Assert.Equal(2, _f.Heard.Count);

        // Enabling fires no new start, yet the disabling after it fires stop again.
        _bonus.Enabled = true;
        _bonus.Enabled = false;
        Assert.Equal(new[] { "Speed start", "Speed stop", "Speed stop" }, _f.Heard);
    }

    [Fact]
    public void A_bonus_never_started_says_nothing_when_disabled_or_left()
    {
        _bonus.Enabled = false;
        // Scene 1 is the fixture's empty level; loading it takes the pickup away with its scene,
        // which must not fire a stop either.
        _f.World.Scenes.LoadScene(1);
        _f.World.RunFrame(BonusFixture.Frame);
        Assert.Empty(_f.Heard);
    }

    [Fact]
    public void Saved_with_time_left_it_resumes_after_a_restart_with_its_panel_and_no_popup()
    {
        _f.WalkTo(Spot);
        _f.RunSeconds(17.25f); // 12.75 s left (one frame went in the step that saw the player)
        Assert.InRange(_bonus._Data.timeRemain, 12.4f, 12.8f);
        // Read before Restart, which puts another pickup into _bonus.
        var left = _bonus._Data.timeRemain;

        _f.Restart();

        // Restart clears Heard before it builds the level again, so this start comes from the
        // restored bonus.
        Assert.Equal(new[] { "Speed start" }, _f.Heard);
        Assert.Equal(left - BonusFixture.Frame, _bonus._Data.timeRemain, 3); // the restore, then one frame
        Assert.Equal(new[] { "00:12" }, PanelTimes);
        Assert.Empty(_f.ShownPopups);
        // With 12.75 s saved, the frame inside Restart leaves 12.5 s (shown as 00:12), and these
        // 49 frames leave 0.25 s, so the stop is still to come.
        _f.RunSeconds(12.25f);
        Assert.Equal(new[] { "Speed start" }, _f.Heard);
        _f.RunSeconds(1f);
        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
    }

    [Fact]
    public void Saved_after_it_ran_out_it_comes_back_used_up_its_start_and_stop_at_once()
    {
        _f.WalkTo(Spot);
        _f.RunSeconds(31f);
        // The record holds exactly 0 although the bonus ended a second ago: time past the end is
        // not saved as a negative value.
        Assert.Equal("{\"timeRemain\":0}", _bonus.SaveData());

        _f.Restart();

        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
        Assert.Empty(_f.ShownPanels);
    }

    /// <summary>
    /// LoadData is called on a bonus nobody has walked into. Negative time, zero and a quoted
    /// -Infinity are all accepted and saved again as plain 0.
    /// </summary>
    [Theory]
    [InlineData("{\"timeRemain\":-0.5}")]
    [InlineData("{\"timeRemain\":0}")]
    [InlineData("{\"timeRemain\":\"-Infinity\"}")]
    public void A_record_of_no_time_left_is_a_used_up_bonus_its_start_and_stop_at_once(string record)
    {
        _bonus.LoadData(record);

        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
        Assert.False(_bonus.IsRunning);
        Assert.Empty(_f.ShownPanels);
        Assert.Equal("{\"timeRemain\":0}", _bonus.SaveData());
    }

    /// <summary>
    /// 1e39 is beyond the largest float (about 3.4e38), [12] is an array instead of an object, and
    /// "1" is refused for its quotes although a quoted -Infinity is accepted above.
    /// </summary>
    [Theory]
    [InlineData("{\"timeRemain\":1e39}")]
    [InlineData("{\"timeRemain\":\"NaN\"}")]
    [InlineData("{\"timeRemain\":\"Infinity\"}")]
    [InlineData("{\"timeRemain\":\"soon\"}")]
    [InlineData("{\"timeRemain\":\"1\"}")]
    [InlineData("[12]")]
    public void A_record_of_nonsense_is_refused_and_changes_nothing(string record)
    {
        var refused = Assert.ThrowsAny<Exception>(() => _bonus.LoadData(record));
        Assert.True(refused is RecordJsonException or global::Game.SaveLoadSystem.DamagedRecordException, refused.ToString());

        // 30 is the full length the pickup had before the call, so a refused record leaves nothing
        // half applied.
        Assert.Equal(30f, _bonus._Data.timeRemain);
        Assert.False(_bonus.IsRunning);
        Assert.Empty(_f.Heard);
        Assert.Empty(_f.ShownPanels);
    }

    [Fact]
    public void A_saved_time_longer_than_the_bonus_lasts_now_runs_for_its_length()
    {
        _bonus.LoadData("{\"timeRemain\":500}");

        Assert.InRange(_bonus._Data.timeRemain, 29.7f, 30f); // the timer's first step counts this frame
        Assert.Contains(_f.Test.Log, l => l.Contains("more than it lasts", StringComparison.Ordinal));
        _f.RunSeconds(31f);
        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
    }

    [Fact]
    public void A_record_applied_to_a_running_bonus_sets_its_time_without_a_second_timer()
    {
        _f.WalkTo(Spot);
        _bonus.LoadData("{\"timeRemain\":4}");
        // 5 s outlast the 4 s just loaded but not the original 30, so the stop shows that the
        // loaded time counts; a second timer would show as extra events.
        _f.RunSeconds(5f);
        Assert.Equal(new[] { "Speed start", "Speed stop" }, _f.Heard);
    }
}

/*
 * Calls BonusUI.ShowMessage directly, without a pickup, and follows the panels and popups it takes
 * from its pools. The fixture's quarter-second frames make four frames one tick of a panel's
 * count. A panel whose count ends is switched off but stays in its pool, which is what the reuse
 * and growth tests build on.
 */
using Game.BuffSystem;
using Xunit;

namespace Orebound.Game.Tests.bonuses;

/// <summary>The bonus display: its pools of countdown panels and popups, and the panels' once-a-second count.</summary>
public sealed class BonusDisplayTests : IDisposable
{
    private readonly BonusFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Whole hours are dropped: 3605 s is one hour and 5 s, shown as "00:05". Negative times show
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(30, "00:30")]
    [InlineData(75, "01:15")]
    [InlineData(3605, "00:05")]
    [InlineData(3599, "59:59")]
    [InlineData(0, "00:00")]
    [InlineData(-4, "00:00")]
    public void The_countdown_shows_minutes_and_seconds_of_the_hour(int seconds, string shown)
        => Assert.Equal(shown, CountdownLabels.Of(seconds));

    [Fact]
    public void A_panel_counts_down_each_second_and_at_its_end_hides_itself_keeping_its_last_time()
    {
        _f.Display.ShowMessage(2, "Power!", false);
        _f.World.RunFrame(BonusFixture.Frame);
        var panel = Assert.Single(_f.ShownPanels);
        Assert.Equal("00:02", panel.timer!.Value);

        _f.RunSeconds(1f);
        Assert.Equal("00:01", panel.timer.Value);
        Assert.True(panel.SceneObject.ActiveSelf);

        _f.RunSeconds(1f);
        // The tick that reaches 0 hides the panel without writing its label, so "00:01" remains.
        Assert.Equal(0, panel._time);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("00:01", panel.timer.Value);
    }

    [Fact]
    public void A_panel_reused_from_the_pool_keeps_its_old_label_until_its_next_tick()
    {
        // A pool of one forces the second message onto the same panel; the shared fixture's five
        // would offer another.
        var pool = new BonusFixture(timersPool: 1);
        try
        {
            pool.Display.ShowMessage(1, "First", false);
            pool.RunSeconds(1.5f); // shown, counted to 0, hidden
            var panel = Assert.Single(pool.Display.timersPool);
            Assert.False(panel.SceneObject.ActiveSelf);
            var label = panel.timer!.Value;

            pool.Display.ShowMessage(20, "Second", false);
            Assert.Same(panel, Assert.Single(pool.Display.timersPool));
            // The text changes at once but the time label does not. After one tick of the new 20 s
            // it reads "00:19".
            Assert.Equal((label, "Second"), (panel.timer.Value, panel.message!.Value));

            pool.RunSeconds(1f); // its next tick, on the clock it kept while hidden
            Assert.Equal("00:19", panel.timer.Value);
        }
        finally
        {
            pool.Dispose();
        }
    }

    [Fact]
    public void Six_bonuses_at_once_grow_the_pool_of_five_by_one_clone_that_stays()
    {
        Assert.Equal(5, _f.Display.timersPool.Count);
        Assert.Equal(3, _f.Display.messagesPool.Count);
        Assert.Empty(_f.ShownPanels);

        for (var i = 0; i < 6; i++)
        {
            _f.Display.ShowMessage(30, $"Bonus {i}", true);
        }

        // Five panels are taken, so the sixth message needs a clone. The popups, starting from
        // three, grow to six as well.
        Assert.Equal(6, _f.Display.timersPool.Count);
        Assert.Equal(6, _f.ShownPanels.Count());
        Assert.Equal(6, _f.Display.messagesPool.Count);
        _f.RunSeconds(31f);
        Assert.Empty(_f.ShownPanels);
        Assert.Equal(6, _f.Display.timersPool.Count);
    }

    [Fact]
    public void Without_the_message_flag_no_popup_is_shown()
    {
        _f.Display.ShowMessage(12, "Restored", false);
        Assert.Single(_f.ShownPanels);
        Assert.Empty(_f.ShownPopups);
    }

    [Fact]
    public void A_display_without_templates_says_so_and_shows_nothing()
    {
        // An empty pool could still be filled from the template, so both have to go.
        _f.Display.timersPool.Clear();
        _f.Display.timer = null;
        _f.Display.ShowMessage(5, "Lost", false);
        Assert.Contains(_f.Test.Log, l => l.Contains("no PanelMessage to show", StringComparison.Ordinal));
    }
}

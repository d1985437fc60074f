/*
 * Builds one fighter with 100 health and a health bar, then checks the bar's value, colour and
 * display time. The constructor adds the fighter to the scene last, after its three health events
 * are wired to DrawHP, so the enabling event already reaches the bar. Tests then either call
 * DrawHP directly or invoke the fighter's hit event, and let time pass with RunFrames, a quarter
 * second a frame.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.UI;
using Orebound.Game.Tests.bots;
using Orebound.Testing.Fighting;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>A fighter's health bar, driven by its hit points as the scene data wires it.</summary>
public sealed class HPSliderTests : TestWorld
{
    private static readonly Color Normal = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly Targetable _fighter;
    private readonly HPSlider _bar;
    private readonly Slider _slider;
    private readonly Image _fill;

    public HPSliderTests()
    {
        var arena = new Arena(this);
        var fighter = Make("Guard");
        Fighters.Join(fighter, arena.Side("Guards"), arena.Kind("Guard", health: 100));
        var canvas = Child(fighter, "Health Canvas", new Canvas { RenderMode = CanvasRenderMode.WorldSpace }, new RectTransform());
        var bar = Child(canvas, "Bar", new RectTransform());
        _slider = new Slider { MaxValue = 100f };
        bar.AddComponent(_slider);
        var fill = Child(bar, "Fill", new RectTransform());
        _fill = new Image();
        fill.AddComponent(_fill);
        _slider.FillRect = fill.GetComponent<RectTransform>();
        // The bar starts switched off, so a bar seen later was switched on by DrawHP and not by
        // this setup.
        bar.SetActive(false);
        _bar = new HPSlider { _Slider = _slider, HPFiller = _fill };
        fighter.AddComponent(_bar);
        var alive = fighter.GetComponent<Alive>()!;
        foreach (var e in new[] { alive.OnEnableEvent, alive.TakeDamageEvent, alive.TakeHealEvent })
        {
            e.Calls.Add(new PersistentCall(_bar, nameof(HPSlider.DrawHP)));
        }
        _fighter = fighter.GetComponent<Targetable>()!;
        Add(fighter);
    }

    /// <summary>
    /// This is also false when a parent is inactive, so the test with an inactive fighter reads the
    /// bar's own ActiveSelf instead.
    /// </summary>
    private bool Shown => _slider.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Three tenths of 100 is 30, and 30 itself still counts as normal; 29 is the first red value.
    /// </summary>
    [Theory]
    [InlineData(30, 30f, true)]
    [InlineData(29, 29f, false)]
    [InlineData(120, 100f, true)]      // kept within the range; the colour follows the kept value
    [InlineData(-5, 0f, false)]
    public void The_fill_is_red_below_three_tenths_of_the_bar_and_the_value_stays_in_range(int value, float shown, bool normal)
    {
        _bar.DrawHP(value);

        Assert.Equal(shown, _slider.Value);
        Assert.Equal(normal ? Normal : Red, _fill.Color);
    }

    [Fact]
    public void An_activated_fighter_shows_a_full_green_bar_for_two_seconds()
    {
        Assert.True(Shown);
        Assert.Equal(100f, _slider.Value);
        Assert.Equal(Normal, _fill.Color);

        RunFrames(7);                      // 1.75 s
        Assert.True(Shown);
        RunFrames(2);
        Assert.False(Shown);
    }

    [Fact]
    public void Every_change_restarts_the_display_time()
    {
        // Three seconds let the display from activation run out, so what shows next comes from the
        // hits.
        RunFrames(12);
        Assert.False(Shown);

        _fighter.hit.Invoke(40);           // at 0
        RunFrames(6);                      // 1.5 s
        // Two hits of 40 take 100 to 60 and then to 20, which is under 30.
        _fighter.hit.Invoke(40);           // at 1.5 s: red now
        Assert.Equal(Red, _fill.Color);
        // This is 3.25 s after the first hit but only 1.75 s after the second; without the restart
        // the bar would have gone at 2 s.
        RunFrames(7);                      // 3.25 s
        Assert.True(Shown);
        RunFrames(2);                      // 3.75 s
        Assert.False(Shown);
    }

    [Fact]
    public void A_bar_on_an_inactive_fighter_takes_the_value_and_colour_but_shows_nothing()
    {
        RunFrames(12);
        _bar.SceneObject.SetActive(false);

        _bar.DrawHP(10);

        Assert.Equal(10f, _slider.Value);
        Assert.Equal(Red, _fill.Color);
        Assert.False(_slider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fighter_hit_again_and_again_allocates_nothing_for_its_bar()
    {
        // One hit and two frames go first, so that what is allocated only on first use falls
        // before the count is read.
        _fighter.hit.Invoke(1);
        RunFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();

        for (var i = 0; i < 200; i++)
        {
            _fighter.hit.Invoke(i % 2 == 0 ? 1 : -1);
            World.RunFrame(0.05f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

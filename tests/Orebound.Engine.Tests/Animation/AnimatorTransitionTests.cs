/*
 * Checks when an Animator changes state: by bool, by threshold, by exit time and from any state.
 * Tests edit the fixture's controller before Spawn, where Transitions[0] leads from Idle to Mine
 * and Transitions[1] leads back. They then set parameters and run frames of 0.125 s, the first of
 * which makes the change and leaves the play head at 0. Such frames add up exactly in binary, so
 * play head times can be compared without a tolerance.
 */
using Orebound.Engine.Animation;
using Xunit;

namespace Orebound.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheMineBoolSwitchesBetweenIdleAndTheSwingWithinTheFrameItIsSet()
    {
        var a = _f.Spawn().Animator;
        _f.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("Mine", true);
        _f.RunFrames(1);
        Assert.Equal("Mine", a.CurrentStateName);

        a.SetBool("Mine", false);
        _f.RunFrames(1);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(0.1f, "Idle")]  // greater than, not at least
    [InlineData(0.11f, "Run")]
    [InlineData(1f, "Run")]
    public void VerticalAboveTheThresholdStartsTheRun(float vertical, string expected)
    {
        var a = _f.Spawn().Animator;

        // The threshold is 0.1 and the comparison is strict, so 0.1 itself stays in Idle while
        // 0.11 starts the run.
        a.SetFloat("Vertical", vertical);
        _f.RunFrames(2);

        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void TheRunEndsWhenVerticalDropsBelowItsThreshold()
    {
        var a = _f.Spawn().Animator;
        a.SetFloat("Vertical", 1f);
        _f.RunFrames(2);

        a.SetFloat("Vertical", 0.09f);
        _f.RunFrames(1);

        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void AllConditionsOfATransitionMustHold()
    {
        var t = _f.Controller.Transitions[0];
        // KirkaSpeed starts at 1, below 1.5, so this condition holds the transition back until the
        // test writes 2.
        t.Conditions.Add(new AnimatorCondition { Parameter = "KirkaSpeed", Mode = AnimatorConditionMode.Greater, Threshold = 1.5f });
        var a = _f.Spawn().Animator;

        a.SetBool("Mine", true);
        _f.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetFloat("KirkaSpeed", 2f);
        _f.RunFrames(1);
        Assert.Equal("Mine", a.CurrentStateName);
    }

    [Fact]
    public void WithAnExitTimeALoopingSwingFinishesItsPassBeforeLeaving()
    {
        // An exit time of 1 means the end of a pass. The bool turning false is then not enough on
        // its own to leave the swing.
        _f.Controller.Transitions[1].HasExitTime = true;
        _f.Controller.Transitions[1].ExitTime = 1f;
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        _f.RunFrames(1);
        Assert.Equal("Mine", a.CurrentStateName);

        // Into the second pass of the swing, then the target is gone.
        _f.RunFrames(10); // play head at 1.25 s
        a.SetBool("Mine", false);
        _f.RunFrames(5); // 1.875 s: still swinging
        Assert.Equal("Mine", a.CurrentStateName);

        _f.RunFrames(1); // crosses 2.0: the end of that pass
        Assert.Equal("Idle", a.CurrentStateName);
        // One strike for each of the two passes, so leaving at 2.0 neither loses the second nor
        // adds a third.
        Assert.Equal(2, _f.Strikes.Count);
    }

    /// <summary>
    /// A looping clip has an exit point in every pass, at exitTime, 1 + exitTime and so on, and one
    /// is reached when it lies after "before" and not after "now". For 0.5, going from 2.6 to 3.4
    /// misses both 2.5 and 3.5, while going from 0.6 to 3.4 crosses 1.5 and 2.5. A clip that does
    /// not loop only needs "now" to be at or past exitTime.
    /// </summary>
    [Theory]
    // exit point, passes before, passes now, loops, reached
    [InlineData(1.0, 0.5, 0.9, true, false)]
    [InlineData(1.0, 0.9, 1.0, true, true)]
    [InlineData(1.0, 1.0, 1.9, true, false)]   // between two ends of a pass
    [InlineData(1.0, 1.9, 2.1, true, true)]
    [InlineData(0.5, 2.4, 2.6, true, true)]
    [InlineData(0.5, 2.6, 3.4, true, false)]
    [InlineData(0.5, 0.6, 3.4, true, true)]    // a long frame crossing later passes
    [InlineData(1.0, 0.9, 1.2, false, true)]
    [InlineData(1.0, 1.5, 1.6, false, true)]   // a clip that does not loop stays past its end
    [InlineData(1.0, 0.5, 0.9, false, false)]
    public void ExitPoints(double exitTime, double before, double now, bool loop, bool reached)
        => Assert.Equal(reached, Animator.ExitReached(exitTime, before, now, loop));

    [Fact]
    public void AnyStateTransitionsComeFirstAndDoNotRestartTheirOwnTarget()
    {
        _f.Controller.Transitions.Add(new AnimatorTransition
        {
            FromAnyState = true,
            To = "Mine",
            Conditions = { new AnimatorCondition { Parameter = "Vertical", Mode = AnimatorConditionMode.Greater, Threshold = 5f } },
        });
        var a = _f.Spawn().Animator;
        // Has to stay true, or the way from Mine back to Idle would open on the next frame.
        a.SetBool("Mine", true);
        a.SetFloat("Vertical", 10f); // both Idle -> Run and any -> Mine hold
        _f.RunFrames(1);
        Assert.Equal("Mine", a.CurrentStateName);

        // Four frames after entry make 0.5 s; entering again each frame would keep StateTime at 0.
        _f.RunFrames(4);
        // Still in the first pass: the any-state transition did not re-enter Mine every frame.
        Assert.Equal(0.5f, a.StateTime);
    }

    [Fact]
    public void AMissingStateOrParameterLeavesTheTransitionOutWithAWarning()
    {
        _f.Controller.Transitions.Add(AnimatorFixture.When("Idle", "Dance", "Mine", AnimatorConditionMode.True));
        // Put first, so the animator meets the broken transition before the good one. It must skip
        // it and go on to Mine, not stop there or treat the unknown parameter as true.
        _f.Controller.Transitions.Insert(0, AnimatorFixture.When("Idle", "Run", "Runing", AnimatorConditionMode.True));
        var a = _f.Spawn().Animator;

        a.SetBool("Mine", true);
        _f.RunFrames(2);

        Assert.Equal("Mine", a.CurrentStateName);
        Assert.Equal(2, _f.Warnings().Count());
    }

    [Fact]
    public void EnablingAgainStartsOverInTheDefaultStateButKeepsTheParameters()
    {
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        a.SetFloat("KirkaSpeed", 2f);
        _f.RunFrames(3);

        _f.Model.SetActive(false);
        _f.Model.SetActive(true);

        // The state is back at Idle before a frame has run. The bool that was kept then starts the
        // swing again on the next frame.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(2f, a.GetFloat("KirkaSpeed"));
        _f.RunFrames(1);
        Assert.Equal("Mine", a.CurrentStateName);
    }
}

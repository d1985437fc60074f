/*
 * Checks what an Animator writes to the transforms below its model while states play, fade and
 * change. A test sets a parameter, spends one frame entering the state, and then counts frames of
 * 0.125 s to know where the play head must be. The swing lasts 1 s, so four frames after entry are
 * half a pass. StateTime, the transforms and the strike counter are then compared with those
 * worked values.
 */
using System.Numerics;
using Orebound.Engine.Animation;
using Orebound.Engine.Cloning;
using Xunit;

namespace Orebound.Engine.Tests.Animation;

public sealed class AnimatorPoseTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheSwingTurnsThePickBelowTheModelAndItsTipMoves()
    {
        var a = _f.Spawn().Animator;
        // Taken before a frame has run, so this is the tip in the rest pose.
        var restTip = _f.Pick.Transform.TransformPoint(Vector3.UnitZ);
        a.SetBool("Mine", true);
        _f.RunFrames(1); // enters the swing at its start

        _f.RunFrames(4); // half way: 45 degrees
        Assert.Equal(45f, _f.Pick.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(Vector3.Zero, _f.Arm.Transform.LocalEulerAngles);
        var tip = _f.Pick.Transform.TransformPoint(Vector3.UnitZ);
        // A point 1 unit out, turned by 45 degrees, moves 2 * sin(22.5°), about 0.77, so 0.5
        // leaves a margin.
        Assert.True(Vector3.Distance(restTip, tip) > 0.5f);
        // Tilting forward (positive X) sends the tip downward.
        Assert.True(tip.Y < restTip.Y);
    }

    [Fact]
    public void WhatTheNextStateDoesNotKeyGoesBackToItsRestPose()
    {
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        _f.RunFrames(4);
        Assert.NotEqual(Quaternion.Identity, _f.Pick.Transform.LocalRotation);

        a.SetBool("Mine", false);
        _f.RunFrames(1);

        // Idle has to undo the swing's rotation although it does not key the pick; otherwise the
        // pick would freeze at its last angle.
        Assert.Equal(Quaternion.Identity, _f.Pick.Transform.LocalRotation);
        Assert.Equal(new Vector3(0f, 0f, 0.8f), _f.Pick.Transform.LocalPosition);
    }

    [Fact]
    public void ATransitionWithADurationFadesFromThePoseItLeft()
    {
        // 0.5 s is four frames. The frame that starts the fade still shows 45, two more give 22.5,
        // and the last two reach 0.
        _f.Controller.Transitions[1].Duration = 0.5f;
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        _f.RunFrames(5); // pick at 45 degrees

        a.SetBool("Mine", false);
        _f.RunFrames(1); // fade starts from 45
        Assert.Equal(45f, _f.Pick.Transform.LocalEulerAngles.X, 2);
        _f.RunFrames(2); // half of the fade
        Assert.Equal(22.5f, _f.Pick.Transform.LocalEulerAngles.X, 2);
        _f.RunFrames(2);
        Assert.Equal(0f, _f.Pick.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void VerticalDrivesTheRunsRateAndTheRunMovesTheModelItself()
    {
        var a = _f.Spawn().Animator;
        a.SetFloat("Vertical", 0.5f);
        _f.RunFrames(1);
        Assert.Equal("Run", a.CurrentStateName);

        _f.RunSeconds(1f);

        // One second at rate 0.5 moves the play head by 0.5, and the model's height follows it.
        Assert.Equal(0.5f, a.StateTime);
        Assert.Equal(0.5f, _f.Model.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void AnUnscaledFrameDoesNotMoveThePlayHead()
    {
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        _f.RunFrames(3);
        var time = a.StateTime;

        _f.World.Time.TimeScale = 0f;
        // Eight frames would normally be 1 s, a whole pass with its strike, so a play head that
        // ignored TimeScale would show up in both checks.
        _f.RunFrames(8);

        Assert.Equal(time, a.StateTime);
        Assert.Equal(0, _f.Strikes.Count);
    }

    [Fact]
    public void ATrackOnAMissingChildWarnsAndTheRestOfTheClipPlays()
    {
        _f.Swing.Tracks.Add(new AnimationTrack { Path = "Arm/Shovel", Property = AnimatedProperty.LocalScale, Axis = AnimatedAxis.Y, Curve = Curve.Linear(0f, 1f, 1f, 2f) });
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);

        _f.RunFrames(5);

        Assert.Single(_f.Warnings(), w => w.Contains("Arm/Shovel", StringComparison.Ordinal));
        Assert.Equal(45f, _f.Pick.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void AClonedModelIsPosedAndStruckByItsOwnAnimator()
    {
        var clone = Cloner.Instantiate(_f.Model);
        var animator = clone.GetComponent<Animator>()!;
        var strikes = clone.GetComponent<StrikeCounter>()!;
        var pick = clone.Transform.Find("Arm")!.Find("Pick")!;

        // The clone shares the controller asset, so play state and bound transforms must belong to
        // each Animator.
        Assert.Same(_f.Controller, animator.Controller);
        animator.SetBool("Mine", true);
        _f.RunSeconds(1f);

        Assert.Equal(1, strikes.Count);
        Assert.Equal(0, _f.Strikes.Count);
        Assert.NotEqual(Quaternion.Identity, pick.LocalRotation);
        Assert.Equal(Quaternion.Identity, _f.Pick.Transform.LocalRotation);
    }

    [Fact]
    public void SteadyPlayAllocatesNothing()
    {
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        // Warms up first, so that one-time allocations fall outside the measured stretch.
        _f.RunFrames(20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            a.SetFloat("KirkaSpeed", 1f + (i % 3));
            // False at 0, 50, 100 and 150, so leaving the swing and entering it again is measured
            // as well as steady play.
            a.SetBool("Mine", i % 50 != 0);
            _f.World.RunFrame(AnimatorFixture.Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(_f.Strikes.Count > 0);
        Assert.Equal(0, allocated);
    }
}

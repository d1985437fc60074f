/*
 * Checks when an animation event fires as the play head moves, which components hear it, and what
 * a missing, failing or state-changing handler does to the rest. Each test adjusts the fixture's
 * one-second swing or its model, calls StartSwinging to spawn the model and enter the Mine state,
 * and then runs a set number of frames. The results are read from the strike counter, the animator
 * and the world's log.
 */
using Orebound.Engine.Animation;
using Xunit;

namespace Orebound.Engine.Tests.Animation;

public sealed class AnimatorEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each data row, so a changed clip
    /// or an added component does not reach the next one.
    /// </summary>
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Play enters the state directly, but "Mine" must be true as well, or the transition from Mine
    /// to Idle would end the swing. No frame has run when this returns, so a caller can still set
    /// values on the animator.
    /// </summary>
    private Animator StartSwinging(float kirkaSpeed)
    {
        var a = _f.Spawn().Animator;
        a.SetBool("Mine", true);
        a.SetFloat("KirkaSpeed", kirkaSpeed);
        a.Play("Mine");
        return a;
    }

    /// <summary>
    /// The clip lasts one second, so speed × seconds is the number of passes, each with one strike
    /// at 0.5. At speed 0.5 for 2 s there is one pass and one strike; at 0 the head never reaches
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 2)]
    [InlineData(2f, 2f, 4)]
    [InlineData(0.5f, 2f, 1)]
    [InlineData(3f, 1f, 3)]
    [InlineData(0f, 2f, 0)]
    public void KirkaSpeedScalesTheStrikeRate(float kirkaSpeed, float seconds, int strikes)
    {
        StartSwinging(kirkaSpeed);

        _f.RunSeconds(seconds);

        Assert.Equal(strikes, _f.Strikes.Count);
    }

    [Fact]
    public void AtDoubleSpeedTheStrikesComeTwiceAPassLengthApartAtTheSwingsMiddle()
    {
        StartSwinging(2f);

        _f.RunSeconds(1f);

        // Each frame of 0.125 s moves the head 0.25, so it meets 0.5 after two frames and 1.5
        // after six. These times are exact in binary, which allows the comparison without a
        // tolerance.
        Assert.Equal(new[] { 0.25, 0.75 }, _f.Strikes.Times);
    }

    [Theory]
    // event time, animator speed, frames of 0.25 s, calls
    [InlineData(0.5f, 10f, 1, 3)]   // 2.5 passes in one frame: 0.5, 1.5, 2.5
    [InlineData(0.5f, 10f, 2, 5)]   // 5 passes: 0.5 .. 4.5
    [InlineData(0.0f, 1f, 1, 1)]    // the entry point counts on the first step
    [InlineData(0.0f, 1f, 6, 2)]    // and again where the second pass begins
    [InlineData(1.0f, 1f, 8, 2)]    // the end of each pass, not also the start of the next
    [InlineData(1.0f, 8f, 1, 2)]    // two whole passes in one frame
    [InlineData(0.25f, 1f, 1, 1)]   // an event exactly at the frame's end fires in it
    public void AnEventFiresOncePerPassOfThePlayHead(float eventTime, float speed, int frames, int calls)
    {
        _f.Swing.Events[0].Time = eventTime;
        var a = StartSwinging(1f);
        // KirkaSpeed stays at 1, so this factor alone sets the pace: the head covers speed ×
        // frames × 0.25 passes, which is 2.5 for 10 and one frame.
        a.Speed = speed;

        _f.RunFrames(frames, 0.25f);

        Assert.Equal(calls, _f.Strikes.Count);
    }

    [Fact]
    public void AClipThatDoesNotLoopFiresItsEventsOnceAndHoldsItsLastPose()
    {
        _f.Swing.Loop = false;
        var a = StartSwinging(1f);

        _f.RunSeconds(5f);

        Assert.Equal(1, _f.Strikes.Count);
        // Five seconds is five times the clip's length, yet the time stops at 1 and the pick keeps
        // the curve's last value, 90 degrees.
        Assert.Equal(1f, a.StateTime);
        Assert.Equal(90f, _f.Pick.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void EveryComponentOfTheModelWithTheOperationHearsTheEventAndNoOtherObjectDoes()
    {
        var second = _f.Model.AddComponent<StrikeCounter>();
        // Placed in the same scene but on another object, so its zero shows that the event is not
        // sent to the whole scene.
        var elsewhere = new SceneObject("Elsewhere").AddComponent<StrikeCounter>();
        _f.World.Scenes.ActiveScene.Add(elsewhere.SceneObject);
        StartSwinging(1f);

        _f.RunSeconds(1f);

        Assert.Equal(1, _f.Strikes.Count);
        Assert.Equal(1, second.Count);
        Assert.Equal(0, elsewhere.Count);
    }

    [Fact]
    public void AStrikeCanPlayTheHitEffectOnTheModel()
    {
        // With PlayOnAwake off, only the event can set the effect going.
        var sparks = new Orebound.Engine.Effects.ParticleEffect { PlayOnAwake = false, BurstCount = 6 };
        _f.Model.AddComponent(sparks);
        _f.Swing.Events[0].Method = nameof(sparks.Play); // the animator's own Play takes a state name: not a match
        StartSwinging(1f);

        // Three frames bring the head to 0.375, and the fourth lands on the event at 0.5.
        _f.RunFrames(3);
        Assert.False(sparks.IsPlaying);
        _f.RunFrames(1);

        Assert.True(sparks.IsPlaying);
        Assert.Equal(6, sparks.ParticleCount);
        Assert.Empty(_f.Warnings());
    }

    [Fact]
    public void AnEventNamingAMissingOperationWarnsOnceAndTheClipStillPlays()
    {
        _f.Swing.Events.Add(new AnimationEvent { Time = 0.25f, Method = "Interact" });
        var a = StartSwinging(1f);

        // The head passes 0.25 three times, but the warning may come only once.
        _f.RunSeconds(3f);

        Assert.Single(_f.Warnings(), w => w.Contains("Interact", StringComparison.Ordinal));
        Assert.Equal(3, _f.Strikes.Count);
        Assert.Equal("Mine", a.CurrentStateName);
    }

    [Fact]
    public void AFailingEventIsLoggedAndTheOthersGoOn()
    {
        var thrower = _f.Model.AddComponent<Thrower>();
        // Inserted ahead of the strike at the same time, so the strike counts only if the animator
        // goes on after the exception. Each of the two passes logs its own error.
        _f.Swing.Events.Insert(0, new AnimationEvent { Time = 0.5f, Method = nameof(Thrower.Fail) });
        StartSwinging(1f);

        _f.RunSeconds(2f);

        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, _f.Strikes.Count);
        Assert.Equal(2, _f.World.Log.Entries.Count(e => e.Level == Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void AnEventThatLeavesTheStateEndsThePassThere()
    {
        var switcher = _f.Model.AddComponent<StateSwitcher>();
        switcher.Animator = _f.Animator;
        // Goes before the strike at the same 0.5, so leaving the state must also drop an event
        // that is due at that very moment.
        _f.Swing.Events.Insert(0, new AnimationEvent { Time = 0.5f, Method = nameof(StateSwitcher.GoIdle) });
        var a = StartSwinging(10f);
        // If this stayed true, the transition from Idle to Mine could start the swing again.
        a.SetBool("Mine", false);

        _f.RunFrames(1, 0.25f); // 2.5 passes if nothing stopped it

        Assert.Equal(0, _f.Strikes.Count);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    public sealed class Thrower : Component
    {
        public int Calls;

        public void Fail()
        {
            // Counted before the throw, so failed calls are included.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    public sealed class StateSwitcher : Component
    {
        /// <summary>
        /// Has to be set before frames run, since GoIdle uses it without a null check.
        /// </summary>
        public Animator? Animator;

        public void GoIdle() => Animator!.Play("Idle");
    }
}

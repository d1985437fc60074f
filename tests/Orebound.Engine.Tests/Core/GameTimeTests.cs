/*
 * Checks how frame time turns into scaled time, unscaled time and physics steps of 0.02 s. A
 * StepCounter added to the world as a system counts the steps and is compared with the world's own
 * count and with a component's. Time left over from one frame carries into the next, whereas time
 * that passes at scale 0 is not made up later.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class GameTimeTests : TestWorld
{
    private sealed class StepCounter : IWorldSystem
    {
        public int Order => SystemOrder.Observers;

        public int Steps;
        public float LastStep;

        public void OnPhysicsStep(World world, float fixedDeltaTime)
        {
            Steps++;
            LastStep = fixedDeltaTime;
        }
    }

    /// <summary>
    /// The expected count is 10 frames x frame length x scale / 0.02. For 0.05 s that is 0.5 / 0.02
    /// = 25, or 2.5 steps a frame, which comes out right only if the half step is carried over.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 50)]
    [InlineData(0.1f, 0f, 0)]
    [InlineData(0.1f, 0.5f, 25)]
    [InlineData(0.01f, 1f, 5)]
    [InlineData(0.05f, 1f, 25)]
    public void FixedStepsOfTwoHundredthsFollowScaledTime(float frame, float timeScale, int stepsInTenFrames)
    {
        var counter = World.AddSystem(new StepCounter());
        var p = new Probe("P") { JournalPerFrameSteps = false };
        Spawn("obj", p);
        World.Time.TimeScale = timeScale;

        World.RunFrames(10, frame);

        Assert.Equal(0.02f, World.Time.FixedDeltaTime);
        Assert.Equal(stepsInTenFrames, counter.Steps);
        Assert.Equal(stepsInTenFrames, World.Time.FixedStepCount);
        Assert.Equal(stepsInTenFrames, p.FixedUpdates);
        // Without a step the recorded lengths were never set, so there is nothing to compare at
        // scale 0.
        if (stepsInTenFrames > 0)
        {
            Assert.Equal(0.02f, counter.LastStep);
            Assert.Equal(0.02f, p.LastFixedDeltaTime);
        }
    }

    [Fact]
    public void AFrameOfATenthGivesFivePhysicsSteps()
    {
        var counter = World.AddSystem(new StepCounter());

        for (var frame = 1; frame <= 20; frame++)
        {
            World.RunFrame(0.1f);
            // Compared after every frame and not just at the end, so that 4 steps in one frame and
            // 6 in the next would not pass.
            Assert.Equal(5 * frame, counter.Steps);
        }
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeButNotUnscaledTime()
    {
        RunFrames(2);
        World.Time.TimeScale = 0f;

        RunFrames(4);

        // Scaled time has the first 2 frames of 0.25 s; unscaled time has all 6, which makes 1.5.
        // Frames are counted at scale 0 too.
        Assert.Equal(0.5, World.Time.Time, 6);
        Assert.Equal(1.5, World.Time.UnscaledTime, 6);
        Assert.Equal(0f, World.Time.DeltaTime);
        Assert.Equal(QuarterSecond, World.Time.UnscaledDeltaTime);
        Assert.Equal(6, World.Time.FrameCount);
    }

    [Fact]
    public void ResumingFromTimeScaleZeroDoesNotCatchUpOnPhysicsSteps()
    {
        var counter = World.AddSystem(new StepCounter());
        World.Time.TimeScale = 0f;
        World.RunFrames(10, 0.1f);

        World.Time.TimeScale = 1f;
        World.RunFrame(0.1f);

        // The second spent at scale 0 would be worth 50 steps; just the 5 of the last frame may
        // run.
        Assert.Equal(5, counter.Steps);
    }
}

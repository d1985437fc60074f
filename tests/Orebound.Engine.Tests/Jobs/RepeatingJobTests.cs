/*
 * Runs one job object several times and checks its number, result, error and state after each run.
 * A run that has ended in the background still counts as running until a frame sees it done, so
 * the tests alternate between waiting for the work and running a frame, as FramesUntilDone does.
 * The jobs seen done are collected in _seen through the Observed event.
 */
using Orebound.Engine.Jobs;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Jobs;

/// <summary>A job run again and again on one object: each run is a job of its own to the game and to a recording.</summary>
public sealed class RepeatingJobTests : TestWorld
{
    /// <summary>
    /// Bounds each wait, so a job that hangs fails the test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly List<JobCompletion> _seen = new();

    /// <summary>
    /// Subscribed before any job starts, so no completion is missed.
    /// </summary>
    public RepeatingJobTests() => World.Jobs.Observed += _seen.Add;

    private void FramesUntilDone(BackgroundJob job)
    {
        for (var frames = 0; !job.IsDone; frames++)
        {
            Assert.True(frames < 100 && job.WaitForWork(Patience), "the run never ended");
            World.RunFrame(0.1f);
        }
    }

    [Fact]
    public void Each_run_gets_the_next_number_is_seen_done_at_a_frame_boundary_and_gives_its_own_result()
    {
        var input = 0;
        // The function reads input when it runs, not here, so the three runs give 10, 20 and 30.
        var job = World.Jobs.Repeating(() => input * 10);
        // A job of another kind takes number 1 from the same count, which leaves 2, 3 and 4 for
        // the runs.
        var before = World.Jobs.Run("other", () => 0);
        FramesUntilDone(before);

        for (var run = 1; run <= 3; run++)
        {
            input = run;
            World.Jobs.Start(job, $"run {run}");
            Assert.False(job.IsDone);
            Assert.True(job.IsRunning);
            FramesUntilDone(job);
            Assert.Equal(run * 10, job.Result);
            Assert.Null(job.Error);
        }

        Assert.Equal(new[] { 1, 2, 3, 4 }, _seen.Select(c => c.JobId));
        Assert.Equal(new[] { "other", "run 1", "run 2", "run 3" }, _seen.Select(c => c.Name));
    }

    [Fact]
    public void A_failed_run_says_why_and_the_next_run_starts_clean()
    {
        var fail = true;
        var job = World.Jobs.Repeating(() => fail ? throw new InvalidOperationException("broke") : "fine");
        World.Jobs.Start(job, "first");
        FramesUntilDone(job);
        Assert.Equal("broke", job.Error!.Message);
        // After a failed run Result throws, so Error has to be looked at first.
        Assert.Throws<InvalidOperationException>(() => job.Result);

        fail = false;
        World.Jobs.Start(job, "second");
        FramesUntilDone(job);

        Assert.Null(job.Error);
        Assert.Equal("fine", job.Result);
    }

    [Fact]
    public void A_run_cannot_start_before_the_last_one_is_seen_done()
    {
        using var gate = new ManualResetEventSlim(false);
        var job = World.Jobs.Repeating(() => gate.Wait(Patience));
        World.Jobs.Start(job, "first");

        Assert.Throws<InvalidOperationException>(() => World.Jobs.Start(job, "second"));
        gate.Set();
        // The work is over here but no frame has run, which is the state the next check needs.
        Assert.True(job.WaitForWork(Patience));
        Assert.Throws<InvalidOperationException>(() => World.Jobs.Start(job, "second")); // ended, not yet seen done
        World.RunFrame(0.1f);
        World.Jobs.Start(job, "second");
        FramesUntilDone(job);
        // Wait returns true for an open gate and false on a timeout. The gate stays open, so the
        // second run passes at once.
        Assert.True(job.Result);
    }

    [Fact]
    public void A_held_machine_holds_a_repeating_job_back_like_any_other()
    {
        var held = new HeldJobs();
        // Set before the start, so that this scheduler is the one that gets the job.
        World.Jobs.Scheduler = held;
        var job = World.Jobs.Repeating(() => 7);
        World.Jobs.Start(job, "held");
        RunFrames(3);
        Assert.False(job.IsDone);

        held.RunHeld();
        RunFrames(1);

        Assert.True(job.IsDone);
        Assert.Equal(7, job.Result);
        // Three frames passed while the job was held, and the fourth saw it done.
        Assert.Equal(4, job.DoneFrame);
    }
}

/*
 * Checks that the end of a background job becomes visible only as a frame begins, and that a
 * replay can put it in the recorded frame. HeldJobs keeps the work back until RunHeld, so a test
 * chooses when work ends; the replay tests mostly use real threads instead. World.Jobs reports
 * each completion through Observed, which fills _seen. Such a list can be given to
 * FollowRecording, after which the recorded frame, job number and name decide when a job is seen
 * done.
 */
using System.Collections;
using Orebound.Engine.Jobs;
using Orebound.Engine.Scenes;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Jobs;

public sealed class BackgroundJobsTests : TestWorld
{
    private readonly HeldJobs _held = new();
    private readonly List<JobCompletion> _seen = new();

    public BackgroundJobsTests()
    {
        // The scheduler is replaced before any job starts, so work begun by a test waits in _held
        // unless that test sets another scheduler.
        World.Jobs.Scheduler = _held;
        World.Jobs.Observed += _seen.Add;
    }

    [Fact]
    public void Work_that_ends_in_the_middle_of_a_frame_is_seen_done_only_when_the_next_frame_begins()
    {
        var job = World.Jobs.Run("answer", () => 42);
        var seenInUpdate = new List<bool>();
        var probe = new Probe("Watcher")
        {
            JournalPerFrameSteps = false,
            OnUpdateDo = _ =>
            {
                // The work ends on its thread halfway through frame 3; nothing of frame 3 may see it.
                if (World.Time.FrameCount == 3)
                {
                    _held.RunHeld();
                }
                seenInUpdate.Add(job.IsDone);
            },
        };
        Spawn("watcher", probe);
        RunFrames(3);
        // The work ended during frame 3, yet the job still counts as running between frames, and
        // reading its result throws.
        Assert.False(job.IsDone);
        Assert.Throws<InvalidOperationException>(() => job.Result);

        RunFrames(1);

        // One entry per update. The false in third place was read just after the work had ended;
        // frame 4 is the first to see it done.
        Assert.Equal(new[] { false, false, false, true }, seenInUpdate);
        Assert.True(job.IsDone);
        Assert.Equal(4, job.DoneFrame);
        Assert.Equal(42, job.Result);
        Assert.Equal(new[] { new JobCompletion(4, 1, "answer") }, _seen);
    }

    [Fact]
    public void Jobs_are_numbered_in_the_order_they_start_and_seen_done_in_that_order_within_a_frame()
    {
        var a = World.Jobs.Run("a", () => "A");
        var b = World.Jobs.Run("b", () => "B");
        var c = World.Jobs.Run("c", () => "C");
        // Frame 1 passes with the work held. It ends between the frames, so all three jobs are
        // seen done as frame 2 begins, lowest number first.
        RunFrames(1);
        _held.RunHeld();
        RunFrames(1);

        Assert.Equal(new[] { 1, 2, 3 }, new[] { a.Id, b.Id, c.Id });
        Assert.Equal(new[] { (2L, 1, "a"), (2L, 2, "b"), (2L, 3, "c") }, _seen.Select(s => (s.Frame, s.JobId, s.Name)));
        Assert.Equal(0, World.Jobs.RunningCount);
    }

    [Fact]
    public void Work_that_throws_is_a_done_job_with_its_error_and_no_result()
    {
        var job = World.Jobs.Run<int>("broken", () => throw new InvalidDataException("the mesh has a hole"));
        _held.RunHeld();
        RunFrames(1);

        Assert.True(job.IsDone);
        Assert.IsType<InvalidDataException>(job.Error);
        Assert.Equal("the mesh has a hole", job.Error!.Message);
        // Done does not mean there is a result: the exception of the work is kept in Error, and
        // Result throws its own InvalidOperationException. Code that waits for a job has to look
        // at Error before reading Result.
        Assert.Throws<InvalidOperationException>(() => job.Result);
    }

    [Fact]
    public void A_routine_waiting_for_a_job_resumes_in_the_frame_it_is_seen_done()
    {
        var job = World.Jobs.Run("rebuild", () => 7);
        var resumed = 0L;
        IEnumerator Wait()
        {
            yield return job;
            resumed = World.Time.FrameCount;
        }
        Spawn("waiter", new Probe("Waiter") { JournalPerFrameSteps = false }).GetComponent<Probe>()!.StartRoutine(Wait());
        RunFrames(2);
        _held.RunHeld();
        // Runs frames 3 and 4. Resuming in 3 shows that the routine goes on in the frame that sees
        // the job done, not one later.
        RunFrames(2);

        Assert.Equal(3, resumed);
    }

    [Theory]
    [InlineData(false)] // this machine is faster: the work ended long before, its end is held back
    [InlineData(true)] // this machine is slower: the recorded frame waits for the work
    public void Following_a_recording_a_job_is_seen_done_exactly_in_its_recorded_frame(bool slowMachine)
    {
        World.Jobs.Scheduler = slowMachine ? new SlowJobs(TimeSpan.FromMilliseconds(150)) : TaskScheduler.Default;
        World.Jobs.FollowRecording(new[] { new JobCompletion(6, 1, "scene 'Mine'") });
        var job = World.Jobs.Run("scene 'Mine'", () => "prepared");
        if (!slowMachine)
        {
            // Makes sure the work has really ended before the first frame, so that only the
            // recording can be holding it back.
            Assert.True(job.WaitForWork(TimeSpan.FromSeconds(10)));
        }

        // Frames 1 to 5 must not show the job as done, on either machine. Frame 6 must, even if it
        // has to block until the slow work ends.
        RunFrames(5);
        Assert.False(job.IsDone);
        RunFrames(1);

        Assert.True(job.IsDone);
        Assert.Equal(6, job.DoneFrame);
        Assert.Equal("prepared", job.Result);
        Assert.Null(World.Jobs.OutOfStep);
        Assert.Equal(new[] { new JobCompletion(6, 1, "scene 'Mine'") }, _seen);
        // The note about waiting belongs in the log only when a frame had to wait.
        Assert.Equal(slowMachine, Log.Contains("Replay: frame 6 waits for job 1 (scene 'Mine'), as the recorded run saw it done here"));
    }

    [Fact]
    public void Following_a_recording_a_job_the_recording_never_saw_done_stays_running()
    {
        World.Jobs.Scheduler = TaskScheduler.Default;
        // An empty recording still switches following on. The work has ended, but no recorded
        // completion names it, so ten frames later it counts as running.
        World.Jobs.FollowRecording(Array.Empty<JobCompletion>());
        var job = World.Jobs.Run("never seen", () => 1);
        job.WaitForWork(TimeSpan.FromSeconds(10));
        RunFrames(10);

        Assert.False(job.IsDone);
        Assert.Equal(1, World.Jobs.RunningCount);
    }

    [Theory]
    [InlineData(2, "scene 'Mine'", "this run has no such job running")]
    [InlineData(1, "navigation mesh", "this run's job 1 is scene 'Mine'")]
    public void A_recorded_completion_this_run_cannot_match_puts_the_replay_out_of_step(int jobId, string name, string problem)
    {
        World.Jobs.Scheduler = TaskScheduler.Default;
        // This run starts one job, number 1. The first case names a number that does not exist
        // here; the second has the right number but another name, so both have to match.
        World.Jobs.FollowRecording(new[] { new JobCompletion(2, jobId, name) });
        World.Jobs.Run("scene 'Mine'", () => 1);
        // The recorded completion belongs to frame 2, so three frames are enough to reach it and
        // find the mismatch.
        RunFrames(3);

        Assert.Contains(problem, World.Jobs.OutOfStep, StringComparison.Ordinal);
        Assert.Contains(ErrorLines(), l => l.StartsWith("Replay out of step: the recording saw job", StringComparison.Ordinal));
    }

    [Fact]
    public void A_background_scene_load_arrives_in_the_same_frame_however_long_its_preparation_took()
    {
        // Recorded on a machine where the file took till frame 9 to read; replayed where it takes no time at all.
        var recorded = LoadFrameOf(prepareEndsAfterFrame: 9, follow: null);
        // Copied so that the recording handed to the second run does not share the list that
        // observers write to.
        var completions = _seen.ToArray();
        var replayed = LoadFrameOf(prepareEndsAfterFrame: 0, follow: completions);

        // Seen done as frame 10 begins, the scene replaces the old one in frame 11 and its objects start in frame 12.
        Assert.Equal(12, recorded);
        Assert.Equal(recorded, replayed);
    }

    /// <summary>In a fresh world: loads a scene in the background and gives the frame its first object started in.</summary>
    private long LoadFrameOf(int prepareEndsAfterFrame, IReadOnlyList<JobCompletion>? follow)
    {
        // The new world has none of the constructor's settings, so the scheduler and the observer
        // are set up again here.
        Restart();
        var held = new HeldJobs();
        World.Jobs.Scheduler = held;
        if (follow != null)
        {
            World.Jobs.FollowRecording(follow);
        }
        else
        {
            // Completions seen before this run must not end up in the recording.
            _seen.Clear();
            World.Jobs.Observed += _seen.Add;
        }
        long started = 0;
        World.Scenes.SetSceneList(new ISceneSource[]
        {
            new CodeScene("Start", _ => { }),
            new PreparedScene("Mine", scene => scene.Add(Make("first", new Probe("First") { JournalPerFrameSteps = false, OnStartDo = _ => started = World.Time.FrameCount }))),
        });
        World.Scenes.LoadScene(0);
        World.Scenes.LoadSceneAsync(1);
        for (var frame = 1; frame <= 30; frame++)
        {
            World.RunFrame(QuarterSecond);
            // Work is released after this frame and after every later one, so a job that starts
            // later is not left held. With 9 the work ends after frame 9; with 0 it is released
            // from frame 1 on.
            if (frame >= prepareEndsAfterFrame)
            {
                held.RunHeld();
            }
        }
        // Zero if the scene's object did not start within the 30 frames.
        return started;
    }

    private sealed class PreparedScene(string name, Action<Scene> build) : ISceneSource
    {
        public string Name => name;
        /// <summary>
        /// Makes the preparation a background job, which is what ties the frame of the scene change
        /// to the held scheduler and to the recording.
        /// </summary>
        public bool PrepareInBackground => true;
        public object? Prepare() => "read";
        public void Build(Scene scene, object? prepared) => build(scene);
    }
}

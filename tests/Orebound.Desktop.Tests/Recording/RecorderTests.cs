/*
 * Drives a RunRecorder over a TestWorld and reads the finished file back with RecordedRun.Read to
 * compare it with what went in. Most tests repeat the host's order of calls by hand: Create,
 * Begin, Listen where there is input, then for each frame its inputs and FrameTime, the world's
 * RunFrame and EndFrame, and at last End. A recording is read back only after its recorder is
 * disposed. The last test leaves that order to YardRun and counts allocations instead.
 */
using System.Numerics;
using Orebound.Host;
using Orebound.Host.Recording;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>What the recorder writes reads back as it was, frame for frame; and recording costs a frame no allocation.</summary>
public sealed class RecorderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own and file names
    /// cannot clash between tests.
    /// </summary>
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
        // A folder that cannot be removed because a file is still in use must not fail a test that
        // passed; exceptions of other kinds still come through.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Listen needs a sink to be given, but these tests have no game input to feed: they only use
    /// the sink it hands back.
    /// </summary>
    private sealed class Discard : IPointerSink
    {
        public void Enqueue(PointerEvent pointerEvent)
        {
        }

        public void Enqueue(Orebound.Engine.Input.Key key)
        {
        }

        public void Enqueue(Orebound.Engine.Input.KeyCode code)
        {
        }
    }

    /// <summary>A frame as a platform would give it: its step, the screen, the window's state, its pointer events.</summary>
    private sealed record Frame(float Step, int Width, int Height, bool Focused, bool Minimized, params PointerEvent[] Events);

    [Fact]
    public void Every_frame_reads_back_as_recorded_across_chunks_with_what_stayed_the_same_left_out()
    {
        var frames = new List<Frame>();
        for (var i = 0; i < 700; i++)
        {
            // Steps that repeat and steps that change by a hair; a resize; a stretch in the background; mouse, keys and fingers.
            var step = i % 3 == 0 ? 1f / 60f : 1f / 60f + i * 1e-7f;
            // The width changes once, at frame 300, but from there the height changes with each
            // frame (300 gives 600, 301 gives 601), so both long unchanged stretches and a change
            // in every frame are read back.
            var (w, h) = i < 300 ? (1280, 720) : (1024, 600 + i % 2);
            // Out of every seven frames three carry input, with 2, 1 and 3 events, which makes 600
            // events over the 700 frames. The extreme ids and the negative, fractional and very
            // large coordinates would show a number that was cut short or rounded.
            var events = (i % 7) switch
            {
                0 => new[] { PointerEvent.Down(PointerEvent.MousePointerId, new Vector2(i, 0.25f * i)), PointerEvent.Up(PointerEvent.MousePointerId, new Vector2(i, 7.5f)) },
                3 => new[] { PointerEvent.Drag(PointerEvent.KeyboardPointerId, new Vector2(-3.5f, 1e6f)) },
                5 => new[] { PointerEvent.Down(1000 + i, new Vector2(1279.999f, 0f)), PointerEvent.Drag(int.MaxValue, Vector2.One), PointerEvent.Up(int.MinValue, Vector2.Zero) },
                _ => Array.Empty<PointerEvent>(),
            };
            // Frames 400 to 419 are out of focus and 410 to 414 minimized as well, so each flag
            // changes in a frame where the other stays as it was.
            frames.Add(new Frame(step, w, h, !(i is >= 400 and < 420), i is >= 410 and < 415, events));
        }
        var file = Path.Combine(_dir, "frames.obrec");
        using var test = new TestWorld();
        // Jobs must finish at once: on real threads the frame in which a job is seen done would
        // depend on timing, and the list of jobs checked at the end could not be exact.
        test.World.Jobs.Scheduler = new InstantJobs();
        // The negative seed and the filled list of samples would show a lost sign or a setup field
        // that was left out.
        using (var recorder = RunRecorder.Create(file, new RunSetup { Seed = -5, Scene = 2, Samples = ["wide-stick"] }))
        {
            recorder.Begin(test.World, "Headless", watched: true, 1280, 720);
            // Events have to go to the sink Listen returns; put straight into the Discard they
            // would never reach the recorder.
            var sink = recorder.Listen(new Discard());
            for (var i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                if (i is 100 or 650)
                {
                    test.World.Jobs.Run(i == 100 ? "scene 'Quarry'" : "navigation mesh", () => i);
                }
                // Size and window state are told in every frame, changed or not. Leaving out the
                // repeats is the recorder's work, and the reader has to fill them in again.
                recorder.Screen(f.Width, f.Height);
                recorder.Window(f.Focused, f.Minimized);
                foreach (var e in f.Events)
                {
                    sink.Enqueue(e);
                }
                recorder.FrameTime(f.Step);
                test.World.RunFrame(f.Step);
                recorder.EndFrame();
            }
            recorder.End("700 frames done");
        }

        var run = RecordedRun.Read(file);

        Assert.Equal("700 frames done", run.EndReason);
        Assert.Equal((-5, 2, "Headless", true, 1280, 720), (run.Setup.Seed, run.Setup.Scene, run.Setup.Platform, run.Setup.Watched, run.Setup.ScreenWidth, run.Setup.ScreenHeight));
        Assert.Equal(["wide-stick"], run.Setup.Samples);
        Assert.Equal(frames.Count, run.Frames.Length);
        for (var i = 0; i < frames.Count; i++)
        {
            var (want, got) = (frames[i], run.Frames[i]);
            // Compared bit for bit, since a tolerance would hide a rounded step: at i = 1 the step
            // differs from 1/60 by only 1e-7.
            Assert.Equal(BitConverter.SingleToInt32Bits(want.Step), BitConverter.SingleToInt32Bits(got.FrameTime));
            Assert.Equal((want.Width, want.Height, want.Focused, want.Minimized), (got.ScreenWidth, got.ScreenHeight, got.Focused, got.Minimized));
            // The run keeps the events of all frames in one array and each frame names its slice
            // of it, so a frame without events must give an empty slice.
            Assert.Equal(want.Events.Select(RecordedInput.Of), run.Events.AsSpan(got.FirstEvent, got.EventCount).ToArray());
        }
        // Started before the world's frames 101 and 651 (it counts from 1), done at once, seen as those frames began.
        Assert.Equal(new[] { (101L, 1, "scene 'Quarry'"), (651L, 2, "navigation mesh") }, run.Jobs.Select(j => (j.Frame, j.JobId, j.Name)));
    }

    [Fact]
    public void Keys_read_back_in_their_place_among_the_pointer_events()
    {
        var file = Path.Combine(_dir, "keys.obrec");
        var press = PointerEvent.Down(PointerEvent.MousePointerId, new Vector2(10f, 20f));
        var release = PointerEvent.Up(PointerEvent.MousePointerId, new Vector2(10f, 20f));
        using var test = new TestWorld();
        using (var recorder = RunRecorder.Create(file, new RunSetup()))
        {
            recorder.Begin(test.World, "Window", watched: true, 1280, 720);
            var sink = recorder.Listen(new Discard());
            recorder.Window(true, false);
            recorder.FrameTime(1f / 60f);
            // Here the input comes after FrameTime, in the test above before it; either way it
            // belongs to the frame that the next EndFrame closes.
            sink.Enqueue(press);
            sink.Enqueue(Orebound.Engine.Input.Key.Escape);
            sink.Enqueue(release);
            test.World.RunFrame(1f / 60f);
            recorder.EndFrame();
            recorder.FrameTime(1f / 60f);
            sink.Enqueue(Orebound.Engine.Input.Key.Escape);
            test.World.RunFrame(1f / 60f);
            recorder.EndFrame();
            recorder.End("done");
        }

        var run = RecordedRun.Read(file);

        Assert.Equal(
            new[] { RecordedInput.Of(press), RecordedInput.Of(Orebound.Engine.Input.Key.Escape), RecordedInput.Of(release), RecordedInput.Of(Orebound.Engine.Input.Key.Escape) },
            run.Events);
        // Keys and pointer events share one numbering: frame 0 holds indexes 0 to 2, so the single
        // key of frame 1 starts at 3.
        Assert.Equal((0, 3, 3, 1), (run.Frames[0].FirstEvent, run.Frames[0].EventCount, run.Frames[1].FirstEvent, run.Frames[1].EventCount));
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_costs_about_a_byte()
    {
        long LengthOf(int frames)
        {
            var file = Path.Combine(_dir, $"quiet{frames}.obrec");
            using var test = new TestWorld();
            using (var recorder = RunRecorder.Create(file, new RunSetup()))
            {
                recorder.Begin(test.World, "Headless", watched: false, 1280, 720);
                for (var i = 0; i < frames; i++)
                {
                    recorder.Screen(1280, 720);
                    recorder.Window(true, false);
                    recorder.FrameTime(1f / 240f);
                    test.World.RunFrame(1f / 240f);
                    recorder.EndFrame();
                }
                recorder.End("done");
            }
            return new FileInfo(file).Length;
        }

        // The difference cancels what both files have in common, such as the setup, and leaves
        // 2000 quiet frames. One byte each makes 2000; the upper bound of 2128 allows 0.064 of a
        // byte more for each frame.
        Assert.InRange(LengthOf(2010) - LengthOf(10), 2000, 2000 + 8 * 16);
    }

    [Fact]
    public void A_run_that_never_opened_leaves_no_recording_and_one_that_failed_leaves_a_whole_one()
    {
        var never = Path.Combine(_dir, "never.obrec");
        // Disposed without Begin, as when a run stops before it opens.
        RunRecorder.Create(never, new RunSetup()).Dispose();
        Assert.False(File.Exists(never));

        var failed = Path.Combine(_dir, "failed.obrec");
        // End is not called, so Dispose has to close the recording and give the reason itself. The
        // recorder, declared last, is disposed before the world.
        using (var test = new TestWorld())
        using (var recorder = RunRecorder.Create(failed, new RunSetup()))
        {
            recorder.Begin(test.World, "Headless", watched: false, 640, 480);
            recorder.Window(true, false);
            recorder.FrameTime(0.02f);
            test.World.RunFrame(0.02f);
            recorder.EndFrame();
        }
        var run = RecordedRun.Read(failed);
        Assert.Single(run.Frames);
        Assert.Equal("the run stopped unexpectedly", run.EndReason);
    }

    [Fact]
    public void A_run_longer_than_a_replay_reads_ends_its_recording_whole_where_a_replay_stops_reading()
    {
        var file = Path.Combine(_dir, "long.obrec");
        using var test = new TestWorld();
        using (var recorder = RunRecorder.Create(file, new RunSetup()))
        {
            recorder.Begin(test.World, "Headless", watched: false, 640, 480);
            recorder.Window(true, false);
            // Frames as the host writes them down, without running the world: only the recording is long.
            for (var i = 0; i <= RecordingFormat.MostFrames; i++)
            {
                recorder.FrameTime(0.02f);
                recorder.EndFrame();
            }
            // The recording is already full here, so this reason comes too late: the file keeps
            // FullReason, as the last assertion shows.
            recorder.End("window closed");
            Assert.Equal(RecordingFormat.MostFrames, recorder.Frames);
            Assert.StartsWith("it holds all a replay reads (10,000,000 frames", recorder.Failure, StringComparison.Ordinal);
        }

        var run = RecordedRun.Read(file);

        Assert.Equal(RecordingFormat.MostFrames, run.Frames.Length);
        Assert.Equal(RunRecorder.FullReason, run.EndReason);
    }

    [Fact]
    public void A_steady_headless_frame_with_the_stick_held_allocates_nothing_while_recording()
    {
        using var run = YardRun.Record(Path.Combine(_dir, "steady.obrec"), Fixtures.Yard);
        var centre = new Vector2(640f, 360f);
        run.Frames(5);
        // The drag takes 2000 frames and is released at frame 100,000, while only 1300 more frames
        // run, so the pointer is still moving in every measured frame.
        run.Pointers.Drag(run.Host.FramesRun, centre, centre + new Vector2(60f, 80f), moveFrames: 2000, releaseFrame: 100_000);
        // Whatever is allocated once, on first use, has to happen before the count is taken.
        run.Frames(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Long enough to write several chunks to the file.
        run.Frames(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Looked at only after the allocations are compared, as a FileInfo allocates too. The
        // recorder is still open, so these bytes were written during the run and not on closing.
        Assert.True(new FileInfo(run.Recorder!.Path).Length > 4 * 1024, "chunks went to the file meanwhile");
    }
}

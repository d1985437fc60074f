/*
 * Pins down the engine's resumption order by letting routines write their names to the Journal, or
 * frame and step counts to a list, and comparing the sequence. One Owner component runs the
 * routines, and its OnUpdate hook lets a test act in the middle of a frame. Frames last a quarter
 * of a second unless a test runs one of its own length. Gameplay that depends on one routine
 * seeing another's work in the same frame relies on this order.
 */
using System.Collections;
using Orebound.Engine.Routines;
using Xunit;

namespace Orebound.Engine.Tests.Routines;

/// <summary>The order in which routines resume within a frame, and the frame in which a fresh wait may end.</summary>
public sealed class RoutineOrderTests : TestWorld
{
    private readonly Owner _owner = new();

    public RoutineOrderTests() => Spawn("obj", _owner);

    private sealed class Owner : Component
    {
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }

    private static IEnumerator Once(string name, object? wait)
    {
        yield return wait;
        Journal.Add(name);
    }

    [Fact]
    public void Timed_waits_that_end_in_one_frame_resume_earliest_moment_first_then_in_the_order_they_began()
    {
        // Two routines wait on this one object, so it must keep no progress of its own; each wait
        // is timed separately.
        var shared = new WaitForSeconds(0.2f);
        _owner.StartRoutine(Once("0.25 s", new WaitForSeconds(0.25f)));
        _owner.StartRoutine(Once("0.2 s, first", shared));
        _owner.StartRoutine(Once("0.1 s", new WaitForSeconds(0.1f)));
        _owner.StartRoutine(Once("0.2 s, second", shared));

        RunFrames(1); // a quarter of a second: all four are over

        Assert.Equal(new[] { "0.1 s", "0.2 s, first", "0.2 s, second", "0.25 s" }, Journal.Entries);
    }

    [Fact]
    public void Within_a_frame_frame_waits_go_first_then_timed_waits_then_ended_awaits_then_conditions()
    {
        // Started in nearly the reverse of the expected order, so starting order alone cannot make
        // the test pass. The two timed waits, scaled and real, end at the same moment and keep the
        // order they began in.
        var inner = _owner.StartRoutine(Once("timed, awaited", new WaitForSeconds(0.1f)));
        _owner.StartRoutine(Once("condition", new WaitUntil(() => inner.IsDone)));
        _owner.StartRoutine(Once("awaiting", inner));
        _owner.StartRoutine(Once("real time", new WaitForSecondsRealtime(0.1f)));
        _owner.StartRoutine(Once("frame", null));

        RunFrames(1);

        // Each sees what those before it did in the same frame: the awaiter and the condition see the inner end.
        Assert.Equal(new[] { "frame", "timed, awaited", "real time", "awaiting", "condition" }, Journal.Entries);
    }

    [Fact]
    public void Routines_waiting_a_frame_resume_in_the_order_they_began_waiting()
    {
        IEnumerator Twice(string name, object? firstWait)
        {
            yield return firstWait;
            Journal.Add(name);
            // In frame 1 the routines reach this line as a, c, b, because b's timed wait comes
            // after the frame waits. They queue again in that order, which frame 2 repeats.
            yield return null;
            Journal.Add(name);
        }
        _owner.StartRoutine(Twice("a", null));
        _owner.StartRoutine(Twice("b", new WaitForSeconds(0.1f))); // resumes after a and c, so waits behind them
        _owner.StartRoutine(Twice("c", null));

        RunFrames(2);

        Assert.Equal(new[] { "a", "c", "b", "a", "c", "b" }, Journal.Entries);
    }

    public static TheoryData<string> FreshWaits => new() { "frame", "no time", "no real time", "holding condition", "ended routine" };

    /// <summary>
    /// Called from inside the routine, so each wait is built at the moment it begins. The last case
    /// yields a reserved handle on which nothing was started, which counts as already ended.
    /// </summary>
    private object? FreshWait(string kind) => kind switch
    {
        "frame" => null,
        "no time" => new WaitForSeconds(0f),
        "no real time" => new WaitForSecondsRealtime(0f),
        "holding condition" => new WaitUntil(() => true),
        _ => _owner.ReserveRoutine(),
    };

    [Theory]
    [MemberData(nameof(FreshWaits))]
    public void A_wait_begun_during_a_frame_ends_in_the_next_one_even_when_it_is_already_over(string kind)
    {
        var resumedAt = new List<long>();
        IEnumerator Body()
        {
            yield return FreshWait(kind);
            resumedAt.Add(World.Time.FrameCount);
        }
        // One started in Update, one from inside another routine's resumption in the same frame.
        _owner.OnUpdate = () =>
        {
            // Cleared first, or each later Update would start another Body.
            _owner.OnUpdate = null;
            _owner.StartRoutine(Body());
        };
        // Resumes in frame 1 and starts the second Body there. Both bodies thus begin waiting in
        // frame 1, and both must resume in frame 2, even where the wait has no length.
        var starter = _owner.StartRoutine(StartAfterAFrame());
        IEnumerator StartAfterAFrame()
        {
            yield return null;
            _owner.StartRoutine(Body());
        }

        RunFrames(3);

        Assert.True(starter.IsDone);
        Assert.Equal(new long[] { 2, 2 }, resumedAt);
    }

    [Fact]
    public void A_physics_step_wait_begun_in_a_physics_step_ends_after_the_next_one()
    {
        var steps = new List<long>();
        IEnumerator EveryStep()
        {
            while (true)
            {
                // Begins a new wait while a step's resumptions are still running. If that wait
                // could end at once, the endless loop would never leave the first step; instead
                // the routine gets one turn a step, counted 1 to 5.
                yield return WaitForFixedStep.Instance;
                steps.Add(World.Time.FixedStepCount);
            }
        }
        _owner.StartRoutine(EveryStep());

        World.RunFrame(0.1f); // five physics steps

        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, steps);
    }
}

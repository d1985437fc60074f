/*
 * Settles when Start runs compared with Awake, OnEnable and the per-frame steps. Awake and
 * OnEnable run inside the call that spawns, adds or enables a component, but Start waits for a
 * frame. It comes once, ahead of the component's first physics step and update. The tests use the
 * journal for order and the counters for how often.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class StartTests : TestWorld
{
    [Fact]
    public void StartRunsOnceInTheFirstFrameBeforeTheFirstPerFrameStep()
    {
        var p = new Probe("P");
        Spawn("obj", p);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Journal.Entries);

        // 0.04 s gives two physics steps and the 0.02 s after it gives one, matching the
        // FixedUpdate entries below.
        World.RunFrame(0.04f); // two physics steps
        World.RunFrame(0.02f);

        Assert.Equal(
            new[]
            {
                "P.Awake", "P.OnEnable",
                "P.Start", "P.FixedUpdate", "P.FixedUpdate", "P.Update", "P.LateUpdate",
                "P.FixedUpdate", "P.Update", "P.LateUpdate",
            },
            Journal.Entries);
    }

    [Fact]
    public void StartDoesNotRunAgainAfterDisablingOrDeactivating()
    {
        var p = new Probe("P");
        var obj = Spawn("obj", p);
        RunFrames(1);

        p.Enabled = false;
        p.Enabled = true;
        obj.SetActive(false);
        obj.SetActive(true);
        RunFrames(2);

        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void StartWaitsForTheFirstFrameInWhichTheComponentIsEnabledOnAnActiveObject()
    {
        var p = new Probe("P") { Enabled = false };
        var obj = Spawn("obj", p);
        RunFrames(2);
        Assert.Equal(0, p.Starts);

        p.Enabled = true;
        // Switched off again before a frame has run, so the Start that was due after enabling must
        // not happen while the object is inactive.
        obj.SetActive(false);
        RunFrames(2);
        Assert.Equal(0, p.Starts);

        obj.SetActive(true);
        // Taken after reactivating, so that the OnEnable from that call stays out of the
        // comparison.
        var mark = Journal.Entries.Count;
        RunFrames(1);

        // A frame of 0.25 s holds many physics steps, whose entries are filtered out since their
        // number does not matter here.
        Assert.Equal(new[] { "P.Start", "P.Update", "P.LateUpdate" }, Journal.Since(mark).Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void AComponentAddedDuringAFrameIsCreatedInsideTheCallAndStartsInTheNextFrame()
    {
        var host = new Probe("Host") { JournalPerFrameSteps = false };
        var obj = Spawn("obj", host);
        RunFrames(1);
        Probe? added = null;
        host.OnUpdateDo = self =>
        {
            // The action runs in every update of the host, so without this check the second frame
            // would add another component.
            if (added == null)
            {
                added = new Probe("Added");
                obj.AddComponent(added);
                // Marks the moment AddComponent returns; Awake and OnEnable must stand before it
                // in the journal.
                Journal.Add("after AddComponent");
            }
        };
        var mark = Journal.Entries.Count;

        RunFrames(1);
        // The new component gets no step of the current frame, not even the LateUpdate that comes
        // after the host's Update.
        Assert.Equal(new[] { "Added.Awake", "Added.OnEnable", "after AddComponent" }, Journal.Since(mark));

        RunFrames(1);
        // Skips the three entries already checked and leaves out the physics steps.
        Assert.Equal(new[] { "Added.Start", "Added.Update", "Added.LateUpdate" }, Journal.Since(mark).Skip(3).Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Equal(1, added!.Updates);
    }

    [Fact]
    public void AComponentAddedDuringAFrameGetsThePhysicsStepsOfItsFirstFrame()
    {
        var host = new Probe("Host") { JournalPerFrameSteps = false };
        var obj = Spawn("obj", host);
        Probe? added = null;
        host.OnUpdateDo = _ => added ??= (Probe)obj.AddComponent(new Probe("Added"));
        RunFrames(1);
        var mark = Journal.Entries.Count;

        // The 0.25 s frame before it made 12 steps and left 0.01 s. With 0.04 s more that is 0.05
        // s, enough for two steps, and Start comes ahead of both.
        World.RunFrame(0.04f);

        Assert.Equal(new[] { "Added.Start", "Added.FixedUpdate", "Added.FixedUpdate", "Added.Update", "Added.LateUpdate" }, Journal.Since(mark));
    }

    [Fact]
    public void AComponentEnabledInAnotherStartStartsInTheSameFrame()
    {
        var late = new Probe("Late") { Enabled = false };
        // Enabling happens while the frame is still running its starts, so Late joins them and
        // gets its Start and Update in that frame. A component added from an Update, as above, has
        // to wait for the next one.
        var first = new Probe("First") { OnStartDo = _ => late.Enabled = true };
        Spawn("obj", first, late);

        RunFrames(1);

        Assert.Equal((1, 1), (late.Starts, late.Updates));
    }
}

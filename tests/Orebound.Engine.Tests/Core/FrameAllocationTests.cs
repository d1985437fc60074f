/*
 * Measures the bytes allocated by a world full of busy components once it has settled. Each Busy
 * starts its routines, a repeating call and a listener in Start, and changes Value from all of
 * them, so that the measured frames really use those paths. The value itself is not checked.
 * Frames must first be run to get the one-time allocations out of the way.
 */
using System.Collections;
using Orebound.Engine.Routines;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Core;

/// <summary>Steady-state frames allocate nothing: per-frame steps, physics steps, routines, repeating calls and events.</summary>
public sealed class FrameAllocationTests : TestWorld
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// One wait object is yielded again and again; a new one for each yield would itself
        /// allocate and spoil the measurement.
        /// </summary>
        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        public SceneEvent<int> Changed = new();
        public int Value;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Value++;
                // Yielding null creates no object, so this routine costs nothing per frame on its
                // own side.
                yield return null;
            }
        }

        private IEnumerator EveryHalfSecond()
        {
            while (true)
            {
                Changed.Invoke(Value);
                yield return HalfSecond;
            }
        }

        private IEnumerator EveryPhysicsStep()
        {
            while (true)
            {
                yield return WaitForFixedStep.Instance;
            }
        }

        private void Tick() => Value--;

        /// <summary>
        /// Called twice per event, once through the listener added in Start and once through the
        /// persistent call that names it. It adds 1 for an odd value and 0 for an even one.
        /// </summary>
        public void OnChanged(int value) => Value += value & 1;

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryHalfSecond());
            StartRoutine(EveryPhysicsStep());
            InvokeRepeating(nameof(Tick), 1f, 1f);
            Changed.AddListener(OnChanged);
        }

        protected override void Update() => Value++;

        protected override void FixedUpdate() => Value++;

        protected override void LateUpdate() => Value++;
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        for (var i = 0; i < 50; i++)
        {
            var busy = new Busy();
            busy.Changed.Calls.Add(new PersistentCall(busy, "OnChanged"));
            // With journaling on, the probes would keep adding entries to the journal during the
            // measured frames.
            Spawn($"busy {i}", busy, new Probe { JournalPerFrameSteps = false });
        }
        // 60 frames of 0.1 s cover 6 s, well past the first repeating call at 1 s and the first
        // half-second waits.
        World.RunFrames(60, 0.1f); // warm up: starts, first bindings, list growth

        var before = GC.GetAllocatedBytesForCurrentThread();
        World.RunFrames(100, 0.1f);
        // The counter covers the current thread alone, so tests on other threads do not disturb
        // it. The difference is taken before the assertion, which might allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

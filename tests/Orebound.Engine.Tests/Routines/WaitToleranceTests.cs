/*
 * Guards one-second waits against float rounding: frame times such as 1/60 do not add up to
 * exactly one second, yet the wait must end on the nominal frame. The component starts its routine
 * in Start and records how many frames passed before it woke.
 */
using System.Collections;
using Orebound.Engine.Routines;
using Xunit;

namespace Orebound.Engine.Tests.Routines;

public sealed class WaitToleranceTests
{
    private sealed class OneSecond : Component
    {
        public long WokeAtFrame = -1;

        protected override void Start() => StartRoutine(Body());

        private IEnumerator Body()
        {
            var started = Time.FrameCount;
            yield return new WaitForSeconds(1f);
            WokeAtFrame = Time.FrameCount - started;
        }
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(0.1f, 10)]
    [InlineData(1f / 60f, 60)]
    public void A_one_second_wait_ends_on_the_frame_that_completes_the_second(float frameTime, int frames)
    {
        using var world = new World(new WorldOptions { DataRoot = Path.Combine(Path.GetTempPath(), "ob-tol-" + Guid.NewGuid().ToString("N")), LogToFile = false, Seed = 1 });
        var obj = new SceneObject("Waiter");
        var waiter = obj.AddComponent<OneSecond>();
        world.Scenes.ActiveScene.Add(obj);
        // Start runs in the first frame, so a punctual wake needs frames + 1. The extra one lets a
        // wake that is one frame late show up as a number instead of -1.
        world.RunFrames(frames + 2, frameTime);
        Assert.Equal(frames, waiter.WokeAtFrame);
    }
}

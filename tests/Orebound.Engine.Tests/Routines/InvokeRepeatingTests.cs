/*
 * Checks calls repeated by method name, from InvokeRepeating until they are cancelled or their
 * object is destroyed. Each test gets a new Clock, spawned by the constructor, and counts how
 * often its Tick ran. RunFrames advances a quarter of a second a frame, so a delay or period of
 * one second is four frames.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Routines;

public sealed class InvokeRepeatingTests : TestWorld
{
    private sealed class Clock : Component
    {
        public int Ticks;

        // Reached only by name.
        private void Tick() => Ticks++;
    }

    private readonly Clock _clock = new();
    private readonly SceneObject _obj;

    public InvokeRepeatingTests() => _obj = Spawn("clock", _clock);

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    [InlineData(40, 10)]
    public void FirstCallAfterTheDelayThenOneEveryPeriod(int frames, int expectedTicks)
    {
        // Calls fall due at 1 s, 2 s and so on: 7 frames are 1.75 s and give one, 8 frames are 2 s
        // and give two.
        _clock.InvokeRepeating("Tick", 1f, 1f);

        RunFrames(frames);

        Assert.Equal(expectedTicks, _clock.Ticks);
    }

    [Fact]
    public void ALongFrameOwesEveryMissedCall()
    {
        _clock.InvokeRepeating("Tick", 0.1f, 0.1f);

        // The calls due at 0.1 s and 0.2 s both run in this one frame; the next is due at 0.3 s.
        World.RunFrame(0.25f);

        Assert.Equal(2, _clock.Ticks);
    }

    [Fact]
    public void CallsGoOnWhileTheObjectIsInactiveOrTheComponentDisabled()
    {
        _clock.InvokeRepeating("Tick", 1f, 1f);
        RunFrames(4);

        _obj.SetActive(false);
        RunFrames(4);
        Assert.Equal(2, _clock.Ticks);

        _obj.SetActive(true);
        _clock.Enabled = false;
        RunFrames(4);
        Assert.Equal(3, _clock.Ticks);
    }

    [Fact]
    public void CallsFollowScaledTime()
    {
        World.Time.TimeScale = 0f;
        RunFrames(4); // real time runs on, scaled time does not
        World.Time.TimeScale = 1f;
        // Begun after the pause, so the first call is due one scaled second from here, in the
        // fourth frame.
        _clock.InvokeRepeating("Tick", 1f, 1f);

        RunFrames(3);
        Assert.Equal(0, _clock.Ticks);
        RunFrames(1);
        Assert.Equal(1, _clock.Ticks);

        World.Time.TimeScale = 0f;
        RunFrames(20);
        Assert.Equal(1, _clock.Ticks);
    }

    [Fact]
    public void CallsEndWhenTheObjectIsDestroyed()
    {
        _clock.InvokeRepeating("Tick", 1f, 1f);
        RunFrames(4);

        Component.Destroy(_obj);
        // Three more calls would fall due in these frames if destruction did not end them.
        RunFrames(12);

        Assert.Equal(1, _clock.Ticks);
        Assert.False(_clock.IsInvoking("Tick"));
    }

    [Fact]
    public void CancelInvokeEndsTheCalls()
    {
        _clock.InvokeRepeating("Tick", 1f, 1f);
        Assert.True(_clock.IsInvoking("Tick"));
        RunFrames(4);

        _clock.CancelInvoke("Tick");
        RunFrames(8);

        Assert.Equal(1, _clock.Ticks);
        Assert.False(_clock.IsInvoking("Tick"));
    }

    [Fact]
    public void AnUnknownOperationNameIsRefusedWithItsName()
    {
        // The name is looked up during the call itself, so a wrong one fails here and not at the
        // first tick.
        var e = Assert.Throws<ArgumentException>(() => _clock.InvokeRepeating("Tock", 1f, 1f));

        Assert.Contains("Tock", e.Message, StringComparison.Ordinal);
    }
}

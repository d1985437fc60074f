using BenchmarkDotNet.Attributes;

namespace Orebound.Bench.Bonuses;

/// <summary>
/// One headless frame of a level with bonus pickups, against the empty level in the same run (the baseline). Idle
/// pickups (trigger volumes waiting for the player) must cost nothing per frame however many there are; a running
/// bonus costs its timer step, its panel's once-a-second count and a sound played every frame, and none of it
/// allocates. Each benchmark has its own world (one world runs at a time).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 6, iterationCount: 20)]
public class BonusFrameBenchmarks
{
    private BonusLevel _level = null!;

    private void Start(int idlePickups, bool running)
    {
        _level = new BonusLevel(idlePickups, running);
        _level.World.RunFrames(600, 1f / 60f); // past the starts, the popup's end and the first ticks
    }

    [GlobalSetup(Target = nameof(EmptyLevel))]
    public void SetupEmpty() => Start(0, running: false);

    [GlobalSetup(Target = nameof(IdlePickups2000))]
    public void SetupIdle() => Start(2000, running: false);

    [GlobalSetup(Target = nameof(RunningBonusWithSound))]
    public void SetupRunning() => Start(0, running: true);

    [GlobalSetup(Target = nameof(RunningAmongIdle2000))]
    public void SetupBoth() => Start(2000, running: true);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyLevel() => _level.Frame();

    [Benchmark]
    public void IdlePickups2000() => _level.Frame();

    [Benchmark]
    public void RunningBonusWithSound() => _level.Frame();

    [Benchmark]
    public void RunningAmongIdle2000() => _level.Frame();
}

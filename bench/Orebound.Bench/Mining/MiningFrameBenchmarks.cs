using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Orebound.Bench.Mining;

/// <summary>
/// One headless frame (game and engine work, no drawing) of the mining level: 3,000 blocks, 500 items lying about
/// or in flight, the miner walking the lanes and mining by itself, items dropping, flying in and being counted.
/// <see cref="BagFull"/>: the miner carries the limit of stone, so stone lies where it falls and only gold (unlimited,
/// not on the pile, spent every 5 s) is collected. Otherwise stone is collected too and a site following the miner
/// takes it off the pile as it comes: every unit then clones a model onto the pile and flies one off it.
/// The frame count per iteration is fixed, so every run walks the same stretch of the level.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 30000)]
public class MiningFrameBenchmarks
{
    private MiningLevel _level = null!;

    public enum Load
    {
        /// <summary>Stone at the carry limit: stone lies where it falls, gold is collected and spent.</summary>
        BagFull,

        /// <summary>Stone collected onto the pile while a site following the miner takes it off.</summary>
        Carrying,

        /// <summary>Carrying, plus 6 gold items thrown around the miner each frame: about 500 in the air or flying in.</summary>
        ItemShower,
    }

    [Params(Load.BagFull, Load.Carrying, Load.ItemShower)]
    public Load Scenario { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = new MiningLevel(bagFull: Scenario == Load.BagFull, thrownPerFrame: Scenario == Load.ItemShower ? 6 : 0);
        // Past the pooler's start, the first searches and bindings, and the first blocks broken.
        _level.World.RunFrames(1200, 1f / 60f);
        Console.WriteLine($"// after warm-up: {_level.Census()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// at the end: {_level.Census()}");
        _level.Dispose();
    }

    [Benchmark]
    public void Frame() => _level.World.RunFrame(1f / 60f);
}

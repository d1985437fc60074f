using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine.Physics;

namespace Orebound.Bench.Physics;

/// <summary>
/// The miner's search: a sphere overlap with about 10 hits among 5,000 blocks, against checking every collider
/// one by one (the baseline the broadphase must beat by far).
/// </summary>
[MemoryDiagnoser]
public class OverlapSphereBenchmarks
{
    // On a block's axis, between the two layers: the two blocks there and their eight side neighbours.
    private static readonly Vector3 Center = new(20f, 1f, 10f);
    private const float Radius = 0.7f;

    private MineLayout _mine = null!;
    private readonly Collider[] _buffer = new Collider[100];
    private LayerMask _mask;

    [GlobalSetup]
    public void Setup()
    {
        _mine = new MineLayout();
        _mask = LayerMask.FromLayer(MineLayout.BlockLayer);
        var hits = OverlapSphere();
        var brute = CheckEveryCollider();
        if (hits != brute || hits < 8 || hits > 14)
        {
            throw new InvalidOperationException($"The query should find about 10 blocks, the same both ways: grid {hits}, every collider {brute}.");
        }
        Console.WriteLine($"// sphere overlap hits: {hits} of {_mine.Blocks.Length} blocks");
    }

    [GlobalCleanup]
    public void Cleanup() => _mine.Dispose();

    [Benchmark]
    public int OverlapSphere() => _mine.Physics.OverlapSphereNonAlloc(Center, Radius, _buffer, _mask);

    [Benchmark(Baseline = true)]
    public int CheckEveryCollider()
    {
        var count = 0;
        var radiusSquared = Radius * Radius;
        foreach (var block in _mine.Blocks)
        {
            if (_mask.Contains(block.Layer) && Vector3.DistanceSquared(block.ClosestPoint(Center), Center) <= radiusSquared && count < _buffer.Length)
            {
                _buffer[count++] = block;
            }
        }
        return count;
    }
}

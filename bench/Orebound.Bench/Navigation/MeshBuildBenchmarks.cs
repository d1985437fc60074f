using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine.Navigation;

namespace Orebound.Bench.Navigation;

/// <summary>
/// The full build of the 100 × 100 level's mesh from its collected sources (a floor and its 2,574 blocks), against the
/// same build of the bare floor (the grid's own cost) and the collection of the sources from the colliders.
/// </summary>
[MemoryDiagnoser]
public class MeshBuildBenchmarks
{
    private NavLevel _level = null!;
    private readonly SurfaceBuilder _builder = new();
    private readonly NavSurface _surface = new();
    private NavMeshBuildSource[] _sources = null!;
    private NavMeshBuildSource[] _floorOnly = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new NavLevel();
        _sources = _level.Sources.ToArray();
        _floorOnly = _sources.Take(1).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Description = "full build, floor and 2,574 blocks (reused buffers)")]
    public int Build()
    {
        _builder.Build(_surface, NavLevel.Settings, _sources, NavLevel.Volume);
        return _surface.RectCount;
    }

    [Benchmark(Description = "full build as a first build (new mesh and buffers)")]
    public int FirstBuild()
    {
        var surface = new NavSurface();
        new SurfaceBuilder().Build(surface, NavLevel.Settings, _sources, NavLevel.Volume);
        return surface.RectCount;
    }

    [Benchmark(Description = "baseline: the bare floor")]
    public int BuildFloor()
    {
        _builder.Build(_surface, NavLevel.Settings, _floorOnly, NavLevel.Volume);
        return _surface.RectCount;
    }

    [Benchmark(Description = "collect the sources from the colliders")]
    public int Collect()
    {
        _level.Navigation.CollectSources(NavLevel.Volume, Orebound.Engine.Physics.LayerMask.FromLayer(NavLevel.BlockLayer), NavAreas.Walkable, null, _level.Sources);
        return _level.Sources.Count;
    }
}

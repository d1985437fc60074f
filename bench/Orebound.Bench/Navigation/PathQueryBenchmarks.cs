using BenchmarkDotNet.Attributes;
using Orebound.Engine.Navigation;

namespace Orebound.Bench.Navigation;

/// <summary>
/// Path queries on the 100 × 100 level (2,574 blocks; <see cref="NavLevel"/>): between 256 random pairs of reachable
/// points (one pair per call, in turn), against two baselines: the plain one, A* over the level's 1 m cells (what a
/// tile game does), and A* over the mesh's 0.25 m cells (what the mesh would cost without its rectangles); and to a
/// goal inside the walled pocket, with the component check against the search it saves (the whole reachable mesh
/// searched before giving up).
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    private NavLevel _level = null!;
    private NavSurface _surface = null!;
    private GridSearch _grid = null!;
    private BlockGridSearch _blocks = null!;
    private readonly NavMeshPath _path = new();
    private NavLocation[] _from = null!, _to = null!;
    private int _next;
    private NavLocation _border, _pocket;
    private float[] _costs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new NavLevel();
        _surface = _level.Data.Surface;
        _grid = new GridSearch(_surface);
        _blocks = new BlockGridSearch(NavLevel.Size, _level.Cells);
        _costs = new float[NavAreas.Count];
        Array.Fill(_costs, 1f);
        _from = new NavLocation[NavLevel.PairCount];
        _to = new NavLocation[NavLevel.PairCount];
        for (var i = 0; i < NavLevel.PairCount; i++)
        {
            _from[i] = _surface.Locate(_level.Pairs[i].From, NavAreas.AllAreas);
            _to[i] = _surface.Locate(_level.Pairs[i].To, NavAreas.AllAreas);
        }
        _border = _surface.Locate(NavLevel.Border, NavAreas.AllAreas);
        _pocket = _surface.Locate(NavLevel.InsidePocket, NavAreas.AllAreas);
        if (!_border.IsValid || !_pocket.IsValid || UnreachableGoal())
        {
            throw new InvalidOperationException("The pocket should be on the mesh and out of reach.");
        }
        Console.WriteLine($"// level: {_level.Blocks.Count} blocks on {NavLevel.Size} x {NavLevel.Size} m");
        Console.WriteLine($"// mesh: {_surface.CellCount} cells, {_surface.RectCount} rectangles, {_surface.PortalCount} portals, {_surface.ComponentCount} components");
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Description = "path query (snap both ends, A* over rectangles, funnel)")]
    public int PathQuery()
    {
        // The mask keeps the index within 0 to 255 even after the counter overflows to a negative
        // number: int.MinValue & 255 is 0.
        var (from, to) = _level.Pairs[_next++ & (NavLevel.PairCount - 1)];
        _level.Navigation.CalculatePath(from, to, NavAreas.AllAreas, _path);
        return _path.CornerCount;
    }

    [Benchmark(Description = "plain baseline: A* over the level's 1 m cells")]
    public float BlockGridPathQuery()
    {
        var (from, to) = _level.Pairs[_next++ & (NavLevel.PairCount - 1)];
        return _blocks.Search(from, to);
    }

    [Benchmark(Description = "baseline: A* over the mesh's 0.25 m cells")]
    public float GridPathQuery()
    {
        // Search takes raw points and locates both ends itself, so that work is timed here as it
        // is in PathQuery.
        var (from, to) = _level.Pairs[_next++ & (NavLevel.PairCount - 1)];
        return _grid.Search(from, to);
    }

    [Benchmark(Description = "unreachable goal (snap both ends, component check)")]
    public bool UnreachableQuery() => _level.Navigation.CalculatePath(NavLevel.Border, NavLevel.InsidePocket, NavAreas.AllAreas, _path);

    /// <summary>
    /// Starts from locations resolved in Setup, so unlike UnreachableQuery its time leaves out the
    /// snapping of both ends.
    /// </summary>
    [Benchmark(Description = "baseline: unreachable goal searched out without components")]
    public bool UnreachableGoal() => _surface.FindPath(_border, NavLevel.Border, _pocket, NavLevel.InsidePocket, NavAreas.AllAreas, _costs, _path, skipComponentCheck: true);
}

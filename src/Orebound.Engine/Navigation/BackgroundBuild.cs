using Orebound.Engine.Jobs;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// One builder of meshes off the main thread, with what an update builds from: the builder's work buffers, its own
/// copy of the sources (grown as a level's sources grow, never shrunk), the mesh it builds into and its job, started
/// anew for each update. Builders are kept between updates, so an update of a level allocates nothing once their
/// buffers have grown to the level.
/// </summary>
internal sealed class BackgroundBuild
{
    private readonly SurfaceBuilder _builder = new();
    private NavMeshBuildSource[] _sources = Array.Empty<NavMeshBuildSource>();
    private int _count;
    private NavSurface? _surface;
    private NavMeshBuildSettings _settings;
    private Bounds _bounds;
    private Action<NavMeshBuildOperation>? _hook;
    private NavMeshBuildOperation? _operation;

    public BackgroundBuild(BackgroundJobs jobs) => Job = jobs.Repeating(Run);

    public RepeatingJob<NavSurface> Job { get; }

    /// <summary>The mesh the update prepared builds into.</summary>
    public NavSurface? Surface => _surface;

    /// <summary>Takes a copy of <paramref name="sources"/>, in the mesh's own frame, and what else the build needs; the job is started next.</summary>
    public void Prepare(NavMeshBuildOperation operation, NavSurface surface, in NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds, Action<NavMeshBuildOperation>? hook)
    {
        _operation = operation;
        _surface = surface;
        _settings = settings;
        _bounds = bounds;
        _hook = hook;
        _count = SourceCopy.Take(operation.Data, sources, ref _sources);
    }

    private NavSurface Run()
    {
        try
        {
            _hook?.Invoke(_operation!);
            _builder.Build(_surface!, _settings, _sources.AsSpan(0, _count), _bounds);
            return _surface!;
        }
        finally
        {
            // The copy holds colliders: a level left must not stay alive in an idle builder (cleared here, off the frame).
            Array.Clear(_sources, 0, _count);
        }
    }

    /// <summary>Lets go of the last update once it is taken in.</summary>
    public void Release()
    {
        _count = 0;
        _operation = null;
        _surface = null;
        _hook = null;
    }
}

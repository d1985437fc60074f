using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Builds a planner's own mesh (one no agent walks on) on the thread pool beside the one in use, and swaps it in when
/// its owner takes it: a build costs the frame only the copy of its sources. The owner picks the frame a build is
/// taken in (<see cref="TakeInto"/> waits for it if it is not done), so what a planner does comes out the same however
/// fast the machine builds. Not one of the world's jobs: a recording keeps only the game's own. Its buffers (the
/// source copy, the builder's, the spare mesh) grow and never shrink: a planner rebuilding all game long allocates
/// nothing once they have grown to its level.
/// </summary>
public sealed class PlannerMeshBuild : IThreadPoolWorkItem
{
    private readonly SurfaceBuilder _builder = new();
    private readonly ManualResetEventSlim _done = new(initialState: true);
    private NavMeshBuildSource[] _sources = Array.Empty<NavMeshBuildSource>();
    private int _count;
    private NavSurface _spare = new();
    private NavMeshBuildSettings _settings;
    private Bounds _bounds;
    private Exception? _error;

    // The event a wait blocks on is otherwise made the first time one blocks: in the middle of play, on a busy machine.
    public PlannerMeshBuild() => _ = _done.WaitHandle;

    /// <summary>True from <see cref="Start"/> until the build is taken in or dropped.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The bounds of the build started last.</summary>
    public Bounds Bounds => _bounds;

    /// <summary>
    /// Starts building, within <paramref name="bounds"/>, from <paramref name="sources"/> as they are now (the list may
    /// change once this returns), for a mesh placed at the origin. A build started and not taken is dropped.
    /// </summary>
    public void Start(in NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
        => Start(settings, sources, Array.Empty<NavMeshBuildSource>(), bounds);

    /// <summary>Starts building from <paramref name="sources"/> and <paramref name="more"/> (a planner's own additions, say) together.</summary>
    public void Start(in NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, IReadOnlyList<NavMeshBuildSource> more, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(more);
        _done.Wait();
        _count = sources.Count + more.Count;
        NavSurface.Grow(ref _sources, _count);
        for (var i = 0; i < sources.Count; i++)
        {
            _sources[i] = sources[i];
            _sources[i].Component = null; // the builder reads shapes only: no collider is touched off the main thread
        }
        for (var i = 0; i < more.Count; i++)
        {
            _sources[sources.Count + i] = more[i];
            _sources[sources.Count + i].Component = null;
        }
        _settings = settings;
        _bounds = bounds;
        _error = null;
        IsStarted = true;
        _done.Reset();
#pragma warning disable RS0030 // seen done only when its owner takes it, at a frame of its choosing, waiting if need be
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
#pragma warning restore RS0030
    }

    /// <summary>Waits for the build started and swaps it into <paramref name="data"/>; the mesh it replaces is the next build's.</summary>
    public void TakeInto(NavigationWorld navigation, NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        ArgumentNullException.ThrowIfNull(data);
        if (!IsStarted)
        {
            throw new InvalidOperationException($"No build of '{data.Name}' was started.");
        }
        _done.Wait();
        IsStarted = false;
        if (_error != null)
        {
            throw new InvalidOperationException($"The build of '{data.Name}' failed: {_error.Message}", _error);
        }
        _spare = navigation.SwapIn(data, _spare, _bounds);
    }

    /// <summary>Waits for a build started and drops it.</summary>
    public void Drop()
    {
        _done.Wait();
        IsStarted = false;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            _builder.Build(_spare, _settings, _sources.AsSpan(0, _count), _bounds);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _error = e;
        }
        finally
        {
            _done.Set();
        }
    }
}

using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

public sealed partial class NavigationWorld
{
    private readonly SurfaceBuilder _mainBuilder = new();
    private NavMeshBuildSource[] _mainSources = Array.Empty<NavMeshBuildSource>();
    private readonly Stack<BackgroundBuild> _idleBuilds = new();
    private readonly Stack<NavSurface> _spareSurfaces = new();
    private readonly List<NavSurface> _retired = new();
    private readonly List<NavMeshBuildOperation> _updates = new();
    private readonly List<NavMeshBuildOperation> _waiting = new();
    private readonly List<Collider> _collectScratch = new();
    private int _nextSequence = 1;
    private bool _disposed;

    /// <summary>Asynchronous updates started so far (for tests and diagnostics).</summary>
    public int UpdatesStarted { get; private set; }

    /// <summary>
    /// Builds of one mesh that run at once at most. An update started beyond them waits for one to end, and a newer
    /// one takes its place (the one it replaces is done, overtaken): a mesh updated faster than it builds keeps a
    /// few builders busy, not one more per update, each with buffers the size of the level.
    /// </summary>
    public const int BuildsPerMesh = 2;

    /// <summary>Asynchronous updates still building or waiting to.</summary>
    public int UpdatesRunning => _updates.Count + _waiting.Count;

    /// <summary>Meshes swapped out that agents still stand on (kept until the last has moved onto the new one).</summary>
    internal int RetiredCount => _retired.Count;

    /// <summary>Runs on the background thread before each asynchronous build (tests hold builds back with it).</summary>
    internal Action<NavMeshBuildOperation>? BeforeBackgroundBuild;

    /// <summary>
    /// Fills <paramref name="results"/> (replacing what it held) with a source for every solid collider on
    /// <paramref name="mask"/> that touches <paramref name="bounds"/>, in the physics' stable order, with area
    /// <paramref name="defaultArea"/> unless a markup says otherwise. Trigger volumes are not geometry.
    /// </summary>
    public void CollectSources(Bounds bounds, LayerMask mask, int defaultArea, List<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SourceCollector.Collect(_world.Get<PhysicsWorld>(), bounds, mask, defaultArea, markups, results, _collectScratch);
    }

    /// <summary>Builds a mesh now, on this thread, from the sources inside <paramref name="bounds"/>, placed at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var data = new NavMeshData { Name = "NavMeshData" };
        data.Place(position, rotation);
        BuildOnThisThread(data, settings, sources, bounds);
        data.SourceBounds = bounds;
        ReportWarning(data.Surface);
        return data;
    }

    /// <summary>
    /// Builds <paramref name="data"/> again now, on this thread, from the sources as they are, into the mesh it
    /// already holds: its buffers are reused, so a planner that rebuilds often allocates almost nothing. Only for a
    /// mesh no agent walks on (a planner's own, in a navigation world of its own): agents hold places on theirs.
    /// </summary>
    public void RebuildNavMeshData(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        if (Agents.AnyOn(data))
        {
            throw new InvalidOperationException($"Agents walk on '{data.Name}': update it in the background instead.");
        }
        BuildOnThisThread(data, settings, sources, bounds);
        data.Surface.ResetSearch();
        data.SourceBounds = bounds;
        data.Revision++;
        ReportWarning(data.Surface);
    }

    /// <summary>
    /// Puts <paramref name="built"/>, built beside it from the sources inside <paramref name="bounds"/>, in place of
    /// <paramref name="data"/>'s mesh; returns the mesh it replaced, for the next build. Only for a mesh no agent walks on.
    /// </summary>
    internal NavSurface SwapIn(NavMeshData data, NavSurface built, Bounds bounds)
    {
        if (Agents.AnyOn(data))
        {
            throw new InvalidOperationException($"Agents walk on '{data.Name}': update it in the background instead.");
        }
        var old = data.Surface;
        data.Surface = built;
        built.ResetSearch();
        data.SourceBounds = bounds;
        data.Revision++;
        ReportWarning(built);
        return old;
    }

    private void BuildOnThisThread(NavMeshData data, in NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        var count = SourceCopy.Take(data, sources, ref _mainSources);
        try
        {
            _mainBuilder.Build(data.Surface, settings, _mainSources.AsSpan(0, count), bounds);
        }
        finally
        {
            Array.Clear(_mainSources, 0, count); // the copy holds colliders; a level left must not stay alive in it
        }
    }

    /// <summary>
    /// Starts rebuilding <paramref name="data"/> off the main thread from the sources as they are now; the frame's
    /// poll swaps the new mesh in when it is done. Several may run at once: the newest started wins. An operation of
    /// an earlier update that is done may be handed back as <paramref name="reuse"/> and is then this update's, so a
    /// mesh kept up to date all game long allocates nothing per update.
    /// </summary>
    public NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds, NavMeshBuildOperation? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var operation = reuse is { IsDone: true } ? reuse.Rearm(data, _nextSequence++) : new NavMeshBuildOperation(data, _nextSequence++);
        UpdatesStarted++;
        if (BuildsOf(data) >= BuildsPerMesh)
        {
            Wait(operation, settings, sources, bounds);
            return operation;
        }
        var build = _idleBuilds.Count > 0 ? _idleBuilds.Pop() : new BackgroundBuild(_world.Jobs);
        var surface = _spareSurfaces.Count > 0 ? _spareSurfaces.Pop() : new NavSurface();
        build.Prepare(operation, surface, settings, sources, bounds, BeforeBackgroundBuild);
        operation.Build = build;
        operation.Work = build.Job;
        Begin(operation);
        return operation;
    }

    private void Begin(NavMeshBuildOperation operation)
    {
        // A job, so the frame a new mesh arrives in is the same in a replay as in the run it recorded.
        _world.Jobs.Start(operation.Build!.Job, operation.Data.JobName);
        _updates.Add(operation);
    }

    private int BuildsOf(NavMeshData data)
    {
        var count = 0;
        foreach (var update in _updates)
        {
            count += update.Data == data ? 1 : 0;
        }
        return count;
    }

    /// <summary>Holds <paramref name="operation"/> back until a build of its mesh ends, in the place of the one waiting (now overtaken).</summary>
    private void Wait(NavMeshBuildOperation operation, in NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        var data = operation.Data;
        var index = WaitingFor(data);
        BackgroundBuild build;
        NavSurface surface;
        if (index >= 0)
        {
            var overtaken = _waiting[index];
            build = overtaken.Build!;
            surface = build.Surface!;
            overtaken.Build = null;
            overtaken.Work = null;
            overtaken.WasOvertaken = true;
            overtaken.IsDone = true;
            _waiting[index] = operation;
        }
        else
        {
            build = _idleBuilds.Count > 0 ? _idleBuilds.Pop() : new BackgroundBuild(_world.Jobs);
            surface = _spareSurfaces.Count > 0 ? _spareSurfaces.Pop() : new NavSurface();
            _waiting.Add(operation);
        }
        build.Prepare(operation, surface, settings, sources, bounds, BeforeBackgroundBuild);
        operation.Build = build;
        operation.Work = build.Job;
    }

    /// <summary>A build of <paramref name="data"/> ended: the update waiting for it starts.</summary>
    private void StartWaiting(NavMeshData data)
    {
        var index = WaitingFor(data);
        if (index >= 0)
        {
            var operation = _waiting[index];
            _waiting.RemoveAt(index);
            Begin(operation);
        }
    }

    private int WaitingFor(NavMeshData data)
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Data == data)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Swaps in what finished since the last frame, oldest first.</summary>
    private void PollUpdates()
    {
        for (var i = 0; i < _updates.Count; i++)
        {
            var operation = _updates[i];
            if (!operation.Build!.Job.IsDone)
            {
                continue;
            }
            _updates.RemoveAt(i--);
            Finish(operation);
            StartWaiting(operation.Data);
        }
    }

    private void Finish(NavMeshBuildOperation operation)
    {
        var data = operation.Data;
        var build = operation.Build!;
        var work = build.Job;
        build.Release();
        _idleBuilds.Push(build);
        operation.Build = null;
        if (work.Error != null)
        {
            var reason = work.Error.Message;
            operation.Error = reason;
            _world.Log.Error($"Navigation: the update of '{data.Name}' failed and the mesh stays as it was: {reason}");
        }
        else if (operation.Sequence < data.AppliedSequence)
        {
            operation.WasOvertaken = true;
            _spareSurfaces.Push(work.Result);
        }
        else
        {
            var old = data.Surface;
            data.Surface = work.Result;
            data.AppliedSequence = operation.Sequence;
            data.Revision++;
            ReportWarning(data.Surface);
            Version++;
            Agents.MeshesChanged(data);
            Retire(old);
        }
        operation.IsDone = true;
    }

    /// <summary>A mesh swapped out is reused for the next build once no agent stands on it any more.</summary>
    private void Retire(NavSurface surface)
    {
        if (surface.Users > 0)
        {
            _retired.Add(surface);
            return;
        }
        surface.ResetSearch();
        _spareSurfaces.Push(surface);
    }

    /// <summary>The last agent left <paramref name="surface"/>.</summary>
    internal void SurfaceLeft(NavSurface surface)
    {
        var i = _retired.IndexOf(surface);
        if (i >= 0)
        {
            _retired.RemoveAt(i);
            surface.ResetSearch();
            _spareSurfaces.Push(surface);
        }
    }

    private void ReportWarning(NavSurface surface)
    {
        if (surface.Warning != null)
        {
            _world.Log.Warning($"Navigation: {surface.Warning}.");
        }
    }

    public void Dispose()
    {
        // Builds still running finish on their own; nothing waits for them and their results are dropped.
        _disposed = true;
        _updates.Clear();
        _waiting.Clear();
    }
}

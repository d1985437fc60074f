using System.Buffers;
using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

public sealed partial class NavigationWorld
{
    private readonly SurfaceBuilder _mainBuilder = new();
    private readonly Stack<SurfaceBuilder> _idleBuilders = new();
    private readonly Stack<NavSurface> _spareSurfaces = new();
    private readonly List<NavSurface> _retired = new();
    private readonly List<NavMeshBuildOperation> _updates = new();
    private readonly List<Collider> _collectScratch = new();
    private int _nextSequence = 1;
    private bool _disposed;

    /// <summary>Asynchronous updates started so far (for tests and diagnostics).</summary>
    public int UpdatesStarted { get; private set; }

    /// <summary>Asynchronous updates still building.</summary>
    public int UpdatesRunning => _updates.Count;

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
        var snapshot = Snapshot(data, sources, out var count);
        try
        {
            _mainBuilder.Build(data.Surface, settings, snapshot.AsSpan(0, count), bounds);
        }
        finally
        {
            ArrayPool<NavMeshBuildSource>.Shared.Return(snapshot, clearArray: true);
        }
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
        var snapshot = Snapshot(data, sources, out var count);
        try
        {
            _mainBuilder.Build(data.Surface, settings, snapshot.AsSpan(0, count), bounds);
        }
        finally
        {
            ArrayPool<NavMeshBuildSource>.Shared.Return(snapshot, clearArray: true);
        }
        data.Surface.ResetSearch();
        data.SourceBounds = bounds;
        data.Revision++;
        ReportWarning(data.Surface);
    }

    /// <summary>
    /// Starts rebuilding <paramref name="data"/> off the main thread from the sources as they are now; the frame's
    /// poll swaps the new mesh in when it is done. Several may run at once: the newest started wins.
    /// </summary>
    public NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var operation = new NavMeshBuildOperation(data, _nextSequence++);
        var snapshot = Snapshot(data, sources, out var count);
        var builder = _idleBuilders.Count > 0 ? _idleBuilders.Pop() : new SurfaceBuilder();
        var surface = _spareSurfaces.Count > 0 ? _spareSurfaces.Pop() : new NavSurface();
        var hook = BeforeBackgroundBuild;
        operation.Snapshot = snapshot;
        operation.Builder = builder;
        // A job, so the frame a new mesh arrives in is the same in a replay as in the run it recorded.
        operation.Work = _world.Jobs.Run($"navigation mesh '{data.Name}'", () =>
        {
            hook?.Invoke(operation);
            builder.Build(surface, settings, snapshot.AsSpan(0, count), bounds);
            return surface;
        });
        _updates.Add(operation);
        UpdatesStarted++;
        return operation;
    }

    /// <summary>Copies the sources, moved into the mesh's own frame when it is placed elsewhere.</summary>
    private static NavMeshBuildSource[] Snapshot(NavMeshData data, IReadOnlyList<NavMeshBuildSource> sources, out int count)
    {
        count = sources.Count;
        var copy = ArrayPool<NavMeshBuildSource>.Shared.Rent(Math.Max(1, count));
        var toLocal = data.WorldToLocal;
        for (var i = 0; i < count; i++)
        {
            copy[i] = sources[i];
            if (!data.IsIdentity)
            {
                copy[i].Transform *= toLocal;
            }
        }
        return copy;
    }

    /// <summary>Swaps in what finished since the last frame, oldest first.</summary>
    private void PollUpdates()
    {
        for (var i = 0; i < _updates.Count; i++)
        {
            var operation = _updates[i];
            if (!operation.Work!.IsDone)
            {
                continue;
            }
            _updates.RemoveAt(i--);
            Finish(operation);
        }
    }

    private void Finish(NavMeshBuildOperation operation)
    {
        var data = operation.Data;
        var work = operation.Work!;
        ArrayPool<NavMeshBuildSource>.Shared.Return(operation.Snapshot!);
        operation.Snapshot = null;
        _idleBuilders.Push(operation.Builder!);
        operation.Builder = null;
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
    }
}

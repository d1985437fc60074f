using Orebound.Engine.Routines;

namespace Orebound.Engine.Navigation;

/// <summary>
/// An asynchronous update of a mesh. The build runs off the main thread on the sources as they were when it started;
/// the navigation world polls it once a frame and, when the build is finished, swaps the new mesh in and marks the
/// operation done. A frame never waits for it. A routine can wait for it: <c>yield return operation;</c>.
/// </summary>
public sealed class NavMeshBuildOperation : IAwaitable
{
    internal NavMeshBuildOperation(NavMeshData data, int sequence)
    {
        Data = data;
        Sequence = sequence;
    }

    public NavMeshData Data { get; private set; }

    /// <summary>True once the result is in (or the update failed, or was overtaken by a newer one).</summary>
    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the update failed, or null. A failed update leaves the mesh as it was.</summary>
    public string? Error { get; internal set; }

    /// <summary>True when a newer update of the same mesh finished first, so this result was dropped.</summary>
    public bool WasOvertaken { get; internal set; }

    internal int Sequence { get; private set; }

    /// <summary>The builder working on it, until it is taken in.</summary>
    internal BackgroundBuild? Build;

    /// <summary>The background job of its build (for tests to wait on while it runs).</summary>
    internal Jobs.BackgroundJob? Work;

    /// <summary>A done operation handed back for a new update: it is that update's from now on.</summary>
    internal NavMeshBuildOperation Rearm(NavMeshData data, int sequence)
    {
        Data = data;
        Sequence = sequence;
        IsDone = false;
        Error = null;
        WasOvertaken = false;
        return this;
    }
}

using System.Collections;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Routines;

namespace Game.AISystem;

/// <summary>
/// The refresher's routine of one update: it starts the background update of the mesh, then waits a frame at a time
/// until it is done. Kept with its routine handle and its last operation, which the next update it starts takes
/// again, so keeping a level's mesh up to date all game long allocates nothing.
/// </summary>
internal sealed class MeshUpdateWatch : IEnumerator
{
    private readonly NavMeshRefresher _refresher;
    private NavMeshBuildOperation? _operation;
    private bool _started;

    public MeshUpdateWatch(NavMeshRefresher refresher, Routine run)
    {
        _refresher = refresher;
        Run = run;
    }

    /// <summary>The routine it runs on.</summary>
    public Routine Run { get; set; }

    public object? Current => null;

    public MeshUpdateWatch Arm()
    {
        _started = false;
        return this;
    }

    public bool MoveNext()
    {
        if (!_started)
        {
            _started = true;
            _operation = _refresher.StartUpdate(_operation);
            if (_operation == null)
            {
                return false;
            }
        }
        return !_operation!.IsDone;
    }

    public void Reset() => _started = false;
}

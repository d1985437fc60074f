using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh of its agent type: give it a destination and it finds a path, speeds
/// up (<see cref="Acceleration"/>) to <see cref="Speed"/>, follows the path's corners turning to face where it goes
/// (<see cref="AngularSpeed"/>), brakes and stops <see cref="StoppingDistance"/> short of the end. It stands on the
/// floor the mesh was built from and keeps a little apart from other agents (<see cref="Radius"/>), so a crowd
/// sent to one point gathers round it instead of collapsing onto it.
/// </summary>
/// <remarks>
/// The destination is taken at once: <see cref="Destination"/> reads back the point of the mesh nearest to the one
/// asked for, and a destination in a part of the mesh the agent has no way into is refused at once
/// (<see cref="PathStatus"/> invalid, the agent stands). The path itself is found in the frame's navigation step,
/// a few agents per frame; until then <see cref="PathPending"/> is true and the agent keeps its old path. Moving the
/// object from outside (placing it, a spawn) puts the agent on the mesh point nearest to where it was put. Agents
/// that stand still cost nothing per frame.
/// </remarks>
public sealed partial class NavAgent : Component, IReportsToTriggers, ITransformWatcher
{
    /// <summary>The agent type: the agent walks on meshes built with the settings of this id.</summary>
    public int AgentTypeID;

    /// <summary>Top speed, units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>How fast the velocity changes, units per second squared (speeding up, braking, changing direction).</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Slows down before the end of the path so as to stop there instead of running past it.</summary>
    public bool AutoBraking = true;

    /// <summary>How far other agents are kept from this one's centre.</summary>
    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>The object's pivot stands this high above the mesh.</summary>
    public float BaseOffset;

    /// <summary>The area types the agent walks on, one bit per area.</summary>
    public int AreaMask = NavAreas.AllAreas;

    /// <summary>How strongly the agent steps aside from agents it touches; 0 lets it walk through them.</summary>
    public float SeparationWeight = 1f;

    /// <summary>The agent moves its object; off, it only works out where it would go.</summary>
    public bool UpdatePosition = true;

    /// <summary>The agent turns its object to face where it goes.</summary>
    public bool UpdateRotation = true;

    private NavigationWorld? _navigation;
    private readonly NavMeshPath _path = new();
    private float[] _remainingAfter = new float[16];
    private NavMeshPath? _worldPath;

    // Where the agent stands: the mesh, the version of it (the agent moves onto a rebuilt one a little later), the
    // cell and the point in the mesh's own frame.
    internal NavMeshData? Data;
    private NavSurface? _surface;
    private NavLocation _at = NavLocation.None;
    private Vector3 _local;
    private Vector3 _world;
    private bool _onMesh;

    private Vector3 _velocity;
    private bool _stopped;
    private bool _hasDestination;
    private Vector3 _requested;
    private bool _accepted;
    private Vector3 _acceptedWorld;
    private NavLocation _goalAt = NavLocation.None;
    private Vector3 _goalLocal;
    private NavSurface? _pathSurface;
    private int _corner;
    private bool _pathPending;
    private bool _arrived;
    private NavSurface? _goalSurface;

    private bool _relocate = true;
    private bool _fromTransform = true;
    private bool _meshChanged;
    private bool _meshSwapped;
    private bool _writing;
    private bool _poseChanged;

    // The roster's bookkeeping.
    internal int RosterIndex = -1, AwakeIndex = -1, Serial;
    internal bool QueuedUrgent, QueuedRefresh;
    internal long GridKey;
    internal bool InGrid;
    internal NavAgent? GridPrevious, GridNext;

    // ---- What game code reads and sets. ----

    /// <summary>
    /// The destination the agent accepted: the point of the mesh nearest to the one asked for. Without a destination,
    /// where the agent stands; off every mesh, a point at infinity. Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 Destination
    {
        get
        {
            if (_accepted)
            {
                return _acceptedWorld;
            }
            return EnsureOnMesh() ? _world : new Vector3(float.PositiveInfinity);
        }
        set => SetDestination(value);
    }

    /// <summary>The point last asked for, before it was moved onto the mesh.</summary>
    public Vector3 RequestedDestination => _requested;

    /// <summary>The agent's velocity over the ground, units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = new Vector3(value.X, 0f, value.Z);
            WakeUp();
        }
    }

    /// <summary>While set, the agent brakes to a stop and stands, keeping its path and destination.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            WakeUp();
        }
    }

    public bool HasPath => _path.Status == NavMeshPathStatus.PathComplete && _path.CornerCount > 0;

    /// <summary>A path has been asked for and not found yet (after a change of the mesh, the old one is walked meanwhile).</summary>
    public bool PathPending => _pathPending;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>True when the agent stands on a mesh of its type.</summary>
    public bool IsOnNavMesh => EnsureOnMesh();

    /// <summary>The distance left along the path; infinite while a first path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return _pathPending ? float.PositiveInfinity : 0f;
            }
            var corners = _path.Corners;
            var i = Math.Min(_corner, corners.Length - 1);
            return FlatDistance(_local, corners[i]) + _remainingAfter[i];
        }
    }

    /// <summary>The corner the agent is heading for now, or where it stands.</summary>
    public Vector3 SteeringTarget => HasPath && Data != null ? Data.ToWorld(_path.Corners[Math.Min(_corner, _path.CornerCount - 1)]) : _world;

    /// <summary>True once the agent has reached the end of its path (within <see cref="StoppingDistance"/>, or at the edge of a crowd there).</summary>
    public bool HasArrived => HasPath && _arrived;

    /// <summary>The current path in world space (start, corners, destination).</summary>
    public NavMeshPath Path
    {
        get
        {
            if (Data == null || Data.IsIdentity)
            {
                return _path;
            }
            _worldPath ??= new NavMeshPath();
            _worldPath.CopyFrom(_path);
            _worldPath.ToWorld(Data);
            return _worldPath;
        }
    }

    /// <summary>
    /// Asks the agent to walk to <paramref name="target"/>. True when the destination was accepted: the agent stands
    /// on a mesh and a point of it near the target was found (<see cref="Destination"/>). An accepted destination the
    /// agent cannot reach leaves it standing with an invalid path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _requested = target;
        _hasDestination = true;
        if (!IsActiveAndEnabled || !EnsureOnMesh())
        {
            _accepted = false;
            ClearPath();
            return false;
        }
        return Accept(force: false);
    }

    /// <summary>Forgets the destination and the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _accepted = false;
        ClearPath();
        WakeUp();
    }

    /// <summary>Puts the agent on the mesh point nearest <paramref name="position"/> at once, standing still; a destination it had is walked to from there.</summary>
    public bool Warp(Vector3 position)
    {
        _velocity = Vector3.Zero;
        if (!Relocate(position))
        {
            return false;
        }
        WriteTransform();
        if (_hasDestination)
        {
            Accept(force: true);
        }
        WakeUp();
        return true;
    }

    // ---- Lifecycle. ----

    protected override void Awake() => World.Get<PhysicsWorld>().RefreshReporting(SceneObject);

    protected override void OnDestroy() => World.Get<PhysicsWorld>().RefreshReporting(SceneObject, leaving: this);

    protected override void OnEnable()
    {
        _navigation = World.Get<NavigationWorld>();
        _relocate = true;
        _fromTransform = true;
        Transform.AddWatcher(this);
        _ = Transform.Position; // read the pose, so its next change is heard
        _navigation.Agents.Add(this);
    }

    protected override void OnDisable()
    {
        Transform.RemoveWatcher(this);
        _navigation?.Agents.Remove(this);
        _velocity = Vector3.Zero;
        _hasDestination = false;
        _accepted = false;
        ClearPath();
        Data = null;
        StandOn(null);
        _onMesh = false;
    }

    void ITransformWatcher.WorldPoseChanged()
    {
        if (_writing)
        {
            return;
        }
        _poseChanged = true;
        WakeUp();
    }

    /// <summary>Meshes were added or removed: the agent looks for where it stands again.</summary>
    internal void MeshChanged() => _meshChanged = true;

    /// <summary>The mesh it stands on was rebuilt in place: it moves onto the new one when the roster gets to it.</summary>
    internal void MeshSwapped() => _meshSwapped = true;

    /// <summary>Moves onto the rebuilt mesh now, if it has not yet (the roster's queue calls it).</summary>
    internal void MoveOntoRebuiltMesh()
    {
        if (_meshSwapped && RosterIndex >= 0)
        {
            EnsureOnMesh();
        }
    }

    private void StandOn(NavSurface? surface)
    {
        if (surface == _surface)
        {
            return;
        }
        var old = _surface;
        _surface = surface;
        if (surface != null)
        {
            surface.Users++;
        }
        if (old != null && --old.Users == 0)
        {
            _navigation?.SurfaceLeft(old);
        }
    }

    internal void WakeByNeighbour() => WakeUp();

    private void WakeUp()
    {
        if (RosterIndex >= 0)
        {
            _navigation!.Agents.Wake(this);
        }
    }
}

using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>
/// A built navigation mesh for one agent type, placed in the world. Agents walk on it once it is added to the
/// navigation world (<see cref="NavMesh.AddNavMeshData"/>). An asynchronous update builds a new mesh beside it and
/// swaps it in when done, so the data object stays the same for everyone who holds it. An asset of this type in the
/// scene data starts empty.
/// </summary>
public sealed class NavMeshData : SharedAsset
{
    internal NavSurface Surface = new();

    /// <summary>The newest update whose result is in (older ones that finish later are dropped).</summary>
    internal int AppliedSequence;

    /// <summary>Counts the meshes swapped in, so holders of a location on the old one know to look again.</summary>
    internal int Revision;

    private bool _identity = true;

    /// <summary>Where the mesh is placed: its own frame's origin in the world.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The turn of the mesh's own frame in the world; its up axis is the walking up.</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>The volume the mesh was built from, in its own frame.</summary>
    public Bounds SourceBounds { get; internal set; }

    public int AgentTypeID => Surface.Settings.AgentTypeID;

    public NavMeshBuildSettings Settings => Surface.Settings;

    /// <summary>Rectangles of the current mesh (zero for an empty one).</summary>
    public int RectangleCount => Surface.RectCount;

    /// <summary>Separate walkable regions of the current mesh: no path joins two of them.</summary>
    public int ComponentCount => Surface.ComponentCount;

    internal void Place(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        _identity = position == Vector3.Zero && Rotation == Quaternion.Identity;
    }

    internal Vector3 ToLocal(Vector3 world) => _identity ? world : Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));

    internal Vector3 ToWorld(Vector3 local) => _identity ? local : Vector3.Transform(local, Rotation) + Position;

    internal Vector3 DirectionToWorld(Vector3 local) => _identity ? local : Vector3.Transform(local, Rotation);

    internal Matrix4x4 WorldToLocal => _identity ? Matrix4x4.Identity
        : Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));

    internal bool IsIdentity => _identity;

    private string? _jobName;
    private string? _jobNameFor;

    /// <summary>What its background updates are called (made once per name, not per update).</summary>
    internal string JobName
    {
        get
        {
            if (_jobName == null || !ReferenceEquals(_jobNameFor, Name))
            {
                _jobNameFor = Name;
                _jobName = $"navigation mesh '{Name}'";
            }
            return _jobName;
        }
    }
}

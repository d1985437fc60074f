namespace Orebound.Engine.Navigation;

/// <summary>The registration of a mesh with the navigation world; <see cref="Remove"/> takes it out again.</summary>
public readonly struct NavMeshDataInstance : IEquatable<NavMeshDataInstance>
{
    private readonly NavigationWorld? _world;
    private readonly int _id;

    internal NavMeshDataInstance(NavigationWorld world, int id)
    {
        _world = world;
        _id = id;
    }

    internal int Id => _id;

    /// <summary>True while the mesh is registered under this handle.</summary>
    public bool Valid => _world != null && _world.IsRegistered(_id);

    /// <summary>The registered mesh, or null once removed.</summary>
    public NavMeshData? Data => _world?.DataOf(_id);

    /// <summary>Takes the mesh out of the navigation world; nothing happens for a handle no longer valid.</summary>
    public void Remove() => _world?.Remove(_id);

    public bool Equals(NavMeshDataInstance other) => _world == other._world && _id == other._id;

    public override bool Equals(object? obj) => obj is NavMeshDataInstance other && Equals(other);

    public override int GetHashCode() => _id;

    public static bool operator ==(NavMeshDataInstance left, NavMeshDataInstance right) => left.Equals(right);

    public static bool operator !=(NavMeshDataInstance left, NavMeshDataInstance right) => !left.Equals(right);
}

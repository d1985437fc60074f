namespace Orebound.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,

    /// <summary>No path: the destination is in a part of the mesh the start has no way into, or off every mesh.</summary>
    PathInvalid,
}

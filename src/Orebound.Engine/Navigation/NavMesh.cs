using System.Numerics;

namespace Orebound.Engine.Navigation;

/// <summary>The current world's navigation meshes, for game code: <c>NavMesh.AddNavMeshData(data)</c>. See <see cref="NavigationWorld"/>.</summary>
public static class NavMesh
{
    private static NavigationWorld Navigation => World.Current.Get<NavigationWorld>();

    /// <inheritdoc cref="NavigationWorld.GetSettingsByID"/>
    public static NavMeshBuildSettings GetSettingsByID(int agentTypeId) => Navigation.GetSettingsByID(agentTypeId);

    /// <inheritdoc cref="NavigationWorld.AddNavMeshData"/>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => Navigation.AddNavMeshData(data);

    /// <summary>Takes the mesh of a registration out of the navigation world.</summary>
    public static void RemoveNavMeshData(NavMeshDataInstance instance) => instance.Remove();

    /// <inheritdoc cref="NavigationWorld.RemoveAllNavMeshData"/>
    public static void RemoveAllNavMeshData() => Navigation.RemoveAllNavMeshData();

    /// <inheritdoc cref="NavigationWorld.SamplePosition"/>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = NavAreas.AllAreas, int agentTypeId = 0)
        => Navigation.SamplePosition(point, out hit, maxDistance, areaMask, agentTypeId);

    /// <inheritdoc cref="NavigationWorld.CalculatePath"/>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path, int agentTypeId = 0)
        => Navigation.CalculatePath(source, target, areaMask, path, agentTypeId);
}

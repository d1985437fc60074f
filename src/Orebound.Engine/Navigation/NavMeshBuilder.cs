/*
 * Forwards source collection, immediate builds and background updates to the current world's
 * navigation service, passing arguments through unchanged and keeping no state. The list filled by
 * CollectSources feeds either build call; a mesh from BuildNavMeshData comes back unregistered, so
 * agents can't walk on it until it is added to the navigation world.
 */
using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Navigation;

/// <summary>Building meshes in the current world, for game code: collect sources, build now, update in the background.</summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Looked up on every call instead of cached, so each call reaches whichever world is current
    /// then; a background update stays with the world that started it, whose poll swaps the result
    /// in.
    /// </summary>
    private static NavigationWorld Navigation => World.Current.Get<NavigationWorld>();

    /// <inheritdoc cref="NavigationWorld.CollectSources"/>
    public static void CollectSources(Bounds includedWorldBounds, LayerMask includedLayerMask, int defaultArea, List<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
        => Navigation.CollectSources(includedWorldBounds, includedLayerMask, defaultArea, markups, results);

    /// <inheritdoc cref="NavigationWorld.BuildNavMeshData"/>
    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings buildSettings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation)
        => Navigation.BuildNavMeshData(buildSettings, sources, localBounds, position, rotation);

    /// <inheritdoc cref="NavigationWorld.UpdateNavMeshDataAsync"/>
    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings buildSettings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, NavMeshBuildOperation? reuse = null)
        => Navigation.UpdateNavMeshDataAsync(data, buildSettings, sources, localBounds, reuse);
}

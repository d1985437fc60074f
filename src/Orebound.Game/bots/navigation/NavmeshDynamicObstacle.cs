using System.Numerics;
using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// Marks a scene object that can vanish during play (a block the player mines): its collider's source gets
/// <see cref="NavMeshArea"/>, and when the object is destroyed its source is emptied and the mesh updated a second later.
/// </summary>
public sealed class NavmeshDynamicObstacle : Component
{
    /// <summary>Where this object's source sits in the refresher's list; written when the sources are collected.</summary>
    public int index;

    /// <summary>The area type of this object's source.</summary>
    public int NavMeshArea;

    protected override void OnDestroy()
    {
        var refresher = NavMeshRefresher.Instance;
        if (refresher == null || refresher.IsDestroyed)
        {
            return;
        }
        var sources = refresher.sources;
        // An object whose collider was never collected (outside the volume, off the mask) has no source of its own:
        // the index it holds would empty someone else's.
        if ((uint)index >= (uint)sources.Count || sources[index].Component is not { } collider || collider.SceneObject != SceneObject)
        {
            return;
        }
        var source = sources[index];
        source.Transform = default;
        source.Size = Vector3.Zero;
        sources[index] = source;
        refresher.InitNavMeshUpdate();
    }
}

using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// What the scripted player's map is built from: a source for each collider that stops the miner, collected from the
/// level's colliders when a building or a pad may have changed, and kept in between: a block mined only takes its
/// source out (<see cref="Prune"/>), so the map's rebuilds while mining never go through the level's colliders again.
/// </summary>
internal sealed class MapSources
{
    private static readonly Bounds Everywhere = Bounds.FromCenterSize(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(4000f));

    private readonly NavigationWorld _navigation;
    private readonly List<NavMeshBuildSource> _all = new();

    public MapSources(World world) => _navigation = new NavigationWorld(world);

    /// <summary>The sources, in the colliders' stable order; blocks (on the no-footing layers) are not walkable.</summary>
    public List<NavMeshBuildSource> All => _all;

    /// <summary>Collects anew every solid collider on <paramref name="solid"/>; those on <paramref name="noFooting"/> are obstacles whose tops are not stood on.</summary>
    public void Collect(LayerMask solid, LayerMask noFooting)
    {
        _navigation.CollectSources(Everywhere, solid, NavAreas.Walkable, null, _all);
        for (var i = 0; i < _all.Count; i++)
        {
            var source = _all[i];
            if (source.Component is { } collider && noFooting.Contains(collider.SceneObject.Layer))
            {
                source.Area = NavAreas.NotWalkable;
                _all[i] = source;
            }
        }
    }

    /// <summary>Takes out the sources of colliders gone since (blocks mined, objects switched off), keeping the order; how many went.</summary>
    public int Prune()
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_all);
        var write = 0;
        for (var read = 0; read < all.Length; read++)
        {
            if (all[read].Component is { } collider && (collider.IsDestroyed || collider.SceneObject.IsDestroyPending || !collider.IsActiveAndEnabled))
            {
                continue;
            }
            if (write != read)
            {
                all[write] = all[read];
            }
            write++;
        }
        var gone = all.Length - write;
        _all.RemoveRange(write, gone);
        return gone;
    }

    /// <summary>Lets go of the level's colliders.</summary>
    public void Clear() => _all.Clear();
}

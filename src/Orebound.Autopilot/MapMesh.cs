using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// One navigation mesh of the scripted player's map, in a navigation world of its own (the game's bots never walk on
/// it), built in place on the main thread from the colliders inside the bounds it is given.
/// </summary>
internal sealed class MapMesh
{
    private readonly NavigationWorld _navigation;
    private readonly NavMeshData _data;
    private readonly List<NavMeshBuildSource> _sources = new();
    private bool _registered;

    public MapMesh(World world, string name)
    {
        _navigation = new NavigationWorld(world);
        _data = new NavMeshData { Name = name };
    }

    public bool IsBuilt => _registered;

    /// <summary>Separate walkable parts: no way joins two of them.</summary>
    public int Parts => _data.ComponentCount;

    /// <summary>The bounds the mesh was last built within.</summary>
    public Bounds Covers { get; private set; }

    /// <summary>The ground of what the last build stood on (the walkable sources' extent).</summary>
    public Bounds Ground { get; private set; }

    /// <summary>
    /// Builds the mesh within <paramref name="bounds"/> from the solid colliders on <paramref name="solid"/>, keeping off
    /// <paramref name="avoided"/>. Colliders on <paramref name="noFooting"/> (the blocks) are obstacles whose tops are
    /// not stood on: a pile of blocks is no floor, and the point nearest a block is then beside it, not on it.
    /// </summary>
    public void Build(LayerMask solid, LayerMask noFooting, IReadOnlyList<Collider> avoided, in NavMeshBuildSettings settings, Bounds bounds)
    {
        _navigation.CollectSources(bounds, solid, NavAreas.Walkable, null, _sources);
        var ground = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (source.Component is { } collider && noFooting.Contains(collider.SceneObject.Layer))
            {
                source.Area = NavAreas.NotWalkable;
                _sources[i] = source;
            }
            else
            {
                ground = ground.Union(source.WorldBounds);
            }
        }
        foreach (var volume in avoided)
        {
            if (!volume.IsDestroyed && volume.IsActiveAndEnabled && volume.Bounds.Intersects(bounds))
            {
                _sources.Add(Wall(volume.Bounds));
            }
        }
        _navigation.RebuildNavMeshData(_data, settings, _sources, bounds);
        if (!_registered)
        {
            _navigation.AddNavMeshData(_data);
            _registered = true;
        }
        Covers = bounds;
        Ground = ground;
    }

    public bool Path(Vector3 from, Vector3 to, NavMeshPath path)
        => _registered && _navigation.CalculatePath(from, to, NavAreas.AllAreas, path);

    public bool Nearest(Vector3 p, float maxDistance, out Vector3 point)
    {
        point = p;
        if (!_registered || !_navigation.SamplePosition(p, out var hit, maxDistance))
        {
            return false;
        }
        point = hit.Position;
        return true;
    }

    // A place to keep off: a block as tall as the volume over its floor, whose top nobody stands on.
    private static NavMeshBuildSource Wall(Bounds bounds) => new()
    {
        Shape = NavMeshBuildSourceShape.Box,
        Transform = Matrix4x4.CreateTranslation(bounds.Center),
        Size = bounds.Size,
        Area = NavAreas.NotWalkable,
    };
}

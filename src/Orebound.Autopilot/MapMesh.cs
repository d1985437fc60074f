using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// One navigation mesh of the scripted player's map, in a navigation world of its own (the game's bots never walk on
/// it). A build starts from the map's sources inside the bounds it is given and runs off the main thread; the mesh
/// in use answers until the build is taken in.
/// </summary>
internal sealed class MapMesh
{
    private readonly NavigationWorld _navigation;
    private readonly NavMeshData _data;
    private readonly PlannerMeshBuild _build = new();
    private readonly List<NavMeshBuildSource> _walls = new();
    private Bounds _startedGround;
    private bool _registered;

    public MapMesh(World world, string name)
    {
        _navigation = new NavigationWorld(world);
        _data = new NavMeshData { Name = name };
    }

    public bool IsBuilt => _registered;

    /// <summary>True from the start of a build until it is taken in.</summary>
    public bool IsBuilding => _build.IsStarted;

    /// <summary>Separate walkable parts: no way joins two of them.</summary>
    public int Parts => _data.ComponentCount;

    /// <summary>The bounds the mesh in use was built within.</summary>
    public Bounds Covers { get; private set; }

    /// <summary>The ground of what the mesh in use stands on (the walkable sources' extent).</summary>
    public Bounds Ground { get; private set; }

    /// <summary>
    /// Starts building the mesh within <paramref name="bounds"/> from <paramref name="level"/>'s sources (those outside
    /// are left out by the build, off the frame), walling in <paramref name="avoided"/>; <paramref name="measureGround"/>:
    /// finds the extent of what it stands on too (for the whole level's mesh). The sources are copied: they may change
    /// once this returns.
    /// </summary>
    public void Start(IReadOnlyList<NavMeshBuildSource> level, IReadOnlyList<Collider> avoided, in NavMeshBuildSettings settings, Bounds bounds, bool measureGround)
    {
        _walls.Clear();
        for (var i = 0; i < avoided.Count; i++)
        {
            var volume = avoided[i];
            if (!volume.IsDestroyed && volume.IsActiveAndEnabled && volume.Bounds.Intersects(bounds))
            {
                _walls.Add(Wall(volume.Bounds));
            }
        }
        _startedGround = measureGround ? GroundOf(level, bounds) : Ground;
        _build.Start(settings, level, _walls, bounds);
    }

    private static Bounds GroundOf(IReadOnlyList<NavMeshBuildSource> level, Bounds bounds)
    {
        var ground = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < level.Count; i++)
        {
            var source = level[i];
            if (source.Area == NavAreas.NotWalkable)
            {
                continue;
            }
            var extent = source.WorldBounds;
            if (extent.Intersects(bounds))
            {
                ground = ground.Union(extent);
            }
        }
        return ground;
    }

    /// <summary>Waits for the build started (if it is not done yet) and puts it in use.</summary>
    public void TakeIn()
    {
        _build.TakeInto(_navigation, _data);
        if (!_registered)
        {
            _navigation.AddNavMeshData(_data);
            _registered = true;
        }
        Covers = _build.Bounds;
        Ground = _startedGround;
    }

    /// <summary>Drops a build started and not taken in (the level it was of is left).</summary>
    public void Drop() => _build.Drop();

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

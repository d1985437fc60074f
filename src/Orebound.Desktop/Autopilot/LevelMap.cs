using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Desktop.Autopilot;

/// <summary>
/// The scripted player's own map of the level: a navigation mesh built from the colliders that stop the miner, with
/// the places it keeps off (advertisement pads, the drop pad) walled in. It lives in a navigation world of its own,
/// so the game's bots never walk on it and a run with it is the same game as one without; it is rebuilt in place,
/// on the main thread, when mined blocks have opened new ways.
/// </summary>
internal sealed class LevelMap
{
    private static readonly Bounds Everywhere = Bounds.FromCenterSize(Vector3.Zero, new Vector3(4000f));

    private readonly NavigationWorld _navigation;
    private readonly NavMeshData _data = new() { Name = "autopilot map" };
    private readonly List<NavMeshBuildSource> _sources = new();
    private bool _registered;

    public LevelMap(World world) => _navigation = new NavigationWorld(world);

    /// <summary>How many times the map was built.</summary>
    public int Builds { get; private set; }

    /// <summary>Separate walkable parts of the map: no way joins two of them.</summary>
    public int Parts => _data.ComponentCount;

    /// <summary>Builds the map of <paramref name="level"/> for its miner: what stops it, its size and step, the blocks, the pads it keeps off.</summary>
    public void Build(LevelView level)
        => Build(level.Motor?.CollisionMask ?? LayerMask.Everything, level.Interactor?.OverlapMask ?? LayerMask.Nothing, level.Avoided, SettingsFor(level.Motor));

    /// <summary>
    /// The map's walker: the miner's capsule with a hand's breadth to spare (steering is not exact), its step and slope,
    /// on the engine's usual cells (a finer grid would not open a gap of one block to the map's walker either).
    /// </summary>
    public static NavMeshBuildSettings SettingsFor(CharacterMotor? motor)
    {
        var settings = NavMeshBuildSettings.Default(0);
        settings.AgentRadius = (motor?.Radius ?? 0.35f) + 0.1f;
        settings.AgentHeight = motor?.Height ?? NavMeshBuildSettings.DefaultAgentHeight;
        settings.AgentClimb = motor?.StepOffset ?? 0.3f;
        settings.AgentSlope = motor?.SlopeLimit ?? NavMeshBuildSettings.DefaultAgentSlope;
        settings.VoxelSize = NavMeshBuildSettings.DefaultVoxelSize;
        return settings;
    }

    /// <summary>
    /// Builds the map from the solid colliders on <paramref name="solid"/>, keeping off <paramref name="avoided"/>.
    /// Colliders on <paramref name="noFooting"/> (the blocks) are obstacles whose tops are not stood on: a pile of
    /// blocks is no floor, and the point of the map nearest a block is then beside it, not on it.
    /// </summary>
    public void Build(LayerMask solid, LayerMask noFooting, IReadOnlyList<Collider> avoided, in NavMeshBuildSettings settings)
    {
        _navigation.CollectSources(Everywhere, solid, NavAreas.Walkable, null, _sources);
        for (var i = 0; i < _sources.Count; i++)
        {
            if (_sources[i].Component is { } collider && noFooting.Contains(collider.SceneObject.Layer))
            {
                var source = _sources[i];
                source.Area = NavAreas.NotWalkable;
                _sources[i] = source;
            }
        }
        foreach (var volume in avoided)
        {
            if (!volume.IsDestroyed && volume.IsActiveAndEnabled)
            {
                _sources.Add(Wall(volume.Bounds));
            }
        }
        _navigation.RebuildNavMeshData(_data, settings, _sources, Everywhere);
        if (!_registered)
        {
            _navigation.AddNavMeshData(_data);
            _registered = true;
        }
        Builds++;
    }

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/> over the map, both snapped onto it; false when none joins them.</summary>
    public bool Path(Vector3 from, Vector3 to, NavMeshPath path)
        => _registered && _navigation.CalculatePath(from, to, NavAreas.AllAreas, path);

    /// <summary>The point of the map nearest <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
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

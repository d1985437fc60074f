using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// The scripted player's own map of the level: a navigation mesh built from the colliders that stop the miner, with
/// the places it keeps off (advertisement pads, the drop pad) walled in, so the game's bots never walk on it and a run
/// with it is the same game as one without. On a level wider than <see cref="NearSize"/> it is two meshes: the whole
/// level's, built when the level starts and again before a walk that leaves the miner's surroundings, and the
/// surroundings' (a square of <see cref="NearSize"/> round the miner), rebuilt as mining opens new ways: what the
/// miner does most (block after block nearby) then costs a small level's rebuild, however great the mine.
/// </summary>
internal sealed class LevelMap
{
    /// <summary>The side of the square round the miner that is rebuilt while it mines, in metres.</summary>
    public const float NearSize = 32f;

    /// <summary>How far inside the near square both ends of a way must be for the near mesh to answer it.</summary>
    private const float NearInset = 4f;

    private static readonly Bounds Everywhere = Bounds.FromCenterSize(Vector3.Zero, new Vector3(4000f));

    private readonly MapMesh _whole;
    private readonly MapMesh _near;
    private readonly MapSources _level;
    private LayerMask _solid;
    private LayerMask _noFooting;
    private IReadOnlyList<Collider> _avoided = Array.Empty<Collider>();
    private NavMeshBuildSettings _settings;
    private Bounds _nearInside;
    private bool _nearInUse;

    public LevelMap(World world)
    {
        _whole = new MapMesh(world, "autopilot map");
        _near = new MapMesh(world, "autopilot map near the miner");
        _level = new MapSources(world);
    }

    /// <summary>How many times a mesh of the map was built (the whole level's or the miner's surroundings).</summary>
    public int Builds { get; private set; }

    /// <summary>How many times the whole level's mesh was built.</summary>
    public int WholeBuilds { get; private set; }

    /// <summary>Separate walkable parts of the whole level's map: no way joins two of them.</summary>
    public int Parts => _whole.Parts;

    /// <summary>True when the level is too wide for one mesh to be rebuilt cheaply: the miner's surroundings get their own.</summary>
    public bool IsSplit { get; private set; }

    /// <summary>True when the whole level's mesh has not been built since the miner's surroundings were.</summary>
    public bool WholeIsOlder { get; private set; }

    /// <summary>True while a build of the map is started and not taken in yet.</summary>
    public bool IsBuilding => _whole.IsBuilding || _near.IsBuilding;

    /// <summary>Builds the whole map of <paramref name="level"/> for its miner now: what stops it, its size and step, the blocks, the pads it keeps off.</summary>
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
    /// Builds the whole map now (waiting for the build) from the solid colliders on <paramref name="solid"/>, keeping
    /// off <paramref name="avoided"/>; colliders on <paramref name="noFooting"/> (the blocks) are obstacles whose tops
    /// are not stood on. Builds of the level before that were not taken in are dropped.
    /// </summary>
    public void Build(LayerMask solid, LayerMask noFooting, IReadOnlyList<Collider> avoided, in NavMeshBuildSettings settings)
    {
        _whole.Drop();
        _near.Drop();
        _solid = solid;
        _noFooting = noFooting;
        _avoided = avoided;
        _settings = settings;
        StartWhole(collect: true);
        TakeIn();
    }

    /// <summary>
    /// Starts building the whole map again from the level as it stands: <paramref name="collect"/>, from its colliders
    /// anew (a building or a pad may have changed, or something moved), otherwise from the sources kept (less those
    /// <see cref="Prune"/> took out). The map in use answers until <see cref="TakeIn"/>.
    /// </summary>
    public void StartWhole(bool collect)
    {
        if (collect)
        {
            _level.Collect(_solid, _noFooting);
        }
        _whole.Start(_level.All, _avoided, _settings, Everywhere, measureGround: true);
    }

    /// <summary>Takes the sources of colliders gone since (blocks mined) out of what the next builds are made of; true when any went.</summary>
    public bool Prune() => _level.Prune() > 0;

    /// <summary>
    /// Starts building afresh the part of the map round <paramref name="miner"/> (on a level small enough for one mesh,
    /// the whole map) from the sources kept; the map in use answers until <see cref="TakeIn"/>.
    /// </summary>
    public void StartNear(Vector3 miner)
    {
        if (!IsSplit)
        {
            StartWhole(collect: false);
            return;
        }
        var ground = _whole.Ground;
        var square = Bounds.FromCenterSize(new Vector3(miner.X, ground.Center.Y, miner.Z), new Vector3(NearSize, MathF.Max(ground.Size.Y, 1f) + 8f, NearSize));
        _near.Start(_level.All, _avoided, _settings, square, measureGround: false);
    }

    /// <summary>Puts the builds started in use (waiting for them if they are not done): the whole level's first, then the surroundings'.</summary>
    public void TakeIn()
    {
        if (_whole.IsBuilding)
        {
            _whole.TakeIn();
            var ground = _whole.Ground.Size;
            IsSplit = ground.X > NearSize + 2f * NearInset || ground.Z > NearSize + 2f * NearInset;
            _nearInUse = false;
            WholeIsOlder = false;
            WholeBuilds++;
            Builds++;
        }
        if (_near.IsBuilding)
        {
            _near.TakeIn();
            var square = _near.Covers;
            _nearInside = new Bounds(square.Min + new Vector3(NearInset, -1000f, NearInset), square.Max - new Vector3(NearInset, -1000f, NearInset));
            _nearInUse = true;
            WholeIsOlder = true;
            Builds++;
        }
    }

    /// <summary>True when a way to <paramref name="to"/> is answered by the whole level's mesh (it leaves the miner's surroundings).</summary>
    public bool LeavesNear(Vector3 from, Vector3 to) => !(_nearInUse && _nearInside.Contains(from) && _nearInside.Contains(to));

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/> over the map, both snapped onto it; false when none joins them.</summary>
    /// <remarks>
    /// Where the surroundings' mesh has no way (one that leaves its square and comes back), the whole level's, older
    /// but lacking only ways mining opened, may have one.
    /// </remarks>
    public bool Path(Vector3 from, Vector3 to, NavMeshPath path)
        => !LeavesNear(from, to) && _near.Path(from, to, path) || _whole.Path(from, to, path);

    /// <summary>The point of the map nearest <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool Nearest(Vector3 p, float maxDistance, out Vector3 point)
        => _nearInUse && _nearInside.Contains(p) && _near.Nearest(p, maxDistance, out point) || _whole.Nearest(p, maxDistance, out point);
}

using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.AISystem;

/// <summary>
/// Builds the level's navigation mesh when the scene starts, from the colliders on <see cref="BuildMask"/> inside
/// the build volume, and keeps it up to date as blocks are mined away: each destroyed dynamic obstacle empties its
/// source, and one update a second later (built in the background) takes all of them out of the mesh at once.
/// </summary>
public sealed class NavMeshRefresher : Component
{
    private const float UpdateDelay = 1f;

    static NavMeshRefresher() => World.Starting += () => Instance = null;

    /// <summary>The refresher of the loaded scene.</summary>
    public static NavMeshRefresher? Instance { get; private set; }

    public Vector3 BoundsCenter = Vector3.Zero;

    public Vector3 BoundsSize = new(2500f, 2500f, 2500f);

    /// <summary>The agent type to build for (the navigation world's build settings of that id).</summary>
    public int SettingsId;

    /// <summary>Layers whose colliders the mesh is built from (floors, blocks, walls).</summary>
    public LayerMask BuildMask;

    /// <summary>The built mesh; a mesh preset by the scene data is replaced by the build on creation.</summary>
    public NavMeshData? NavMeshData;

    private NavMeshDataInstance dataInstance;

    internal Bounds bounds;

    internal List<NavMeshBuildSource> sources = new(0);

    internal List<NavMeshBuildMarkup> markups = new(0);

    private Routine? delayedUpdate;

    // Kept from update to update, with their routine handles, so keeping the mesh up to date allocates nothing.
    private readonly WaitForSeconds _updateDelay = new(UpdateDelay);
    private PassRoutine? _delayedBody;
    private readonly List<MeshUpdateWatch> _watches = new();

    /// <summary>True while the mesh is registered with the navigation world.</summary>
    public bool IsRegistered => dataInstance.Valid;

    /// <summary>The build sources, one per collected collider; emptied ones stay in place.</summary>
    public IReadOnlyList<NavMeshBuildSource> Sources => sources;

    protected override void Awake()
    {
        sources = new List<NavMeshBuildSource>(4096);
        markups = new List<NavMeshBuildMarkup>();
        _delayedBody = new PassRoutine(() =>
        {
            UpdateNavmeshData();
            return false;
        });
        delayedUpdate = ReserveRoutine();
        Instance = this;
        bounds = Bounds.FromCenterSize(BoundsCenter, BoundsSize);
        // Colliders join physics as their objects are created: wait for the whole scene, so the refresher's place
        // among the scene's objects does not matter.
        World.Scenes.RunAfterSceneCreation(CollectAndBuild);
    }

    private void CollectAndBuild()
    {
        if (IsDestroyed)
        {
            return;
        }
        CollectSources();
        Build();
    }

    protected override void Start() => Register();

    /// <summary>Asks for an update one second from now; requests while one is pending join it.</summary>
    public void InitNavMeshUpdate()
    {
        // A pending update whose routine ended with a deactivation no longer counts as pending.
        if (delayedUpdate is { IsRunning: true } || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        delayedUpdate = RestartRoutine(delayedUpdate, _delayedBody!.Arm(first: _updateDelay));
    }

    /// <summary>Starts an asynchronous update of the mesh now, from the sources as they are; one running already goes on beside it.</summary>
    public void UpdateNavmeshData()
    {
        var watch = IdleWatch();
        watch.Run = RestartRoutine(watch.Run, watch.Arm());
    }

    private MeshUpdateWatch IdleWatch()
    {
        foreach (var watch in _watches)
        {
            if (!watch.Run.IsRunning)
            {
                return watch;
            }
        }
        var made = new MeshUpdateWatch(this, ReserveRoutine());
        _watches.Add(made);
        return made;
    }

    /// <summary>Starts the background update, taking <paramref name="reuse"/> (an operation done) again; null without a mesh.</summary>
    internal NavMeshBuildOperation? StartUpdate(NavMeshBuildOperation? reuse)
        => NavMeshData == null ? null : NavMeshBuilder.UpdateNavMeshDataAsync(NavMeshData, NavMesh.GetSettingsByID(SettingsId), sources, bounds, reuse);

    protected override void OnApplicationQuit() => NavMesh.RemoveAllNavMeshData();

    protected override void OnDestroy()
    {
        // A scene left without a refresher of its own must not keep walking on this one's mesh.
        if (dataInstance.Valid)
        {
            dataInstance.Remove();
        }
    }

    private void CollectSources()
    {
        sources.Clear();
        NavMeshBuilder.CollectSources(bounds, BuildMask, NavAreas.Walkable, markups, sources);
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var obstacle = source.Component != null ? source.Component.GetComponent<NavmeshDynamicObstacle>() : null;
            if (obstacle == null)
            {
                continue;
            }
            source.Area = obstacle.NavMeshArea;
            sources[i] = source;
            obstacle.index = i;
        }
    }

    private void Build()
    {
        NavMesh.RemoveAllNavMeshData();
        var settings = NavMesh.GetSettingsByID(SettingsId);
        NavMeshData = NavMeshBuilder.BuildNavMeshData(settings, sources, bounds, Vector3.Zero, Quaternion.Identity);
        Register();
    }

    private void Register()
    {
        if (NavMeshData == null)
        {
            return;
        }
        if (dataInstance.Valid)
        {
            dataInstance.Remove();
        }
        dataInstance = NavMesh.AddNavMeshData(NavMeshData);
    }
}

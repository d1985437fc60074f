using System.Numerics;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>
/// A test world with a level to walk: a floor whose top is at height 0 and blocks placed by their corners, all on
/// the level layer; <see cref="Build"/> makes and registers the mesh for the default agent (radius 0.5, cells 0.25).
/// </summary>
public class NavTestLevel : TestWorld
{
    public const int LevelLayer = 9;
    public static readonly LayerMask Level = LayerMask.FromLayer(LevelLayer);

    public NavTestLevel() => Navigation = World.Get<NavigationWorld>();

    public NavigationWorld Navigation { get; }

    public NavMeshData? Data { get; private set; }

    public List<NavMeshBuildSource> Sources { get; } = new();

    public BoxCollider Floor(float halfWidth = 20f, float x = 0f, float z = 0f, float top = 0f)
        => Block(new Vector3(x - halfWidth, top - 1f, z - halfWidth), new Vector3(x + halfWidth, top, z + halfWidth), "floor");

    /// <summary>A box from its lowest to its highest corner.</summary>
    public BoxCollider Block(Vector3 min, Vector3 max, string name = "block", int layer = LevelLayer, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = (min + max) * 0.5f;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = new BoxCollider { Size = max - min };
        obj.AddComponent(box);
        Add(obj);
        return box;
    }

    /// <summary>Collects the level's sources and builds and registers its mesh.</summary>
    public NavMeshData Build(NavMeshBuildSettings? settings = null)
    {
        Navigation.RemoveAllNavMeshData();
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
        Data = Navigation.BuildNavMeshData(settings ?? NavMeshBuildSettings.Default(), Sources, Everywhere, Vector3.Zero, Quaternion.Identity);
        Navigation.AddNavMeshData(Data);
        return Data;
    }

    public static Bounds Everywhere => Bounds.FromCenterSize(Vector3.Zero, new Vector3(500f));

    public NavAgent Agent(Vector3 position, string name = "agent", Action<NavAgent>? setup = null)
    {
        var agent = new NavAgent();
        setup?.Invoke(agent);
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(agent);
        Add(obj);
        return agent;
    }

    public NavMeshPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        Navigation.CalculatePath(from, to, NavAreas.AllAreas, path);
        return path;
    }

    /// <summary>The point of the mesh nearest <paramref name="p"/>, or null off every mesh.</summary>
    public Vector3? Snap(Vector3 p, float maxDistance = float.PositiveInfinity)
        => Navigation.SamplePosition(p, out var hit, maxDistance) ? hit.Position : null;

    /// <summary>True when <paramref name="p"/> (on a floor) lies on the mesh.</summary>
    public bool OnMesh(Vector3 p) => Snap(p) is { } q && Vector3.Distance(q, p) < 1e-3f;
}

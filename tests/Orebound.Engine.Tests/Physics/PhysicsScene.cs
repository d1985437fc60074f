/*
 * Gives each physics test a world of its own, with short helpers that build an object, attach a
 * collider or motor and add it to the active scene. The constructor creates the World and takes
 * its PhysicsWorld; Dispose closes the world and removes its data folder, so tests hold the scene
 * in a using declaration. The query helpers pass through to the physics with wide defaults: every
 * layer, triggers included. TriggerLog is a component that tests put on an object to record what
 * enters and leaves its trigger.
 */
using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Tests.Physics;

/// <summary>A fresh world with an empty running scene and helpers to put colliders into it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "ob-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsScene()
    {
        World = new World(new WorldOptions { DataRoot = _dataRoot, LogToFile = false, Seed = 1 });
        Physics = World.Get<PhysicsWorld>();
    }

    public World World { get; }
    public PhysicsWorld Physics { get; }

    public SceneObject Object(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        // Set before the parent is attached, and SetParent keeps the world pose, so the position
        // argument is a world position with or without a parent.
        obj.Transform.Position = position;
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: true); // joins the parent's scene
        }
        else
        {
            World.Scenes.ActiveScene.Add(obj);
        }
        return obj;
    }

    public BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, Quaternion? rotation = null, string name = "box", bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = center;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = new BoxCollider { Size = size, IsTrigger = trigger };
        obj.AddComponent(box);
        // The object joins the scene last, so its collider enters the physics with its layer,
        // pose, size and trigger flag already set.
        World.Scenes.ActiveScene.Add(obj);
        return box;
    }

    /// <summary>A box given by its lowest and highest corners.</summary>
    public BoxCollider Block(Vector3 min, Vector3 max, string name = "block") => Box((min + max) * 0.5f, max - min, name: name);

    public SphereCollider Sphere(Vector3 center, float radius, int layer = 0, string name = "sphere", bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = center;
        obj.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        World.Scenes.ActiveScene.Add(obj);
        return obj.GetComponent<SphereCollider>()!;
    }

    public CapsuleCollider Capsule(Vector3 center, float radius, float height, Quaternion? rotation = null, string name = "capsule")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.AddComponent(new CapsuleCollider { Radius = radius, Height = height });
        World.Scenes.ActiveScene.Add(obj);
        return obj.GetComponent<CapsuleCollider>()!;
    }

    /// <summary>A motor whose pivot is at the capsule's bottom: radius 0.5, height 2.</summary>
    public CharacterMotor Motor(Vector3 feet, string name = "player", string tag = "Player")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = feet;
        obj.AddComponent(new CharacterMotor());
        World.Scenes.ActiveScene.Add(obj);
        return obj.GetComponent<CharacterMotor>()!;
    }

    /// <summary>A floor whose top face is at height 0.</summary>
    public BoxCollider Floor(float halfWidth = 50f) => Block(new Vector3(-halfWidth, -1f, -halfWidth), new Vector3(halfWidth, 0f, halfWidth), "floor");

    /// <summary>One frame long enough for exactly one physics step.</summary>
    public void Frame() => World.RunFrame(World.Time.FixedDeltaTime);

    /// <summary>
    /// A null mask means every layer. LayerMask.Nothing is a value and not null, so it is passed on
    /// and matches nothing.
    /// </summary>
    public int Overlap(Vector3 center, float radius, Collider[] results, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Include)
        => Physics.OverlapSphereNonAlloc(center, radius, results, mask ?? LayerMask.Everything, triggers);

    public List<string> OverlapNames(Vector3 center, float radius, LayerMask? mask = null, QueryTriggers triggers = QueryTriggers.Include)
    {
        // Names come back in the order the query wrote them, and at most 64 of them; a test that
        // expects more hits must call Overlap with a larger buffer.
        var buffer = new Collider[64];
        var count = Overlap(center, radius, buffer, mask, triggers);
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            names.Add(buffer[i].Name);
        }
        return names;
    }

    public void Dispose()
    {
        // The world is closed before its folder is deleted, so that nothing it holds there stands
        // in the way.
        World.Dispose();
        // A missing folder is accepted, as a world that wrote nothing may not have one. Other
        // errors, such as a file still in use, reach the test.
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

/// <summary>Writes down the trigger reports its object receives.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = new();

    public event Action<Collider>? Entered;
    public event Action<Collider>? Exited;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The entry is written before the event is raised, so a handler already finds it in
        // Events. The exit report keeps the same order.
        Events.Add($"enter {other.Name}");
        Entered?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Events.Add($"exit {other.Name}");
        Exited?.Invoke(other);
    }
}

/*
 * Builds the running world that the item tests share: a storage, a pool, two kinds that use one
 * template, and a first scene with a SaveManager and a Pooler. The constructor and Restart both
 * end in Build, which makes new asset objects and starts the scenes. The properties therefore
 * point at other objects after a Restart, and a test has to read them again. The data folder is
 * what carries state from one run to the next.
 */
using Game;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;

namespace Orebound.Game.Tests.items;

/// <summary>A world with a stone storage, a stone kind with its pool and template, and a scene with a pooler.</summary>
public sealed class ItemsFixture : IDisposable
{
    public const int PickableLayer = 8;
    public const int NonPickableLayer = 9;

    private readonly int _pooled;
    private readonly bool _limited;
    private readonly Action<ItemsFixture, Scene>? _populate;

    /// <param name="populate">Adds assets and objects of the test to the first scene as it is built (before a restore).</param>
    public ItemsFixture(int pooled = 0, bool limited = true, Action<ItemsFixture, Scene>? populate = null)
    {
        // Build reads these fields and Test, so all of them must be set before it runs. They are
        // kept so that Restart can build the same content again.
        _pooled = pooled;
        _limited = limited;
        _populate = populate;
        Test = new TestWorld();
        Build();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public PickableStorage Storage { get; private set; } = null!;
    public PickablePool Pool { get; private set; } = null!;
    public PickableConfig Stone { get; private set; } = null!;
    public PickableConfig Gold { get; private set; } = null!;
    public Pickable Template { get; private set; } = null!;

    /// <summary>Closes the app and starts it again over the same data folder, with the same content.</summary>
    public void Restart()
    {
        // The world has to be restarted first, because Build loads its assets into whatever
        // Test.World is at that moment.
        Test.Restart();
        Build();
    }

    private void Build()
    {
        var w = Test.World;
        // The ID is the same constant in each build, so a record saved before a Restart matches
        // the new storage object.
        Storage = w.Assets.Load(new PickableStorage { Name = "Stones", ID = "11111111-2222-4333-8444-555555555555" }.Setup(isLimited: _limited));
        Pool = w.Assets.Load(new PickablePool { Name = "StonePool" });
        Stone = new PickableConfig { Name = "Stone" };
        Gold = new PickableConfig { Name = "Gold" };

        var template = new SceneObject("StoneItem");
        Template = template.AddComponent<Pickable>();
        Template.SelfCollider = template.AddComponent<SphereCollider>();
        Template.Pool = Pool;
        Template.Config = Stone;
        Pool.Prefab = Template;
        // Both kinds share one template whose Config is Stone, so a test that wants a gold item
        // sets Config on the item itself.
        Stone.Setup(Storage, Template, pickableLayer: PickableLayer, nonPickableLayer: NonPickableLayer);
        Gold.Setup(Storage, Template, pickableLayer: PickableLayer, nonPickableLayer: NonPickableLayer);
        // The order matters: saved records name a kind by its position here, Stone 0 and Gold 1.
        Storage.Members.AddRange(new[] { Stone, Gold });
        w.Assets.Load(Stone);
        w.Assets.Load(Gold);

        var pooled = _pooled;
        var template1 = Template;
        Test.Start(0, new CodeScene("Items", scene =>
        {
            var saveManager = new SceneObject("SaveManager");
            saveManager.AddComponent<SaveManager>();
            scene.Add(saveManager);
            var poolerObject = new SceneObject("Pooler");
            var pooler = poolerObject.AddComponent<Pooler>();
            pooler.PoolingSections.Add(new Pooler.ItemsSpawnSection { Prefab = template1, count = pooled });
            scene.Add(poolerObject);
            // Runs last, when the assets are set, but still inside the constructor on the first
            // build. The fixture is passed in because the caller's own variable is not assigned
            // yet.
            _populate?.Invoke(this, scene);
        }), new CodeScene("Empty", _ => { }));
    }

    public void Dispose() => Test.Dispose();
}

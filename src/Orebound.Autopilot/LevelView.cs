using Game;
using Game.AISystem;
using Game.BuffSystem;
using Game.BuildingSystem;
using Game.ControlSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Game.UpgradeSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;

namespace Orebound.Autopilot;

/// <summary>
/// What the scripted player sees of a level, gathered once when the level starts: the miner and its reach, the
/// blocks, the buildings, upgrade stations, shops, the way out, bonus pickups and the pads it keeps off, and the
/// storages. Everything here is read; nothing is ever called or changed.
/// </summary>
internal sealed class LevelView
{
    private LevelView(Scene scene, PhysicsWorld colliders)
    {
        Scene = scene;
        Colliders = colliders;
    }

    public Scene Scene { get; }

    /// <summary>The level's colliders, for looking round the miner.</summary>
    public PhysicsWorld Colliders { get; }

    public SceneObject? Miner { get; private set; }
    public CharacterMotor? Motor { get; private set; }
    public MinerInteractor? Interactor { get; private set; }
    public PickableCollector? Collector { get; private set; }

    public List<MineableEntity> Blocks { get; } = new();

    /// <summary>The blocks by where they stand, for finding those near the miner.</summary>
    public Quarry Quarry { get; private set; } = new(Array.Empty<MineableEntity>());
    public List<MineableBomb> Bombs { get; } = new();
    public List<ManagerStagesBuilding> Buildings { get; } = new();
    public List<ImprovementList> Stations { get; } = new();
    public List<Shop> Shops { get; } = new();
    public List<SceneLoadManager> Exits { get; } = new();

    /// <summary>The trigger volumes of bonus pickups.</summary>
    public List<Collider> Bonuses { get; } = new();

    /// <summary>Trigger volumes the miner keeps off: advertisement pads and pads of unknown effect (the drop pad).</summary>
    public List<Collider> Avoided { get; } = new();

    public List<PickableStorage> Storages { get; } = new();

    /// <summary>Healing zones of any side (those built later among them: a zone counts while it is active).</summary>
    public List<SaveArea> HealingZones { get; } = new();

    /// <summary>Cannon towers of any side, standing or still to be built.</summary>
    public List<TowerAim> Towers { get; } = new();

    /// <summary>The carry limit and the count of units carried or on their way.</summary>
    public PickableColectorConfig? Carry => Collector?.Config;

    /// <summary>How far from the miner a block's pivot may be for the pick to reach it.</summary>
    public float Reach => Interactor?.OverlapRadius ?? 0f;

    /// <summary>The miner is there to be steered: it exists and stands in the level.</summary>
    public bool MinerPresent => Miner is { IsDestroyed: false, ActiveInHierarchy: true };

    public static LevelView Read(World world, Scene scene)
    {
        var view = new LevelView(scene, world.Get<PhysicsWorld>());
        var objects = new List<SceneObject>();
        scene.GetAllObjects(objects);
        foreach (var obj in objects)
        {
            foreach (var component in obj.Components)
            {
                view.Take(obj, component);
            }
        }
        view.Storages.AddRange(world.Assets.OfType<PickableStorage>());
        view.Quarry = new Quarry(view.Blocks);
        return view;
    }

    private void Take(SceneObject obj, Component component)
    {
        switch (component)
        {
            case PlayerController when obj.CompareTag("Player") && Miner == null:
                Miner = obj;
                Motor = obj.GetComponent<CharacterMotor>();
                Interactor = obj.GetComponent<MinerInteractor>();
                Collector = obj.GetComponent<PickableCollector>();
                break;
            case MineableBomb bomb:
                Bombs.Add(bomb);
                break;
            case MineableEntity block:
                Blocks.Add(block);
                break;
            case ManagerStagesBuilding building:
                Buildings.Add(building);
                break;
            case ImprovementList station:
                Stations.Add(station);
                break;
            case Shop shop:
                Shops.Add(shop);
                break;
            case SceneLoadManager exit:
                Exits.Add(exit);
                break;
            case SaveArea zone:
                HealingZones.Add(zone);
                break;
            case TowerAim tower:
                Towers.Add(tower);
                break;
            case Bonus or RandomBonus when Trigger(obj) is { } pickup && !Bonuses.Contains(pickup):
                Bonuses.Add(pickup);
                break;
            case AdsArea or AdsRewardButton when Trigger(obj) is { } pad:
                Avoided.Add(pad);
                break;
            case PlayerTrigger when obj.GetComponent<Bonus>() == null && obj.GetComponent<RandomBonus>() == null && Trigger(obj) is { } pad:
                Avoided.Add(pad);
                break;
        }
    }

    /// <summary>The trigger volume on <paramref name="obj"/>, if it has one.</summary>
    public static Collider? Trigger(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Collider { IsTrigger: true } trigger)
            {
                return trigger;
            }
        }
        return null;
    }
}

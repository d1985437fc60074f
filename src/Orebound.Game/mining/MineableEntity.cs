using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Game.MineableSystem;

/// <summary>
/// A block of the mine (rock, ore, bomb): stages shown by child objects, the same hit points in every stage, and a
/// collider registered so that overlap queries find the block behind it.
/// </summary>
public abstract class MineableEntity : Component
{
    /// <summary>Every block by its collider, for the miner's strike and the bomb's blast.</summary>
    public static Dictionary<Collider, MineableEntity> ColliderAssociation { get; private set; } = new();

    static MineableEntity() => World.Starting += () => ColliderAssociation = new Dictionary<Collider, MineableEntity>();

    public MineableConfig? Config;

    public BoxCollider? SelfCollider;

    /// <summary>One object per stage, stage 0 first; the active one is what the player sees.</summary>
    public List<SceneObject> Stages = new();

    public Data _Data = new();

    /// <summary>The stage shown and the hit points left in it.</summary>
    [Serializable]
    public sealed class Data
    {
        public int currentStage;
        public int currentStageHP;
    }

    /// <summary>The stage shown; a write is clamped to [0, number of stages] and changes nothing else.</summary>
    public int CurrentStage
    {
        get => _Data.currentStage;
        set => _Data.currentStage = Math.Clamp(value, 0, MaxStage);
    }

    public int MaxStage => Stages.Count;

    protected int HPPerStage => Math.Max(1, Config?.HPPerStage ?? 1);

    protected override void Awake() => OnCreated();

    /// <summary>The creation step: full hit points, and the collider registered.</summary>
    protected virtual void OnCreated()
    {
        _Data.currentStageHP = HPPerStage;
        if (SelfCollider != null)
        {
            ColliderAssociation[SelfCollider] = this;
        }
    }

    // A block mined out or gone with its level leaves the registry: played again and again, the levels would fill it.
    protected override void OnDestroy()
    {
        if (SelfCollider != null && ColliderAssociation.TryGetValue(SelfCollider, out var registered) && registered == this)
        {
            ColliderAssociation.Remove(SelfCollider);
        }
    }

    /// <summary>Takes <paramref name="amount"/> damage; <paramref name="withEffect"/> asks for the hit effect.</summary>
    public abstract void Action(int amount, bool withEffect);

    /// <summary>Shows the current stage, or destroys the block once every stage is used up.</summary>
    public virtual void Visualize()
    {
        if (_Data.currentStage >= MaxStage)
        {
            Destroy(SceneObject);
            return;
        }
        for (var i = 0; i < Stages.Count; i++)
        {
            Stages[i].SetActive(i == _Data.currentStage);
        }
    }

    /// <summary>Shapes the collider for the current stage from the block kind's per-stage settings.</summary>
    public void SetCollider()
    {
        var settings = Config?.Settings;
        if (SelfCollider == null || settings == null)
        {
            return;
        }
        var stage = _Data.currentStage;
        if (stage < settings.ColliderSize.Count)
        {
            SelfCollider.Size = settings.ColliderSize[stage];
        }
        if (stage < settings.ColliderCenter.Count)
        {
            SelfCollider.Center = settings.ColliderCenter[stage];
        }
    }

    /// <summary>The per-stage offset of drops and effects for <paramref name="stage"/> (zero where the settings have none).</summary>
    protected System.Numerics.Vector3 SpawnOffset(int stage)
    {
        var offsets = Config?.Settings.SpawnYOffsetPerStage;
        return offsets != null && stage >= 0 && stage < offsets.Count ? offsets[stage] : System.Numerics.Vector3.Zero;
    }
}

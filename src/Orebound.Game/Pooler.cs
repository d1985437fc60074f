using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;

namespace Game;

/// <summary>One per scene: fills the item pools with clones when the scene starts, so play seldom clones.</summary>
public sealed class Pooler : Component
{
    /// <summary>A template and how many clones of it to prepare.</summary>
    [Serializable]
    public sealed class ItemsSpawnSection
    {
        [HideInEditor] public string Name = "";
        public Pickable? Prefab;
        public int count;
    }

    static Pooler() => World.Starting += () => Instanse = null;

    public List<ItemsSpawnSection> PoolingSections = new();

    /// <summary>The hit-effect pools of the block kinds, filled here and emptied when the pooler goes.</summary>
    public List<MineableEffectPool> EffectsPool = new();

    /// <summary>The pooler of the current scene; the next scene's overwrites it.</summary>
    public static Pooler? Instanse { get; private set; }

    protected override void Awake()
    {
        Instanse = this;
        foreach (var pool in EffectsPool)
        {
            pool.Pool(Transform);
        }
        foreach (var section in PoolingSections)
        {
            if (section.Prefab == null)
            {
                continue;
            }
            for (var i = 0; i < section.count; i++)
            {
                AddToPool(section.Prefab);
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var pool in EffectsPool)
        {
            pool.Clear();
        }
    }

    /// <summary>Clones <paramref name="template"/> under the pooler and releases the clone into its pool.</summary>
    public Pickable AddToPool(Pickable template)
    {
        var clone = Instantiate(template, Transform);
        clone.SceneObject.SetActive(false);
        return clone;
    }
}

using Orebound.Engine;
using Orebound.Engine.Effects;

namespace Game.MineableSystem;

/// <summary>A small cyclic pool of hit effects for one block kind, filled by each scene's pooler.</summary>
public sealed class MineableEffectPool : SharedAsset
{
    public ParticleEffect? EffectPrefab;

    public int EffectsPoolSize = 32;

    [NonSerialized] public List<ParticleEffect> EffectsPool = new();

    [NonSerialized] public int PoolCursor;

    /// <summary>The next effect of the pool; one still playing is simply taken again.</summary>
    public ParticleEffect? Effect
    {
        get
        {
            if (EffectsPool.Count == 0)
            {
                return null;
            }
            PoolCursor = PoolCursor + 1 < EffectsPoolSize ? PoolCursor + 1 : 0;
            return PoolCursor < EffectsPool.Count ? EffectsPool[PoolCursor] : null;
        }
    }

    protected override void OnEnable()
    {
        EffectsPool = new List<ParticleEffect>();
        PoolCursor = 0;
    }

    /// <summary>Fills the pool with <see cref="EffectsPoolSize"/> inactive clones under <paramref name="parent"/>.</summary>
    public void Pool(Transform parent)
    {
        EffectsPool = new List<ParticleEffect>(EffectsPoolSize);
        if (EffectPrefab == null)
        {
            return;
        }
        for (var i = 0; i < EffectsPoolSize; i++)
        {
            var clone = Component.Instantiate(EffectPrefab, parent);
            clone.SceneObject.SetActive(false);
            EffectsPool.Add(clone);
        }
    }

    public void Clear()
    {
        EffectsPool.Clear();
        PoolCursor = 0;
    }
}

using Orebound.Engine;
using Orebound.Engine.Effects;

/// <summary>
/// Plays the particle effect on its object where its parent is, detached from it: the burst stays where it began
/// when the parent moves on, and outlives the parent being hidden. Each later play happens at the parent's place of
/// that moment.
/// </summary>
public sealed class ParticleEffectNoParentPlay : Component
{
    /// <summary>The effect on this object, found on creation.</summary>
    [NonSerialized] public ParticleEffect? _ParticleSystem;

    /// <summary>The transform the effect plays at, remembered at the first play.</summary>
    [NonSerialized] public Transform? parent;

    protected override void Awake() => _ParticleSystem = GetComponent<ParticleEffect>();

    public void Play()
    {
        if (parent == null || parent.SceneObject.IsDestroyed)
        {
            parent = Transform.Parent;
        }
        if (parent == null || _ParticleSystem == null)
        {
            return;
        }
        if (Transform.Parent != null)
        {
            Transform.SetParent(null, keepWorld: true);
        }
        World.Log.Info($"ParticleEffectNoParentPlay '{Name}' plays at '{parent.SceneObject.Name}'");
        Transform.Position = parent.Position;
        _ParticleSystem.Play();
    }
}

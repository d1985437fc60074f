using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Effects;

namespace Game.AISystem;

/// <summary>
/// The end of a bot's life: its death effect plays where <see cref="ParticlePoint"/> is (the effect is taken out of
/// the bot the first time, so it outlives the bot), and the bot leaves play: deactivated, it is a free member of its
/// side again and comes back with a later wave, at full health.
/// </summary>
public sealed class DieState : State
{
    public ParticleEffect? DieEffect;

    public Transform? ParticlePoint;

    /// <summary>The bot's position when it was created.</summary>
    public Vector3 startPosition;

    protected override void OnCreated() => startPosition = Transform.Position;

    protected override void OnEnable()
    {
        if (DieEffect != null && !DieEffect.IsDestroyed)
        {
            DieEffect.Detach();
            DieEffect.Transform.Position = (ParticlePoint ?? Transform).Position;
            DieEffect.Play();
        }
        Exit();
        SceneObject.SetActive(false);
        Transform.Position = startPosition;
    }
}

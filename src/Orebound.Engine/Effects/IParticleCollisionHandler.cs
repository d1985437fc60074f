namespace Orebound.Engine.Effects;

/// <summary>
/// A component on a particle effect's object that wants to know what the effect's particles hit: after each step of
/// the effect in which particles struck colliders, it is called once per scene object struck, in the order they were
/// first struck. <see cref="ParticleEffectCollisions.GetCollisionEvents"/> then gives the points of impact.
/// </summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(SceneObject other);
}

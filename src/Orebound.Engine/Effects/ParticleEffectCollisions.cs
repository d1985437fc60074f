namespace Orebound.Engine.Effects;

public static class ParticleEffectCollisions
{
    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the collision events of the effect's last step against
    /// <paramref name="other"/>, and returns how many there are: none when the effect has no enabled
    /// <see cref="ParticleCollision"/> or its particles did not strike <paramref name="other"/>.
    /// </summary>
    public static int GetCollisionEvents(this ParticleEffect effect, SceneObject other, List<ParticleCollisionEvent> results)
    {
        ArgumentNullException.ThrowIfNull(effect);
        ArgumentNullException.ThrowIfNull(results);
        if (effect.Collision == null || other == null)
        {
            results.Clear();
            return 0;
        }
        return effect.Collision.EventsAgainst(other, results);
    }
}

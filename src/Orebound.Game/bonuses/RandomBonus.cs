using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Game.BuffSystem;

/// <summary>A pickup that starts one bonus of its list, chosen at random, when the player walks into it.</summary>
public sealed class RandomBonus : Component
{
    /// <summary>The bonuses to choose from; one at least.</summary>
    public List<Bonus> Bonuses = new();

    public void Randomize()
    {
        if (Bonuses.Count == 0)
        {
            World.Log.Warning($"RandomBonus '{Name}' has no bonuses to choose from.");
            return;
        }
        var chosen = Bonuses[Random.Range(0, Bonuses.Count)];
        if (chosen == null || chosen.IsDestroyed)
        {
            World.Log.Warning($"RandomBonus '{Name}' chose a bonus that no longer exists.");
            return;
        }
        chosen.Activate();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Bonus.PlayerTag))
        {
            Randomize();
        }
    }
}

using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Game;

/// <summary>
/// A trigger volume that tells the scene data when the player steps on or off it, for pads and switches
/// (the dropper's pad, for one). Only colliders tagged <see cref="RequiredTag"/> count.
/// </summary>
public sealed class PlayerTrigger : Component
{
    public string RequiredTag = "Player";

    /// <summary>Invoked when a collider with the required tag enters the trigger.</summary>
    public SceneEvent Entered = new();

    /// <summary>Invoked when it leaves.</summary>
    public SceneEvent Exited = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RequiredTag))
        {
            Entered.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(RequiredTag))
        {
            Exited.Invoke();
        }
    }
}

using Orebound.Engine;
using Orebound.Engine.Effects;

namespace Game.BuildingSystem;

/// <summary>On a tower's shell effect: tells the tower (<see cref="TowerAim.Hit"/>, bound in the scene data) what a shell struck.</summary>
public sealed class CanonShell : Component, IParticleCollisionHandler
{
    /// <summary>With the scene object a shell struck, once per object per step of the effect.</summary>
    public SceneEvent<SceneObject> CollisionEvent = new();

    // Bound when the tower is made, so its first strike allocates nothing.
    protected override void Awake() => CollisionEvent.ValidateBindings();

    public void OnParticleCollision(SceneObject other) => CollisionEvent.Invoke(other);
}

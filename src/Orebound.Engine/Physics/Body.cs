namespace Orebound.Engine.Physics;

/// <summary>
/// Marks its scene object as a body: something that moves by itself (by its own code, not by a solver), whose
/// colliders trigger volumes report.
/// </summary>
public sealed class Body : Component, IReportsToTriggers
{
    protected override void Awake() => World.Get<PhysicsWorld>().RefreshReporting(SceneObject);

    protected override void OnDestroy() => World.Get<PhysicsWorld>().RefreshReporting(SceneObject, leaving: this);
}

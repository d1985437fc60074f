namespace Orebound.Engine.Physics;

/// <summary>
/// Marks a scene object that moves under its own control (a character motor, a navigation agent, a body): its
/// colliders are reported to the trigger volumes they enter and leave. Colliders of other objects (blocks, items)
/// never are. A marker added to an object whose colliders are already enabled calls
/// <see cref="PhysicsWorld.RefreshReporting(SceneObject)"/> when it is created and when it is destroyed.
/// </summary>
public interface IReportsToTriggers
{
}

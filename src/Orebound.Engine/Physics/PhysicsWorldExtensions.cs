namespace Orebound.Engine.Physics;

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics, made and plugged into the frame the first time it is asked for.</summary>
    public static PhysicsWorld Physics(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<PhysicsWorld>() ?? world.AddSystem(new PhysicsWorld());
    }
}

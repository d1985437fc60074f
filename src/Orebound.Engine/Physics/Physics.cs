using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>The queries of the current world's physics, for game code: <c>Physics.OverlapSphereNonAlloc(...)</c>.</summary>
public static class Physics
{
    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
        => World.Current.Get<PhysicsWorld>().OverlapSphereNonAlloc(center, radius, results, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
        => World.Current.Get<PhysicsWorld>().CheckSphere(center, radius, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include)
        => World.Current.Get<PhysicsWorld>().Raycast(origin, direction, maxDistance, mask, out hit, triggers);
}

using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Engine.Effects;

/// <summary>One particle hitting a collider: where, the surface's normal there, how fast it flew, and what it hit.</summary>
public readonly struct ParticleCollisionEvent
{
    public ParticleCollisionEvent(Vector3 intersection, Vector3 normal, Vector3 velocity, Collider collider)
    {
        Intersection = intersection;
        Normal = normal;
        Velocity = velocity;
        Collider = collider;
    }

    /// <summary>The point of the collider's surface the particle struck.</summary>
    public Vector3 Intersection { get; }

    public Vector3 Normal { get; }

    /// <summary>The particle's velocity as it struck.</summary>
    public Vector3 Velocity { get; }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;
}

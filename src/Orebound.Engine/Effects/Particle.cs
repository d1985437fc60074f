using System.Numerics;

namespace Orebound.Engine.Effects;

/// <summary>One live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>(r, g, b, a), each 0 to 1: the start colour fading to the end colour over the particle's life.</summary>
    public Vector4 Color;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    public float Lifetime;
}

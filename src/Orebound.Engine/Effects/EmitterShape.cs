namespace Orebound.Engine.Effects;

/// <summary>Where the particles of an effect fly off to.</summary>
public enum EmitterShape
{
    /// <summary>Within <see cref="ParticleEffect.ConeAngle"/> of the effect's up axis.</summary>
    Cone,

    /// <summary>Every direction.</summary>
    Sphere,
}

namespace Orebound.Engine.Navigation;

/// <summary>The shape of a navigation build source, in the source's own frame.</summary>
public enum NavMeshBuildSourceShape
{
    /// <summary>A box centred on the origin, <see cref="NavMeshBuildSource.Size"/> along the three axes.</summary>
    Box,

    /// <summary>A sphere on the origin whose diameter is <see cref="NavMeshBuildSource.Size"/>.X.</summary>
    Sphere,

    /// <summary>A capsule along Y on the origin: diameter <see cref="NavMeshBuildSource.Size"/>.X, full height Size.Y.</summary>
    Capsule,
}

namespace Orebound.Engine;

/// <summary>
/// A part of a world that the world makes the first time someone asks for it (<see cref="World.Get{T}"/>) and keeps
/// for its whole run, one per world: the physics, the audio, the render registry, the publisher services. A service
/// that takes part in the frame is also an <see cref="IWorldSystem"/> and joins the frame, at its declared place, when
/// it is made.
/// </summary>
public interface IWorldService<TSelf> where TSelf : class, IWorldService<TSelf>
{
    /// <summary>Makes the service of <paramref name="world"/>; only the world calls this, once.</summary>
    static abstract TSelf Create(World world);
}

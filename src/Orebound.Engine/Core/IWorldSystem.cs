namespace Orebound.Engine;

/// <summary>A subsystem that takes part in every frame, in the place its <see cref="Order"/> declares.</summary>
public interface IWorldSystem
{
    /// <summary>Where the system runs among the others at each of the steps below; lower runs first (see <see cref="SystemOrder"/>).</summary>
    int Order { get; }

    /// <summary>Before the fixed steps: pointer and key events reach the UI here.</summary>
    void OnInput(World world) { }

    /// <summary>After each fixed step's FixedUpdate calls: the physics step.</summary>
    void OnPhysicsStep(World world, float fixedDeltaTime) { }

    /// <summary>After Update and routines: background operations are polled here.</summary>
    void OnPoll(World world) { }

    /// <summary>After LateUpdate, before end-of-frame destruction.</summary>
    void OnLateFrame(World world) { }
}

using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// A way out of a state: while enabled it watches one condition and raises <see cref="NeedTransit"/>; the machine
/// then goes to <see cref="TargetState"/>. Only the kinds' enabling steps lower the flag.
/// </summary>
public abstract class Transition : Component
{
    public State? targetState;

    public State? TargetState => targetState;

    /// <summary>The raised flag.</summary>
    public bool NeedTransit { get; protected set; }
}

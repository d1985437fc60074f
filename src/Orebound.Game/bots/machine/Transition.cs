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

    private bool _created;

    protected sealed override void Awake() => Create();

    /// <summary>The creation step, once: when the bot is made, even while the transition is off (the bot's machine runs it).</summary>
    internal void Create()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        OnCreated();
    }

    /// <summary>What the transition records and finds when its bot is made.</summary>
    protected virtual void OnCreated()
    {
    }
}

using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// A state of a bot's machine: a component that does its work only while enabled, with the transitions that watch
/// for the way out of it. Entering a state enables it and then its transitions; leaving disables the transitions and
/// then the state. By itself it is a state without behaviour.
/// </summary>
public class State : Component
{
    /// <summary>The ways out, in the order that decides which raised transition wins.</summary>
    public List<Transition> transitions = new();

    private bool _created;

    protected sealed override void Awake() => Create();

    /// <summary>The creation step, once: when the bot is made, even while the state is off (the bot's machine runs it).</summary>
    internal void Create()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        OnCreated();
    }

    /// <summary>What the state records and finds when its bot is made.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>The target of the first raised transition in the list, or none (also when that one has no target).</summary>
    public virtual State? GetNext()
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            // Whether the transition is enabled does not count: a disabled one keeps the flag it last had.
            if (transition != null && !transition.IsDestroyed && transition.NeedTransit)
            {
                return transition.TargetState;
            }
        }
        return null;
    }

    /// <summary>Disables the transitions, in list order, then the state. A disabled state is left alone.</summary>
    public virtual void Exit()
    {
        if (!Enabled)
        {
            return;
        }
        for (var i = 0; i < transitions.Count; i++)
        {
            if (transitions[i] != null)
            {
                transitions[i].Enabled = false;
            }
        }
        Enabled = false;
    }

    /// <summary>Enables the state (its entry work runs at once), then the transitions. An enabled state is left alone.</summary>
    public virtual void Enter()
    {
        if (Enabled)
        {
            return;
        }
        Enabled = true;
        for (var i = 0; i < transitions.Count; i++)
        {
            if (transitions[i] != null)
            {
                transitions[i].Enabled = true;
            }
        }
    }
}

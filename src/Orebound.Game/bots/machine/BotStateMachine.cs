using Orebound.Engine;

namespace Game.AISystem;

/// <summary>
/// A bot's brain: the current state, and each frame a look at its transitions; the first raised one takes the bot
/// to its target state. The machine starts in the bot's first active frame (a pooled bot at its first spawn), and
/// after that goes on from its current state at every later activation.
/// </summary>
public sealed class BotStateMachine : Component
{
    public State? startingState;

    [NonSerialized] private State? current;

    public State? Current => current;

    // States and transitions wait switched off until the bot first needs them; what they record "when the bot is
    // made" (where it stood, its partners) is recorded now, with the bot.
    protected override void Awake()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case State state:
                    state.Create();
                    break;
                case Transition transition:
                    transition.Create();
                    break;
            }
        }
    }

    protected override void Start() => Transit(startingState);

    /// <summary>Enters the starting state again.</summary>
    public void Reset() => Transit(startingState);

    protected override void Update()
    {
        if (current == null || current.IsDestroyed)
        {
            return;
        }
        var next = current.GetNext();
        if (next != null)
        {
            Transit(next);
        }
    }

    internal void Transit(State? next)
    {
        if (current != null && !current.IsDestroyed)
        {
            current.Exit();
        }
        current = next;
        next?.Enter();
    }
}

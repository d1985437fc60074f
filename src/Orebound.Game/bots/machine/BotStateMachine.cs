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

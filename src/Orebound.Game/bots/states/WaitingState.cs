using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Navigation;

namespace Game.AISystem;

/// <summary>The bot stops where it is; the state disables itself at once and its transitions decide when the bot moves on.</summary>
public sealed class WaitingState : State
{
    /// <summary>Found on the bot when the state is created.</summary>
    public NavAgent? agent;

    public Animator? animator;

    protected override void OnCreated()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable() => StopeMove();

    private void StopeMove()
    {
        if (agent != null)
        {
            agent.IsStopped = true;
        }
        animator?.SetFloat(MovingToTargetState.VerticalParameter, 0f);
        Exit();
    }
}

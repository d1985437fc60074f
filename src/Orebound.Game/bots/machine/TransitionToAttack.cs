using Orebound.Engine;

namespace Game.AISystem;

/// <summary>Raised once the moving state's target stands nearer than the attack reach (2 units).</summary>
public sealed class TransitionToAttack : Transition
{
    /// <summary>Found on the bot when the transition is created.</summary>
    public MovingToTargetState? moving;

    protected override void OnCreated() => moving = GetComponent<MovingToTargetState>();

    protected override void OnEnable() => NeedTransit = false;

    protected override void Update()
    {
        if (AttackReach.TargetDistance(moving, Transform) is { } distance && distance < AttackReach.Distance)
        {
            NeedTransit = true;
        }
    }
}

using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Animation;

namespace Game.AISystem;

/// <summary>
/// The bot faces its target and swings: the animation plays while "AttackAvailable" is on, and its blow (an animation
/// event calling <see cref="Attack"/>) deals the attacker's damage. The navigation agent is left alone: the moving
/// state's path routine keeps re-aiming it, so a target that steps back is followed.
/// </summary>
public sealed class AttackState : State
{
    public const string AttackAvailableParameter = "AttackAvailable";

    /// <summary>Turning toward the target, radians per second.</summary>
    public const float TurnSpeed = 5f;

    /// <summary>The attacker's kind: its <see cref="AliveConfig.AttackDamage"/> is one blow.</summary>
    public AliveConfig? Config;

    [NonSerialized] public MovingToTargetState? movingState;

    [NonSerialized] public Animator? animator;

    protected override void OnCreated()
    {
        movingState = GetComponent<MovingToTargetState>();
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var target = Target();
        if (target == null)
        {
            animator?.SetBool(AttackAvailableParameter, false);
            return;
        }
        var toTarget = target.Transform.Position - Transform.Position;
        if (toTarget.LengthSquared() > 0f)
        {
            var d = Vector3.Normalize(toTarget);
            var forward = Transform.Forward;
            var flat = new Vector3(d.X, 0f, d.Z);
            if (flat.LengthSquared() > 0f)
            {
                Transform.Forward = Rotations.RotateTowards(forward, flat, TurnSpeed * Time.DeltaTime, 0f);
            }
        }
        animator?.SetBool(AttackAvailableParameter, true);
        animator?.SetFloat(MovingToTargetState.VerticalParameter, 0f);
    }

    protected override void OnDisable() => animator?.SetBool(AttackAvailableParameter, false);

    /// <summary>One blow at the target (the attack animation's event calls it).</summary>
    public void Attack()
    {
        if (Target() is { } target && Config != null)
        {
            target.hit.Invoke(Config.AttackDamage);
        }
    }

    private Targetable? Target() => movingState?.CurrentTarget is { IsDestroyed: false } target ? target : null;
}

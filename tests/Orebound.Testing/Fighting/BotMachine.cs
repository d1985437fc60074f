using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Effects;

namespace Orebound.Testing.Fighting;

/// <summary>
/// A bot's state machine in the order the content's bots list it: moving → attack within reach, back beyond it,
/// death from either, and from death (at the next activation) straight back to moving; the death burst plays a metre
/// up. The bot brings its own agent, collider, animator and fighter parts.
/// </summary>
public static class BotMachine
{
    public static DieState AddTo(SceneObject bot, Fraction side, AliveConfig kind, ParticleEffect deathBurst)
    {
        var moving = new MovingToTargetState { fraction = side, Enabled = false };
        var attack = new AttackState { Config = kind, Enabled = false };
        var die = new DieState { Enabled = false };
        var movingDies = new TransitionDie { targetState = die, Enabled = false };
        var toAttack = new TransitionToAttack { targetState = attack, Enabled = false };
        var attackDies = new TransitionDie { targetState = die, Enabled = false };
        var toMoving = new TransitionAttackToMovement { targetState = moving, Enabled = false };
        var stay = new TransitionStay { targetState = moving, Enabled = false };
        moving.transitions.AddRange(new Transition[] { movingDies, toAttack });
        attack.transitions.AddRange(new Transition[] { attackDies, toMoving });
        die.transitions.Add(stay);
        foreach (var c in new Component[] { new BotStateMachine { startingState = moving }, moving, attack, die, movingDies, toAttack, attackDies, toMoving, stay })
        {
            bot.AddComponent(c);
        }
        TestWorld.Child(bot, "Death Burst", deathBurst);
        var point = TestWorld.Child(bot, "Burst Point");
        point.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        die.DieEffect = deathBurst;
        die.ParticlePoint = point.Transform;
        return die;
    }
}

using System.Numerics;
using Orebound.Engine;

namespace Game.AISystem;

/// <summary>How near a bot must stand to its target to swing at it: both distance transitions test against it.</summary>
internal static class AttackReach
{
    /// <summary>At exactly this distance neither transition rises: a moving bot keeps moving, an attacking one attacks.</summary>
    public const float Distance = 2f;

    /// <summary>The distance from <paramref name="bot"/> to the moving state's target, or none while there is no target.</summary>
    public static float? TargetDistance(MovingToTargetState? moving, Transform bot)
    {
        var target = moving?.CurrentTarget;
        if (target == null || target.IsDestroyed)
        {
            return null;
        }
        return Vector3.Distance(bot.Position, target.Transform.Position);
    }
}

using System.Numerics;
using Game.MineableSystem;

namespace Orebound.Autopilot;

/// <summary>
/// The plan's urgent part: keeping clear of a bomb about to go off, the way out once it is open, and staying alive
/// where enemies fight: a miner badly hurt goes to its side's healing zone; one hurt with an enemy close falls back to a
/// friendly tower. (A miner that dies anyway comes back at its respawn point, and the plan goes on from there.)
/// </summary>
internal sealed partial class Planner
{
    /// <summary>Below this share of its hit points the miner goes to heal.</summary>
    public const float HurtShare = 0.4f;

    /// <summary>Healing goes on up to this share.</summary>
    public const float HealedShare = 0.95f;

    /// <summary>Below this share, an enemy within <see cref="EnemyNear"/> metres sends the miner to a tower.</summary>
    public const float WaryShare = 0.7f;

    public const float EnemyNear = 5f;

    /// <summary>How near a tower the miner stands when it falls back to one.</summary>
    public const float ShelterReach = 3f;

    /// <summary>Away from the nearest bomb that swells (its collider is off, it goes off in a moment) when the miner is inside its blast.</summary>
    private Goal? Flight(LevelView level, LevelMap map, Vector3 miner)
    {
        foreach (var bomb in level.Bombs)
        {
            if (!IsSwelling(bomb))
            {
                continue;
            }
            var centre = bomb.Transform.Position;
            var danger = bomb.Radius + 1f;
            if (Places.Flat(miner, centre) >= danger)
            {
                continue;
            }
            if (Refuge(map, miner, centre, danger + 0.5f) is { } refuge)
            {
                return new Goal(GoalKind.Flee, refuge, bomb);
            }
        }
        return null;
    }

    /// <summary>A bomb whose fuse has caught: it has no hit points left and its collider is off, and it is not gone yet.</summary>
    public static bool IsSwelling(MineableBomb bomb)
        => !bomb.IsDestroyed && !bomb.SceneObject.IsDestroyPending && bomb.SelfCollider is { Enabled: false };

    /// <summary>A point of the map at least <paramref name="distance"/> from <paramref name="danger"/>, straight away from it first, then turning either way.</summary>
    private Vector3? Refuge(LevelMap map, Vector3 miner, Vector3 danger, float distance)
    {
        var away = new Vector2(miner.X - danger.X, miner.Z - danger.Z);
        var heading = away.LengthSquared() > 1e-6f ? MathF.Atan2(away.Y, away.X) : 0f;
        for (var turn = 0; turn < 8; turn++)
        {
            var angle = heading + (turn % 2 == 0 ? 1 : -1) * ((turn + 1) / 2) * MathF.PI / 4f;
            var want = new Vector3(danger.X + MathF.Cos(angle) * distance, miner.Y, danger.Z + MathF.Sin(angle) * distance);
            if (map.Nearest(want, 1.5f, out var point) && Places.Flat(point, danger) >= distance - 0.6f && map.Path(miner, point, _probe))
            {
                return point;
            }
        }
        return null;
    }

    private Goal? Survival(LevelMap map, Vector3 miner, in Threats threats)
    {
        if (threats.Health < HurtShare && threats.Healing is { IsActiveAndEnabled: true } zone
            && Places.InTrigger(map, zone, out var stand) && map.Path(miner, stand, _probe))
        {
            return new Goal(GoalKind.Heal, stand, zone);
        }
        if (threats.Health < WaryShare && threats.Enemy is { } enemy && Places.Flat(enemy, miner) < EnemyNear && threats.Shelter is { } tower
            && Places.Flat(tower, miner) > ShelterReach * 1.5f && map.Nearest(tower, ShelterReach, out var shelter) && map.Path(miner, shelter, _probe))
        {
            return new Goal(GoalKind.Retreat, shelter);
        }
        return null;
    }

    private Goal? Exit(LevelView level, LevelMap map, double time)
    {
        foreach (var exit in level.Exits)
        {
            if (exit.IsDestroyed || !exit.IsActiveAndEnabled || IsSkipped(exit, time) || LevelView.Trigger(exit.SceneObject) is not { } trigger)
            {
                continue;
            }
            if (trigger.IsActiveAndEnabled && Places.InTrigger(map, trigger, out var stand))
            {
                return new Goal(GoalKind.Exit, stand, exit);
            }
        }
        return null;
    }
}

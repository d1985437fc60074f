using System.Numerics;
using Game.AISystem;
using Game.BuildingSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// Reads the fighting around the miner from the game's sides: its hit points as a share of full, the nearest working
/// member of the sides its side fights, the nearest active healing zone of its side and the nearest standing tower
/// that fights for it. What belongs to the miner's side is sorted out once per level; a frame only walks the enemy
/// sides' working lists and the level's few zones and towers, and allocates nothing.
/// </summary>
internal sealed class FightThreats : IThreatReader
{
    private readonly List<Collider> _zones = new();
    private readonly List<TowerAim> _towers = new();
    private LevelView? _seen;
    private Targetable? _member;
    private Alive? _alive;
    private Fraction? _side;

    public Threats Read(LevelView level, Vector3 miner)
    {
        if (level != _seen)
        {
            _seen = level;
            _member = level.Miner?.GetComponent<Targetable>();
            _alive = level.Miner?.GetComponent<Alive>();
            _side = null;
        }
        if (_member is not { IsDestroyed: false, FractionOfTargetable: { } side })
        {
            return Threats.None;
        }
        if (side != _side)
        {
            Gather(level, side);
        }
        return new Threats(Health(_alive), Enemy(side, miner), Zone(miner), Tower(miner));
    }

    /// <summary>The share of full hit points left; a fighter without hit points of its own counts as whole.</summary>
    public static float Health(Alive? alive)
        => alive?.Config is { Health: > 0 } config ? Math.Clamp(alive.CurrentHP / config.Health, 0f, 1f) : 1f;

    /// <summary>True when <paramref name="tower"/> shoots at a side <paramref name="side"/> fights and not at <paramref name="side"/> itself.</summary>
    public static bool FightsFor(TowerAim tower, Fraction side)
    {
        if (tower.fraction is not { } own || own.Enemies.Contains(side))
        {
            return false;
        }
        if (own == side)
        {
            return true;
        }
        foreach (var enemy in own.Enemies)
        {
            if (enemy != null && side.Enemies.Contains(enemy))
            {
                return true;
            }
        }
        return false;
    }

    private void Gather(LevelView level, Fraction side)
    {
        _side = side;
        _zones.Clear();
        _towers.Clear();
        foreach (var zone in level.HealingZones)
        {
            if (zone.FriendlyFraction == side && LevelView.Trigger(zone.SceneObject) is { } trigger && !_zones.Contains(trigger))
            {
                _zones.Add(trigger);
            }
        }
        foreach (var tower in level.Towers)
        {
            if (FightsFor(tower, side))
            {
                _towers.Add(tower);
            }
        }
    }

    private static Vector3? Enemy(Fraction side, Vector3 miner)
    {
        Vector3? nearest = null;
        var best = float.MaxValue;
        var enemies = side.Enemies;
        for (var s = 0; s < enemies.Count; s++)
        {
            if (enemies[s] is not { } enemy)
            {
                continue;
            }
            var members = enemy.WorkingMembers;
            for (var i = 0; i < members.Count; i++)
            {
                var at = members[i].Transform.Position;
                var distance = Places.Flat(at, miner);
                if (distance < best)
                {
                    best = distance;
                    nearest = at;
                }
            }
        }
        return nearest;
    }

    private Collider? Zone(Vector3 miner) => NearestActive(_zones, miner, static zone => zone.Bounds.Center);

    private Vector3? Tower(Vector3 miner) => NearestActive(_towers, miner, static tower => tower.Transform.Position)?.Transform.Position;

    // The nearest of those still in play; the place of each is read by a static lambda, so nothing is allocated.
    private static T? NearestActive<T>(List<T> candidates, Vector3 miner, Func<T, Vector3> place) where T : Component
    {
        T? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate.IsDestroyed || !candidate.IsActiveAndEnabled)
            {
                continue;
            }
            var distance = Places.Flat(place(candidate), miner);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }
        return nearest;
    }
}

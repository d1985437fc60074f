using System.Numerics;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine.Physics;

namespace Game.GuideSystem;

/// <summary>
/// The block nearest the miner that gives what a site wants (or, when none does, the nearest block of rock at all).
/// It looks in widening spheres and stops at the first that holds a block, so a mine of thousands costs what the
/// few blocks round the miner do; bombs are never shown as the rock to mine.
/// </summary>
public sealed class RockFinder
{
    private static readonly float[] Radii = { 4f, 8f, 16f, 32f, 64f };

    private readonly Collider[] _hits = new Collider[256];
    private readonly Dictionary<(MineableConfig, PickableStorage), bool> _gives = new();

    /// <summary>The nearest wanted block's collider, or null when none lies within the widest sphere.</summary>
    public Collider? Nearest(Vector3 from, LayerMask mask, PickableStorage? wanted)
    {
        Collider? anyRock = null;
        foreach (var radius in Radii)
        {
            var count = Physics.OverlapSphereNonAlloc(from, radius, _hits, mask);
            Collider? found = null;
            Collider? nearest = null;
            var bestFound = float.PositiveInfinity;
            var bestNearest = float.PositiveInfinity;
            for (var i = 0; i < count; i++)
            {
                var hit = _hits[i];
                if (!hit.Enabled || !MineableEntity.ColliderAssociation.TryGetValue(hit, out var block)
                    || block.IsDestroyed || block is MineableBomb)
                {
                    continue;
                }
                var distance = Vector3.DistanceSquared(from, hit.Transform.Position);
                if (distance < bestNearest)
                {
                    bestNearest = distance;
                    nearest = hit;
                }
                if (distance < bestFound && Gives(block.Config, wanted))
                {
                    bestFound = distance;
                    found = hit;
                }
            }
            Array.Clear(_hits, 0, count);
            if (found != null)
            {
                return found;
            }
            anyRock ??= nearest;
        }
        return anyRock;
    }

    // Whether a block kind drops items of the wanted storage; asked once per kind and storage.
    private bool Gives(MineableConfig? config, PickableStorage? wanted)
    {
        if (wanted == null)
        {
            return true;
        }
        if (config == null)
        {
            return false;
        }
        if (!_gives.TryGetValue((config, wanted), out var gives))
        {
            gives = Drops(config, wanted);
            _gives.Add((config, wanted), gives);
        }
        return gives;
    }

    // Kept apart from the look-up above: a lambda there would cost a closure on every call, found or not.
    private static bool Drops(MineableConfig config, PickableStorage wanted)
        => config.DropList?.Any(d => d?.DropPrefab?.Config is { } kind && wanted.Members != null && wanted.Members.Contains(kind)) ?? false;
}

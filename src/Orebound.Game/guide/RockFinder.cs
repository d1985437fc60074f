using System.Numerics;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine.Physics;

namespace Game.GuideSystem;

/// <summary>
/// The block nearest the miner that gives what a site wants (or, when none does, the nearest block of rock at all).
/// The level's blocks are put in square cells of the ground once, the first time it looks; a look then goes ring by
/// ring of cells out from the miner and stops as soon as no block of a further ring could be nearer, so a mine of
/// thousands costs what the few blocks round the miner do. Blocks never move; one mined away is dropped when met.
/// Bombs are never shown as the rock to mine.
/// </summary>
public sealed class RockFinder
{
    /// <summary>The side of a cell, in metres.</summary>
    public const float CellSize = 4f;

    private readonly Dictionary<(int X, int Z), List<MineableEntity>> _cells = new();
    private readonly Dictionary<(MineableConfig, PickableStorage), bool> _gives = new();
    private bool _indexed;
    private (int X, int Z) _least;
    private (int X, int Z) _most;

    /// <summary>The nearest wanted block's collider on <paramref name="mask"/>, else the nearest block's, or null when none is left.</summary>
    public Collider? Nearest(Vector3 from, LayerMask mask, PickableStorage? wanted)
    {
        if (!_indexed)
        {
            Index();
        }
        return Search(from, mask, wanted) ?? (wanted != null ? Search(from, mask, null) : null);
    }

    /// <summary>Forgets the cells: the next look puts the level's blocks in them again (a level that gained blocks).</summary>
    public void Forget()
    {
        _cells.Clear();
        _indexed = false;
    }

    private void Index()
    {
        _indexed = true;
        _least = (int.MaxValue, int.MaxValue);
        _most = (int.MinValue, int.MinValue);
        foreach (var block in MineableEntity.ColliderAssociation.Values)
        {
            if (block.IsDestroyed || block is MineableBomb)
            {
                continue;
            }
            var key = CellOf(block.Transform.Position);
            _least = (Math.Min(_least.X, key.X), Math.Min(_least.Z, key.Z));
            _most = (Math.Max(_most.X, key.X), Math.Max(_most.Z, key.Z));
            if (!_cells.TryGetValue(key, out var list))
            {
                list = new List<MineableEntity>();
                _cells.Add(key, list);
            }
            list.Add(block);
        }
    }

    private Collider? Search(Vector3 from, LayerMask mask, PickableStorage? wanted)
    {
        if (_cells.Count == 0)
        {
            return null;
        }
        var (cx, cz) = CellOf(from);
        // No ring past the farthest corner of the cells that hold blocks holds any.
        var rings = Math.Max(Math.Max(Math.Abs(cx - _least.X), Math.Abs(cx - _most.X)), Math.Max(Math.Abs(cz - _least.Z), Math.Abs(cz - _most.Z)));
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var ring = 0; ring <= rings; ring++)
        {
            // A block of this ring lies at least (ring - 1) cells away: once the best is nearer, none further can beat it.
            var nearestPossible = Math.Max(0, ring - 1) * CellSize;
            if (nearestPossible * nearestPossible > bestDistance)
            {
                break;
            }
            if (ring == 0)
            {
                LookIn((cx, cz), from, mask, wanted, ref best, ref bestDistance);
                continue;
            }
            // The ring's edge: its top and bottom rows whole, then the sides between them.
            for (var x = cx - ring; x <= cx + ring; x++)
            {
                LookIn((x, cz - ring), from, mask, wanted, ref best, ref bestDistance);
                LookIn((x, cz + ring), from, mask, wanted, ref best, ref bestDistance);
            }
            for (var z = cz - ring + 1; z <= cz + ring - 1; z++)
            {
                LookIn((cx - ring, z), from, mask, wanted, ref best, ref bestDistance);
                LookIn((cx + ring, z), from, mask, wanted, ref best, ref bestDistance);
            }
        }
        return best;
    }

    private void LookIn((int X, int Z) cell, Vector3 from, LayerMask mask, PickableStorage? wanted, ref Collider? best, ref float bestDistance)
    {
        if (_cells.TryGetValue(cell, out var blocks))
        {
            Look(blocks, from, mask, wanted, ref best, ref bestDistance);
        }
    }

    private void Look(List<MineableEntity> blocks, Vector3 from, LayerMask mask, PickableStorage? wanted, ref Collider? best, ref float bestDistance)
    {
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            var block = blocks[i];
            if (block.IsDestroyed || block.SelfCollider is not { } collider)
            {
                blocks.RemoveAt(i); // mined away: never back
                continue;
            }
            if (!collider.Enabled || !block.SceneObject.ActiveInHierarchy || !mask.Contains(block.SceneObject.Layer) || !Gives(block.Config, wanted))
            {
                continue;
            }
            var distance = Vector3.DistanceSquared(from, block.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = collider;
            }
        }
    }

    private static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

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

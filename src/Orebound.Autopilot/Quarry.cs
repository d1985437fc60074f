using System.Numerics;
using Game.ItemSystem;
using Game.MineableSystem;

namespace Orebound.Autopilot;

/// <summary>
/// The level's blocks sorted into square cells over the ground, so the blocks near the miner are found without
/// looking at the whole mine: a great quarry of thousands costs a plan about what a small one does. Blocks never
/// move; those mined away are dropped from their cell when next met. It also keeps what the blocks left should give
/// per storage, summed afresh at most every <see cref="YieldEvery"/> seconds of game time.
/// </summary>
internal sealed class Quarry
{
    public const float CellSize = 4f;

    /// <summary>Seconds of game time a sum of what the blocks left should give is used before it is summed again.</summary>
    public const double YieldEvery = 2.0;

    private readonly List<MineableEntity>[] _cells;
    private readonly int _columns;
    private readonly int _rows;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly IReadOnlyList<MineableEntity> _all;
    private readonly List<(PickableStorage Storage, float Yield, double At)> _yields = new();

    public Quarry(IReadOnlyList<MineableEntity> blocks)
    {
        _all = blocks;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var block in blocks)
        {
            var p = block.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        if (blocks.Count == 0)
        {
            min = max = Vector2.Zero;
        }
        _minX = min.X;
        _minZ = min.Y;
        _columns = (int)((max.X - min.X) / CellSize) + 1;
        _rows = (int)((max.Y - min.Y) / CellSize) + 1;
        _cells = new List<MineableEntity>[_columns * _rows];
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i] = new List<MineableEntity>();
        }
        foreach (var block in blocks)
        {
            var p = block.Transform.Position;
            _cells[Cell(Column(p.X), Row(p.Z))].Add(block);
        }
    }

    /// <summary>Rings of cells round any point that cover the whole quarry.</summary>
    public int Rings => Math.Max(_columns, _rows);

    /// <summary>No block of ring <paramref name="ring"/> round a point lies nearer it than this, over the ground or in space.</summary>
    public static float RingDistance(int ring) => Math.Max(0, ring - 1) * CellSize;

    /// <summary>
    /// Puts into <paramref name="into"/> (cleared first) the standing blocks of the cells <paramref name="ring"/> cells
    /// out from the one <paramref name="at"/> is in (ring 0: that cell itself).
    /// </summary>
    public void Ring(Vector3 at, int ring, List<MineableEntity> into)
    {
        into.Clear();
        var cx = Column(at.X);
        var cz = Row(at.Z);
        for (var x = cx - ring; x <= cx + ring; x++)
        {
            if (x < 0 || x >= _columns)
            {
                continue;
            }
            var edge = x == cx - ring || x == cx + ring;
            for (var z = cz - ring; z <= cz + ring; z += edge || ring == 0 ? 1 : 2 * ring)
            {
                if (z >= 0 && z < _rows)
                {
                    Standing(_cells[Cell(x, z)], into);
                }
            }
        }
    }

    /// <summary>Units of <paramref name="storage"/> the blocks left should give, on average, as summed at most <see cref="YieldEvery"/> seconds ago.</summary>
    public float Yield(PickableStorage storage, double time)
    {
        for (var i = 0; i < _yields.Count; i++)
        {
            var (kept, yield, at) = _yields[i];
            if (kept != storage)
            {
                continue;
            }
            if (time - at < YieldEvery && time >= at)
            {
                return yield;
            }
            _yields[i] = (storage, Sum(storage), time);
            return _yields[i].Yield;
        }
        _yields.Add((storage, Sum(storage), time));
        return _yields[^1].Yield;
    }

    private float Sum(PickableStorage storage)
    {
        var sum = 0f;
        foreach (var block in _all)
        {
            if (Ledger.Alive(block))
            {
                sum += Ledger.Yield(block, storage);
            }
        }
        return sum;
    }

    private static void Standing(List<MineableEntity> cell, List<MineableEntity> into)
    {
        for (var i = cell.Count - 1; i >= 0; i--)
        {
            var block = cell[i];
            if (Ledger.Alive(block))
            {
                into.Add(block);
            }
            else if (block.IsDestroyed || block.SceneObject.IsDestroyPending)
            {
                // Gone for good (one merely inactive, a stage hidden for a while, may come back).
                cell[i] = cell[^1];
                cell.RemoveAt(cell.Count - 1);
            }
        }
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / CellSize), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / CellSize), 0, _rows - 1);

    private int Cell(int column, int row) => row * _columns + column;
}

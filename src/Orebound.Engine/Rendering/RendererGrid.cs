using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>
/// The running mesh renderers sorted into square cells of the ground (x and z), so a frame looks only at the cells
/// the camera sees and at the renderers that moved: a mine of thousands of blocks out of view costs a box test per
/// cell, not a placement per shape. A renderer is binned by the centre of its box in the world; a cell's box grows to
/// hold the boxes of every renderer binned in it and is reset when the cell empties.
/// </summary>
public sealed class RendererGrid
{
    /// <summary>The side of a cell, in metres.</summary>
    public const float CellSize = 4f;

    private readonly Dictionary<long, int> _cellOf = new();
    private readonly List<Cell> _cells = new();
    private readonly List<MeshRenderer> _moved = new();

    internal RendererGrid()
    {
    }

    /// <summary>Cells made so far (never removed: they are as many as the ground shapes have stood on).</summary>
    public int CellCount => _cells.Count;

    internal void Add(MeshRenderer renderer)
    {
        renderer.GridMoved = false;
        renderer.ReadPlacement();
        Bin(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.GridCell < 0)
        {
            return;
        }
        var cell = _cells[renderer.GridCell];
        var slot = renderer.GridSlot;
        var last = cell.Members.Count - 1;
        if (slot != last)
        {
            var moved = cell.Members[last];
            cell.Members[slot] = moved;
            moved.GridSlot = slot;
        }
        cell.Members.RemoveAt(last);
        if (cell.Members.Count == 0)
        {
            cell.Reset();
        }
        renderer.GridCell = -1;
        renderer.GridSlot = -1;
    }

    /// <summary>The renderer's transform may have moved: its place is looked at again at the next collect.</summary>
    internal void Moved(MeshRenderer renderer)
    {
        if (renderer.GridMoved)
        {
            return;
        }
        renderer.GridMoved = true;
        _moved.Add(renderer);
    }

    /// <summary>
    /// Every running renderer that may be in <paramref name="frustum"/> into <paramref name="candidates"/> (cleared
    /// first): those of the cells whose box the frustum meets. The caller tests each one's own bounds.
    /// </summary>
    public void Collect(in Frustum frustum, List<MeshRenderer> candidates)
    {
        Rebin();
        candidates.Clear();
        foreach (var cell in _cells)
        {
            if (cell.Members.Count == 0 || !frustum.Intersects(cell.Min, cell.Max))
            {
                continue;
            }
            candidates.AddRange(cell.Members);
        }
    }

    /// <summary>Renderers that moved since the last look are read again and, if they crossed into another cell, moved there.</summary>
    private void Rebin()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var renderer = _moved[i];
            renderer.GridMoved = false;
            if (renderer.GridCell < 0)
            {
                continue;
            }
            renderer.ReadPlacement();
            var cell = CellIndex((renderer.PlacedMin + renderer.PlacedMax) * 0.5f);
            if (cell == renderer.GridCell)
            {
                _cells[cell].Grow(renderer.PlacedMin, renderer.PlacedMax);
                continue;
            }
            Remove(renderer);
            Bin(renderer);
        }
        _moved.Clear();
    }

    private void Bin(MeshRenderer renderer)
    {
        var index = CellIndex((renderer.PlacedMin + renderer.PlacedMax) * 0.5f);
        var cell = _cells[index];
        renderer.GridCell = index;
        renderer.GridSlot = cell.Members.Count;
        cell.Members.Add(renderer);
        cell.Grow(renderer.PlacedMin, renderer.PlacedMax);
    }

    private int CellIndex(Vector3 centre)
    {
        var x = (long)MathF.Floor(Clamp(centre.X) / CellSize);
        var z = (long)MathF.Floor(Clamp(centre.Z) / CellSize);
        var key = (x << 32) ^ (z & 0xffffffffL);
        if (!_cellOf.TryGetValue(key, out var index))
        {
            index = _cells.Count;
            _cells.Add(new Cell());
            _cellOf.Add(key, index);
        }
        return index;
    }

    // Far-flung or broken positions share the edge cells instead of overflowing the key.
    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1e7f, 1e7f) : 0f;

    private sealed class Cell
    {
        public readonly List<MeshRenderer> Members = new();
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);

        public void Grow(Vector3 min, Vector3 max)
        {
            Min = Vector3.Min(Min, min);
            Max = Vector3.Max(Max, max);
        }

        public void Reset()
        {
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
        }
    }
}

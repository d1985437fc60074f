using System.Numerics;
using Orebound.Engine;

namespace Orebound.Tools.Mines;

/// <summary>
/// Fills a mine's grid. A cell gets a block when its mask noise reaches the mask's threshold and its box touches
/// no collider on the IgnoreMask layers. The block is the main one unless a resource layer's noise reaches that
/// layer's threshold there; the layers are laid on in list order, so where several reach theirs the last one wins.
/// A block whose template asks for it gets a random quarter turn about Y, drawn per cell from the seed.
/// </summary>
internal static class MineLayoutGenerator
{
    /// <param name="mine">The mine's object, placed where the scene puts it (for the IgnoreMask test).</param>
    public static MineLayout Generate(string name, MineSettings settings, Transform mine, IgnoreVolumes ignore, MineProgress? progress = null)
    {
        var grid = settings.Grid;
        var blocks = new List<PlacedBlock>();
        long maskedOut = 0, keptClear = 0, done = 0;
        var half = Vector3.Abs(grid.CellSize * mine.LossyScale) * 0.5f;
        var rotation = mine.Rotation;
        progress?.Invoke(name, 0, grid.CellCount);
        for (var y = 0; y < grid.SizeY; y++)
        {
            for (var z = 0; z < grid.SizeZ; z++)
            {
                for (var x = 0; x < grid.SizeX; x++)
                {
                    if (!settings.Mask.Passes(x, y, z))
                    {
                        maskedOut++;
                        continue;
                    }
                    if (ignore.Covers(mine.TransformPoint(grid.BoxCenterOf(x, y, z)), half, rotation))
                    {
                        keptClear++;
                        continue;
                    }
                    var block = BlockAt(settings, x, y, z);
                    var turns = block.RandomRotate ? (int)(Noise.StableHash.OfCell(settings.Seed, x, y, z) & 3) : 0;
                    blocks.Add(new PlacedBlock(x, y, z, block, turns));
                }
                done += grid.SizeX;
                progress?.Invoke(name, done, grid.CellCount);
            }
        }
        return new MineLayout(settings, blocks, maskedOut, keptClear);
    }

    private static BlockTemplate BlockAt(MineSettings settings, int x, int y, int z)
    {
        var block = settings.MainBlock;
        foreach (var layer in settings.Layers)
        {
            if (layer.Noise.Passes(x, y, z))
            {
                block = layer.Block;
            }
        }
        return block;
    }
}

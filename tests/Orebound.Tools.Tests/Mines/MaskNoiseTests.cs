/*
 * Checks how the mask settings decide which grid cells receive a block. Each test writes a mine
 * with one set of mask fields, generates it and examines the filled cells, often comparing two or
 * more runs that differ in a single field. No exact noise pattern is written down; the tests rely
 * on relations that must hold for any pattern, such as subsets, shifts and full or empty columns.
 * CellsWith does the run and Columns sums the result up by column.
 */
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>Which cells of the grid get a block: the mask noise against its threshold.</summary>
public sealed class MaskNoiseTests : IDisposable
{
    /// <summary>
    /// The sizes 8, 3 and 6 are repeated in CellCount, in the range checks and in Columns, so a
    /// change here has to be made there too.
    /// </summary>
    private const string Grid = "\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [8, 3, 6]";
    private const int CellCount = 8 * 3 * 6;

    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Besides the plain ends, the rows show what power and strength do there. A power of 0.2 lifts
    /// values below 1 but does not bring them to 1, so threshold 1 still fills nothing. Strength 0
    /// reduces the noise to 0, below even 0.001. A power of 0 turns any value into 1, so with
    /// strength 10 a threshold of 1 is met everywhere.
    /// </summary>
    [Theory]
    [InlineData("\"MaskNoiseThresold\": 0", CellCount)]
    [InlineData("\"MaskNoiseThresold\": 0, \"MaskNoiseScale\": 0.37, \"MaskVerticalNoiseMultiplier\": 1", CellCount)]
    [InlineData("\"MaskNoiseThresold\": 1, \"MaskNoiseScale\": 0.37, \"MaskVerticalNoiseMultiplier\": 1", 0)]
    [InlineData("\"MaskNoiseThresold\": 1, \"MaskNoiseScale\": 0.37, \"MaskNoisePow\": 0.2", 0)]
    [InlineData("\"MaskNoiseThresold\": 0.001, \"MaskNoiseScale\": 0.37, \"MaskNoiseStrength\": 0", 0)]
    [InlineData("\"MaskNoiseThresold\": 1, \"MaskNoiseScale\": 0.37, \"MaskNoiseStrength\": 10, \"MaskNoisePow\": 0", CellCount)]
    public void Thresholds_at_the_ends_fill_every_cell_or_none(string mask, int expected)
    {
        _folder.WithMine($"{Grid}, {mask}");

        var report = _folder.Generate();

        Assert.Equal(expected, _folder.Blocks().Count);
        // Cells without a block must all be counted as masked out, since nothing else in these
        // mines keeps a cell empty.
        Assert.Equal(CellCount - expected, report.Mines.Single().Layout.MaskedOut);
    }

    [Fact]
    public void A_threshold_between_fills_some_cells_and_every_filled_cell_is_in_the_grid_on_its_pivot()
    {
        _folder.WithMine($"{Grid}, \"MaskNoiseScale\": 0.37, \"MaskNoiseThresold\": 0.5, \"MaskVerticalNoiseMultiplier\": 1");

        _folder.Generate();

        var blocks = _folder.Blocks();
        Assert.InRange(blocks.Count, 1, CellCount - 1);
        Assert.All(blocks, b =>
        {
            Assert.InRange(b.Cell.X, 0, 7);
            Assert.InRange(b.Cell.Y, 0, 2);
            Assert.InRange(b.Cell.Z, 0, 5);
            Assert.Equal(new System.Numerics.Vector3(b.Cell.X, b.Cell.Y, b.Cell.Z), b.LocalPosition);
        });
    }

    /// <summary>
    /// A multiplier of 0 takes the height out of the noise, so the three cells of a column get the
    /// same value and pass or fail together.
    /// </summary>
    [Fact]
    public void With_no_vertical_multiplier_a_column_is_filled_all_the_way_up_or_not_at_all()
    {
        _folder.WithMine($"{Grid}, \"MaskNoiseScale\": 0.37, \"MaskNoiseThresold\": 0.5, \"MaskVerticalNoiseMultiplier\": 0");
        _folder.Generate();
        var flat = Columns(_folder.Cells());

        _folder.WithMine($"{Grid}, \"MaskNoiseScale\": 0.37, \"MaskNoiseThresold\": 0.5, \"MaskVerticalNoiseMultiplier\": 1.5");
        _folder.Generate();
        var tall = Columns(_folder.Cells());

        Assert.All(flat, c => Assert.True(c.Filled is 0 or 3, $"column {c.Column} has {c.Filled} of 3 cells"));
        // Guards against an empty grid, which would satisfy the check above without showing
        // anything; the tall run then shows that height does matter once the multiplier is not 0.
        Assert.Contains(flat, c => c.Filled == 3);
        Assert.Contains(tall, c => c.Filled is 1 or 2);
    }

    /// <summary>
    /// Noise lies between 0 and 1, so squaring lowers it: 0.6 passes the threshold of 0.45, but
    /// 0.36 does not. A strength of 1.3 raises it: 0.4 fails, but 0.52 passes.
    /// </summary>
    [Fact]
    public void More_power_only_takes_cells_away_and_more_strength_only_adds_them()
    {
        var plain = CellsWith("\"MaskNoiseScale\": 0.37, \"MaskNoiseThresold\": 0.45, \"MaskVerticalNoiseMultiplier\": 1");
        var powered = CellsWith("\"MaskNoiseScale\": 0.37, \"MaskNoiseThresold\": 0.45, \"MaskVerticalNoiseMultiplier\": 1, \"MaskNoisePow\": 2");
        var stronger = CellsWith("\"MaskNoiseScale\": 0.37, \"MaskNoiseThresold\": 0.45, \"MaskVerticalNoiseMultiplier\": 1, \"MaskNoiseStrength\": 1.3");

        // Subset and Superset take the reference set first. Both also accept equal sets, so the
        // counts are compared as well to show that the setting had an effect.
        Assert.Subset(plain, powered);
        Assert.True(powered.Count < plain.Count, $"{powered.Count} cells with power 2, {plain.Count} with 1");
        Assert.Superset(plain, stronger);
        Assert.True(stronger.Count > plain.Count, $"{stronger.Count} cells with strength 1.3, {plain.Count} with 1");
    }

    [Fact]
    public void The_offset_moves_the_pattern_through_the_grid_cell_by_cell()
    {
        // Scale 0.5: one cell is half a noise unit, so an offset of 1 along X is two cells.
        var here = CellsWith("\"MaskNoiseScale\": 0.5, \"MaskNoiseThresold\": 0.5, \"MaskVerticalNoiseMultiplier\": 1");
        var moved = CellsWith("\"MaskNoiseScale\": 0.5, \"MaskNoiseThresold\": 0.5, \"MaskVerticalNoiseMultiplier\": 1, \"MaskNoiseOffset\": [1, 0, 0]");

        // Cell 3 of the moved run samples 3 * 0.5 + 1 = 2.5, the same point as cell 5 of the first
        // run, so adding 2 to X lines the two up. Only columns 2 to 7 exist in both, hence the two
        // filters.
        var shiftedBack = moved.Select(c => (c.X + 2, c.Y, c.Z)).Where(c => c.Item1 < 8).ToHashSet();
        var comparable = here.Where(c => c.X >= 2).ToHashSet();
        Assert.NotEmpty(comparable);
        Assert.Equal(comparable, shiftedBack);
    }

    /// <summary>
    /// With scale 0 a cell's position no longer counts and every cell samples the same point, so
    /// the grid is full or empty. Which of the two depends on the noise at the offset and is left
    /// open.
    /// </summary>
    [Fact]
    public void Scale_zero_gives_the_whole_grid_one_value()
    {
        var cells = CellsWith("\"MaskNoiseScale\": 0, \"MaskNoiseOffset\": [0.3, 0.6, 0.2], \"MaskNoiseThresold\": 0.5");
        var otherOffset = CellsWith("\"MaskNoiseScale\": 0, \"MaskNoiseOffset\": [0.7, 0.2, 0.9], \"MaskNoiseThresold\": 0.5");

        Assert.Contains(cells.Count, new[] { 0, CellCount });
        Assert.Contains(otherOffset.Count, new[] { 0, CellCount });
    }

    private HashSet<(int X, int Y, int Z)> CellsWith(string mask)
    {
        _folder.WithMine($"{Grid}, {mask}");
        _folder.Generate();
        return _folder.Cells().Keys.ToHashSet();
    }

    /// <summary>
    /// Lists all 48 columns, including those with no block, which appear with a count of 0; the
    /// callers need these to tell empty columns from partly filled ones.
    /// </summary>
    private static List<((int X, int Z) Column, int Filled)> Columns(Dictionary<(int X, int Y, int Z), string> cells)
    {
        var columns = new List<((int, int), int)>();
        for (var x = 0; x < 8; x++)
        {
            for (var z = 0; z < 6; z++)
            {
                columns.Add(((x, z), Enumerable.Range(0, 3).Count(y => cells.ContainsKey((x, y, z)))));
            }
        }
        return columns;
    }
}

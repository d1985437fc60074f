using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>Cells whose box touches a collider on the IgnoreMask layers stay empty.</summary>
public sealed class IgnoreMaskTests : IDisposable
{
    // 6 x 2 x 4 cells of rock; cell (x, y, z) spans x-0.5..x+0.5, y..y+1, z-0.5..z+0.5 around its pivot.
    private const string Grid = "\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [6, 2, 4]";
    private const int CellCount = 6 * 2 * 4;

    // A post over the cells x = 2, z = 1, both heights.
    private const string Post = "\"transform\": { \"position\": [2, 1, 1] }, \"components\": [ { \"type\": \"BoxCollider\", \"fields\": { \"_Size\": [0.4, 2, 0.4] } } ]";

    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("\"Keep\"", $"{{ \"name\": \"Post\", \"layer\": \"Keep\", {Post} }},", 2)]
    [InlineData("\"Keep\"", $"{{ \"name\": \"Post\", \"layer\": \"Other\", {Post} }},", 0)]              // another layer
    [InlineData("[ \"Keep\", \"Other\" ]", $"{{ \"name\": \"Post\", \"layer\": \"Other\", {Post} }},", 2)]
    [InlineData("\"Nothing\"", $"{{ \"name\": \"Post\", \"layer\": \"Keep\", {Post} }},", 0)]            // no mask: nothing is kept open
    [InlineData("\"Keep\"", $"{{ \"name\": \"Post\", \"layer\": \"Keep\", \"active\": false, {Post} }},", 0)] // would not run in the level
    [InlineData("\"Keep\"", "{ \"name\": \"Post\", \"layer\": \"Keep\", \"transform\": { \"position\": [2, 1, 1] }, \"components\": [ { \"type\": \"BoxCollider\", \"enabled\": false, \"fields\": { \"_Size\": [0.4, 2, 0.4] } } ] },", 0)]
    [InlineData("\"Keep\"", "{ \"name\": \"Zone\", \"layer\": \"Keep\", \"transform\": { \"position\": [2, 1, 1] }, \"components\": [ { \"type\": \"BoxCollider\", \"fields\": { \"IsTrigger\": true, \"_Size\": [0.4, 2, 0.4] } } ] },", 2)]
    [InlineData("\"Keep\"", "{ \"template\": \"Pillar\", \"transform\": { \"position\": [2, 0, 1] } },", 2)] // on a child of a placed template
    [InlineData("\"Keep\"", "{ \"name\": \"Ball\", \"layer\": \"Keep\", \"transform\": { \"position\": [2, 0.3, 1] }, \"components\": [ { \"type\": \"SphereCollider\", \"fields\": { \"_Radius\": 0.6 } } ] },", 5)] // its cell and the four beside it
    [InlineData("\"Keep\"", "{ \"name\": \"Group\", \"active\": false, \"children\": [ { \"name\": \"Post\", \"layer\": \"Keep\", \"transform\": { \"position\": [2, 1, 1] }, \"components\": [ { \"type\": \"BoxCollider\", \"fields\": { \"_Size\": [0.4, 2, 0.4] } } ] } ] },", 0)]
    public void Cells_touching_a_collider_on_the_mask_stay_empty(string mask, string others, int keptClear)
    {
        _folder.WithMine($"{Grid}, \"IgnoreMask\": {mask}", others);

        var report = _folder.Generate();

        var cells = _folder.Cells();
        Assert.Equal(CellCount - keptClear, cells.Count);
        Assert.Equal(keptClear, report.Mines.Single().Layout.KeptClear);
        if (keptClear is 2 or 5)
        {
            Assert.DoesNotContain((2, 0, 1), cells.Keys);
        }
        if (keptClear == 2)
        {
            Assert.DoesNotContain((2, 1, 1), cells.Keys);
        }
    }

    [Fact]
    public void A_collider_that_only_touches_the_faces_of_cells_keeps_nothing_open()
    {
        // The floor's top is the first row's bottom; the wall stands flush against the last column.
        const string others = """
            { "name": "Floor", "layer": "Keep", "transform": { "position": [0, -0.5, 0] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [40, 1, 40] } } ] },
            { "name": "Wall", "layer": "Keep", "transform": { "position": [6, 1, 0] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [1, 2, 40] } } ] },
            """;
        _folder.WithMine($"{Grid}, \"IgnoreMask\": \"Keep\"", others);

        _folder.Generate();

        Assert.Equal(CellCount, _folder.Cells().Count);
    }

    [Theory]
    [InlineData("[2, 1, 1]", "[0, 0, 0]", "[0, 0, 0]", 2, 1)]
    [InlineData("[2, 1, 1]", "[-2, 0, 0]", "[0, 0, 0]", 4, 1)] // the mine moved 2 m west: the same post is over cell (4, 1)
    [InlineData("[1, 1, -2]", "[0, 0, 0]", "[0, 90, 0]", 2, 1)] // turned a quarter to the right: its +X points to world -Z, its +Z to +X
    public void The_test_is_made_where_the_scene_puts_the_mine(string post, string position, string rotation, int cellX, int cellZ)
    {
        _folder.WithMine($"{Grid}, \"IgnoreMask\": \"Keep\"",
            $"{{ \"name\": \"Post\", \"layer\": \"Keep\", \"transform\": {{ \"position\": {post} }}, \"components\": [ {{ \"type\": \"BoxCollider\", \"fields\": {{ \"_Size\": [0.4, 2, 0.4] }} }} ] }},",
            $"\"transform\": {{ \"position\": {position}, \"rotation\": {rotation} }},");

        _folder.Generate();

        var cells = _folder.Cells();
        Assert.Equal(CellCount - 2, cells.Count);
        Assert.DoesNotContain((cellX, 0, cellZ), cells.Keys);
        Assert.DoesNotContain((cellX, 1, cellZ), cells.Keys);
    }

    [Fact]
    public void The_last_runs_blocks_do_not_keep_their_own_cells_open()
    {
        // The blocks are on layer Blocks; a mine that keeps clear of blocks still refills its own cells.
        _folder.WithMine($"{Grid}, \"IgnoreMask\": \"Blocks\"");

        _folder.Generate(seed: 1);
        _folder.Generate(seed: 2);

        Assert.Equal(CellCount, _folder.Cells().Count);
    }

    [Fact]
    public void Another_mines_blocks_on_the_mask_are_kept_clear_of()
    {
        // A second mine of one row overlapping the first one's row z = 0; the first keeps clear of blocks.
        const string other = """
            { "name": "Row", "transform": { "position": [0, 0, 0] }, "components": [
                { "type": "MineManager", "fields": { "MainLayerPrefab": { "template": "Ore" }, "Size": [6, 1, 1] } }
            ] },
            """;
        _folder.WithMine($"{Grid}, \"IgnoreMask\": \"Blocks\"", other);
        _folder.Generate(mine: "Row");

        _folder.Generate(mine: "Mine");

        var blocks = _folder.Blocks();
        Assert.Equal(6, blocks.Count(b => b.Template == "Ore"));
        Assert.Equal(CellCount - 6, blocks.Count(b => b.Template == "Rock"));
        Assert.DoesNotContain(blocks, b => b.Template == "Rock" && b.Cell is { Y: 0, Z: 0 });
    }
}

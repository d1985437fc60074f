/*
 * Checks how the entries of LayerList decide a block's template, by generating small mines and
 * reading back which template stands in which cell. The tests first use layers that pass
 * everywhere or nowhere, where the winner is plain, and then real noise patterns, whose
 * single-layer results serve as the reference for the combined ones. The helpers at the end build
 * the layer JSON, run the generator in the shared MineFolder and turn its cells into sets to
 * compare.
 */
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>Which template a filled cell gets: the main one, or that of the last layer whose noise passes there.</summary>
public sealed class LayerTests : IDisposable
{
    private const string Grid = "\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [8, 2, 6]";
    /// <summary>
    /// A threshold of 0 is met by any noise value, and the threshold of 1 in Nowhere by none, so
    /// these two give layers whose result does not depend on the noise pattern.
    /// </summary>
    private const string Everywhere = "\"noiseThresold\": 0";
    private const string Nowhere = "\"noiseScale\": 0.4, \"noiseThresold\": 1";
    private const string OreNoise = "\"noiseScale\": 0.35, \"noiseOffset\": [0.5, 0.25, 0.5], \"verticalNoiseMultiplier\": 1, \"noiseThresold\": 0.5";
    private const string GemNoise = "\"noiseScale\": 0.3, \"noiseOffset\": [7.3, 2.1, 4.6], \"verticalNoiseMultiplier\": 1, \"noiseThresold\": 0.5";

    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Swapping Ore and Gem swaps the winner, so it is the position that decides, not the template.
    /// The final row shows that the last layer that passes wins, not the last one listed: Gem comes
    /// last but passes nowhere, so Ore stays.
    /// </summary>
    [Theory]
    [InlineData("", "Rock")]
    [InlineData($"{{ \"Prefab\": {{ \"template\": \"Ore\" }}, {Nowhere} }}", "Rock")]
    [InlineData($"{{ \"Prefab\": {{ \"template\": \"Ore\" }}, {Everywhere} }}", "Ore")]
    [InlineData($"{{ \"Prefab\": {{ \"template\": \"Ore\" }}, {Everywhere} }}, {{ \"Prefab\": {{ \"template\": \"Gem\" }}, {Everywhere} }}", "Gem")]
    [InlineData($"{{ \"Prefab\": {{ \"template\": \"Gem\" }}, {Everywhere} }}, {{ \"Prefab\": {{ \"template\": \"Ore\" }}, {Everywhere} }}", "Ore")]
    [InlineData($"{{ \"Prefab\": {{ \"template\": \"Ore\" }}, {Everywhere} }}, {{ \"Prefab\": {{ \"template\": \"Gem\" }}, {Nowhere} }}", "Ore")]
    public void Where_several_layers_pass_the_last_in_the_list_wins(string layers, string expected)
    {
        _folder.WithMine($"{Grid}, \"LayerList\": [ {layers} ]");

        _folder.Generate();

        var blocks = _folder.Blocks();
        Assert.Equal(8 * 2 * 6, blocks.Count);
        Assert.All(blocks, b => Assert.Equal(expected, b.Template));
    }

    [Fact]
    public void Layers_paint_over_each_other_in_list_order_cell_by_cell()
    {
        // Each layer is generated alone first, to learn which cells its noise passes in without
        // any other layer in the way.
        var ore = CellsOf("Ore", Layers(("Ore", OreNoise)));
        var gem = CellsOf("Gem", Layers(("Gem", GemNoise)));
        Assert.NotEmpty(ore.Intersect(gem)); // the two patches overlap somewhere, or the order would not show

        // The later layer keeps its full patch, and the earlier one keeps only what the later does
        // not cover. Repeating it in the opposite order rules out a fixed preference for one
        // template.
        var gemLast = Generate(Layers(("Ore", OreNoise), ("Gem", GemNoise)));
        Assert.Equal(gem, Of(gemLast, "Gem"));
        Assert.Equal(ore.Except(gem).ToHashSet(), Of(gemLast, "Ore"));

        var oreLast = Generate(Layers(("Gem", GemNoise), ("Ore", OreNoise)));
        Assert.Equal(ore, Of(oreLast, "Ore"));
        Assert.Equal(gem.Except(ore).ToHashSet(), Of(oreLast, "Gem"));

        // Every cell is filled either way: layers choose the template, the mask alone leaves cells empty.
        Assert.Equal(8 * 2 * 6, gemLast.Count);
        Assert.Equal(8 * 2 * 6, oreLast.Count);
    }

    [Fact]
    public void A_layer_does_not_fill_a_cell_the_mask_left_empty()
    {
        // This threshold lies between the ends, so the mask can leave cells empty; the second run
        // adds a layer that passes everywhere and must still fill the same cells.
        const string mask = "\"MaskNoiseScale\": 0.4, \"MaskNoiseThresold\": 0.5, \"MaskVerticalNoiseMultiplier\": 1";
        _folder.WithMine($"{Grid}, {mask}");
        _folder.Generate();
        var masked = _folder.Cells().Keys.ToHashSet();

        _folder.WithMine($"{Grid}, {mask}, \"LayerList\": [ {{ \"Prefab\": {{ \"template\": \"Ore\" }}, {Everywhere} }} ]");
        _folder.Generate();

        Assert.Equal(masked, _folder.Cells().Keys.ToHashSet());
        Assert.All(_folder.Blocks(), b => Assert.Equal("Ore", b.Template));
    }

    private static string Layers(params (string Template, string Noise)[] layers)
        => string.Join(", ", layers.Select(l => $"{{ \"Prefab\": {{ \"template\": \"{l.Template}\" }}, {l.Noise} }}"));

    /// <summary>
    /// Overwrites the one mine in the folder on each call, so results of earlier calls have to be
    /// kept by the caller, as the tests do with their sets and dictionaries.
    /// </summary>
    private Dictionary<(int X, int Y, int Z), string> Generate(string layers)
    {
        _folder.WithMine($"{Grid}, \"LayerList\": [ {layers} ]");
        _folder.Generate();
        return _folder.Cells();
    }

    private HashSet<(int X, int Y, int Z)> CellsOf(string template, string layers) => Of(Generate(layers), template);

    private static HashSet<(int X, int Y, int Z)> Of(Dictionary<(int X, int Y, int Z), string> cells, string template)
        => cells.Where(c => c.Value == template).Select(c => c.Key).ToHashSet();
}

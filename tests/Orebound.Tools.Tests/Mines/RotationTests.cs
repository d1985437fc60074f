/*
 * Generates small mines of Rock and Ore in a temp content folder and reads each block's yaw back
 * through the loader. The tests write the scene, generate, then read the blocks, in that order,
 * because each read sees what the last run left in the file. GeneratedBlock.Of rounds yaws to
 * whole degrees and brings them into 0 to 359 (-90 becomes 270), which is why exact comparison
 * works.
 */
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>Random turns: quarter turns about Y, only for the templates that ask for them, the same for a seed.</summary>
public sealed class RotationTests : IDisposable
{
    /// <summary>
    /// 8 x 2 x 6 is 96 cells, enough for both templates to pass the count of more than 8 blocks
    /// below.
    /// </summary>
    private const string Grid = "\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [8, 2, 6]";
    private const string OreLayer = "\"Prefab\": { \"template\": \"Ore\" }, \"noiseScale\": 0.35, \"noiseOffset\": [0.5, 0.25, 0.5], \"verticalNoiseMultiplier\": 1, \"noiseThresold\": 0.5";

    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_template_is_turned_only_when_its_own_setting_asks(bool mainTurns, bool oreTurns)
    {
        _folder.WithMine($"{Grid}, \"isRandomRotate\": {Json(mainTurns)}, \"LayerList\": [ {{ {OreLayer}, \"isRandomRotate\": {Json(oreTurns)} }} ]");

        _folder.Generate();

        var blocks = _folder.Blocks();
        foreach (var (template, turns) in new[] { ("Rock", mainTurns), ("Ore", oreTurns) })
        {
            var yaws = blocks.Where(b => b.Template == template).Select(b => b.Yaw).ToList();
            Assert.True(yaws.Count > 8, $"too few {template} blocks to tell");
            Assert.All(yaws, y => Assert.Contains(y, new[] { 0f, 90f, 180f, 270f }));
            if (turns)
            {
                Assert.True(yaws.Distinct().Count() >= 3, $"{template}: turns {string.Join(", ", yaws.Distinct())}");
            }
            else
            {
                Assert.All(yaws, y => Assert.Equal(0f, y));
            }
        }
        // Only the turn about Y: blocks stay upright on their pivots.
        Assert.All(blocks, b => Assert.Equal(0f, MathF.Round(b.Object.Transform.LocalEulerAngles.X) % 360));
    }

    [Fact]
    public void The_turns_follow_the_seed()
    {
        _folder.WithMine($"{Grid}, \"isRandomRotate\": true");

        // Each run replaces the last one's blocks, so the yaws are collected before the next.
        // Going back to seed 3 after seed 4 shows that the blocks already in the file have no
        // influence on the turns.
        _folder.Generate(seed: 3);
        var first = _folder.Blocks().ToDictionary(b => b.Cell, b => b.Yaw);
        _folder.Generate(seed: 4);
        var other = _folder.Blocks().ToDictionary(b => b.Cell, b => b.Yaw);
        _folder.Generate(seed: 3);
        var again = _folder.Blocks().ToDictionary(b => b.Cell, b => b.Yaw);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// C# writes a bool as "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";
}

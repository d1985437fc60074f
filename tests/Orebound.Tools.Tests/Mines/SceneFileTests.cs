/*
 * Runs the generator over a cave scene and compares the file before and after, as text, as bytes
 * and as the objects the loader builds from it. Each test fills a temp content folder through
 * MineFolder, calls Generate and then looks at the file again, so the scene must be written before
 * the run. TextChange.Single narrows a change down to one stretch, and the tests then check what
 * that stretch holds. Block counts follow from the mine's Size, since a grid without a mask or
 * cleared cells fills every cell.
 */
using System.Text;
using System.Text.RegularExpressions;
using Orebound.Tools.Mines;
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>Where the blocks go in the scene file, and that nothing else of the file changes.</summary>
public sealed class SceneFileTests : IDisposable
{
    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The mine object as the designer left it: no children, an empty list, or a hand-made child of its own.
    [Theory]
    [InlineData("")]
    [InlineData("\"children\": [],")]
    [InlineData("\"children\": [ { \"name\": \"Sign\", \"transform\": { \"position\": [0, 3, 0] } } ],")]
    public void The_first_run_adds_one_generated_object_under_the_mine_and_changes_nothing_else(string children)
    {
        // The comments and the odd number spellings (-3.50, 1e1) would not survive parsing the
        // file and writing it out afresh, so they show whether the text itself is edited. With two
        // dollar signs, single braces are plain JSON and double braces insert a value.
        var before = $$"""
            /* A cave, by hand. */
            {
              "objects": [
                // The entrance.
                { "name": "Gate", "transform": { "position": [ -3.50, 0, 1e1 ] } },
                { "name": "Mine", {{children}}
                  "components": [ { "type": "MineManager", "fields": { "MainLayerPrefab": { "template": "Rock" }, "Size": [2, 1, 2] } } ] // four rocks
                }
              ]
            }
            // The end.
            """;
        _folder.Text = before;

        var report = _folder.Generate();

        Assert.Equal(MineFileOutcome.Written, report.Outcome);
        // Single cuts away the common start and end of the two texts, so what is left covers every
        // difference. Had the run also touched something on the far side of Sign, the stretch
        // would span Sign and the next line would fail.
        var (removed, added) = TextChange.Single(before, _folder.Text);
        Assert.DoesNotContain("Sign", removed + added, StringComparison.Ordinal);
        Assert.Contains($"\"name\": \"{MineEntry.GeneratedBlocksName}\"", added, StringComparison.Ordinal);
        Assert.Equal(4, _folder.Blocks().Count);
        var mine = Mine(_folder.Text);
        // A child made by hand keeps its place and the generated object comes after it.
        Assert.Equal(children.Contains("Sign", StringComparison.Ordinal) ? new[] { "Sign", MineEntry.GeneratedBlocksName } : new[] { MineEntry.GeneratedBlocksName },
            mine.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_later_run_replaces_only_the_generated_object()
    {
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [3, 1, 3], \"MaskNoiseScale\": 0.4, \"MaskNoiseThresold\": 0.5", mineKeys: "\"children\": [ { \"name\": \"Sign\" } ],");
        _folder.Generate(seed: 1);
        var first = _folder.Text;

        // The designer edits around the generated object, then runs again with another seed.
        var edited = first.Replace("\"name\": \"Sign\"", "\"name\": \"Sign\", \"tag\": \"Marker\"", StringComparison.Ordinal)
            .Replace("// The cave of one test.", "// The cave of one test, edited.", StringComparison.Ordinal);
        // The edits stand on both sides of nothing but the file's own text: one in the first
        // comment, one on the Sign child, and the second run has to carry both over.
        _folder.Text = edited;
        _folder.Generate(seed: 2);
        var second = _folder.Text;

        var (before, oldBlocks, after) = SplitAtGenerated(edited);
        var (beforeNow, newBlocks, afterNow) = SplitAtGenerated(second);
        Assert.Equal(before, beforeNow);
        Assert.Equal(after, afterNow);
        // The two seeds prove that the object was really rewritten; equal text around it would
        // also be found if the second run had done nothing.
        Assert.Contains("seed 1", oldBlocks, StringComparison.Ordinal);
        Assert.Contains("seed 2", newBlocks, StringComparison.Ordinal);
        // One occurrence in the whole file means the old object was replaced and no second one was
        // added beside it.
        Assert.Single(Regex.Matches(second, MineEntry.GeneratedBlocksName));
        Assert.Equal("Marker", Mine(second).Transform.Children[0].SceneObject.Tag);
    }

    // The text before the generated object, the object (from its "{" to its "}"), and the text after it.
    private static (string Before, string Generated, string After) SplitAtGenerated(string text)
    {
        // Needs the object's opening brace to be the first thing on its line. The indentation
        // before that brace is used to find its end: with 8 spaces, the search is for a line
        // break, 8 spaces and "}". Closing braces of nested objects are indented deeper, so after
        // the 8 spaces they have another space and do not match.
        var start = text.IndexOf("{ // Made by", StringComparison.Ordinal);
        var lineStart = text.LastIndexOf('\n', start) + 1;
        var close = "\n" + text[lineStart..start] + "}";
        var end = text.IndexOf(close, start, StringComparison.Ordinal) + close.Length;
        return (text[..start], text[start..end], text[end..]);
    }

    // The last run's object among the designer's children: alone, first, between two, last.
    [Theory]
    [InlineData("", "")]
    [InlineData("", "{ \"name\": \"After\" }")]
    [InlineData("{ \"name\": \"Before\" }", "{ \"name\": \"After\" }")]
    [InlineData("{ \"name\": \"Before\" }", "")]
    public void The_last_runs_object_is_replaced_wherever_it_stands_among_the_children(string before, string after)
    {
        // This object has no "Made by" comment and no seed, so its name alone marks it as the
        // generator's to replace.
        const string old = "{ \"name\": \"Generated Blocks\", \"children\": [ { \"template\": \"Gone\", \"name\": \"Gone 0,0,0\" } ] }";
        // Empty neighbours are dropped before joining, so the comma stands just between children
        // that exist and the four cases stay valid JSON.
        var children = string.Join(",\n        ", new[] { before, old, after }.Where(c => c.Length > 0));
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [2, 1, 1]", mineKeys: $"\"children\": [\n        {children} ],");
        var text = _folder.Text;

        _folder.Generate();

        // The old blocks named a template that is gone; they were never built, and are replaced in place.
        var (removed, added) = TextChange.Single(text, _folder.Text);
        Assert.Contains("Gone", removed, StringComparison.Ordinal);
        Assert.DoesNotContain("Before", removed + added, StringComparison.Ordinal);
        Assert.DoesNotContain("After", removed + added, StringComparison.Ordinal);
        Assert.Equal(2, _folder.Blocks().Count);
        var names = Mine(_folder.Text).Transform.Children.Select(c => c.SceneObject.Name).ToList();
        // OfType leaves out the nulls, so the expected list has one to three names, in the order
        // they stood in the file.
        Assert.Equal(new[] { before.Length > 0 ? "Before" : null, MineEntry.GeneratedBlocksName, after.Length > 0 ? "After" : null }.OfType<string>(), names);
    }

    [Fact]
    public void The_same_seed_gives_the_same_bytes_and_the_file_is_left_alone()
    {
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"isRandomRotate\": true, \"Size\": [6, 2, 5], \"MaskNoiseScale\": 0.3, \"MaskNoiseThresold\": 0.5, \"LayerList\": [ { \"Prefab\": { \"template\": \"Ore\" }, \"noiseScale\": 0.4 } ]");
        _folder.Generate(seed: 7);
        var first = File.ReadAllBytes(_folder.ScenePath);
        // Writing the same bytes again would still move the file's time, so the time is noted here
        // to tell a file left alone from one rewritten with equal content.
        var written = File.GetLastWriteTimeUtc(_folder.ScenePath);

        var again = _folder.Generate(seed: 7);

        Assert.Equal(MineFileOutcome.Unchanged, again.Outcome);
        Assert.Equal(first, File.ReadAllBytes(_folder.ScenePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(_folder.ScenePath));
        // The counterpart: another seed must be written, so the Unchanged above cannot come from a
        // generator that never writes.
        Assert.Equal(MineFileOutcome.Written, _folder.Generate(seed: 8).Outcome);
        Assert.NotEqual(first, File.ReadAllBytes(_folder.ScenePath));
    }

    [Fact]
    public void Windows_line_endings_and_a_byte_order_mark_are_kept()
    {
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [2, 1, 2]");
        var text = _folder.Text.Replace("\n", "\r\n", StringComparison.Ordinal);
        // Written as bytes because the Text property would save without a byte order mark.
        File.WriteAllBytes(_folder.ScenePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());

        _folder.Generate();

        var bytes = File.ReadAllBytes(_folder.ScenePath);
        // The UTF-8 mark is three bytes long. It is cut off before decoding, as GetString would
        // keep it as a character at the start of the text.
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        var after = Encoding.UTF8.GetString(bytes[3..]);
        // Once all pairs of CR and LF are taken out, a line feed still there would be a bare one
        // that the generator put in.
        Assert.DoesNotContain("\n", after.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Equal(4, _folder.BlocksIn(after).Count);
    }

    [Fact]
    public void A_placed_template_with_a_MineManager_gets_its_blocks_among_the_placements_children()
    {
        // The placement gives the MineManager just a Size. The blocks still come out as Rock, so
        // the rest of the settings are not lost when the scene sets one field.
        _folder.Text = """
            { "objects": [
                { "template": "Quarry", "name": "Quarry", "transform": { "position": [10, 0, 0] },
                  "components": [ { "type": "MineManager", "fields": { "Size": [2, 1, 2] } } ] }
            ] }
            """;

        var report = _folder.Generate();

        Assert.Equal("Quarry", report.Mines.Single().Mine);
        var blocks = _folder.Blocks();
        Assert.Equal(4, blocks.Count);
        Assert.All(blocks, b => Assert.Equal("Rock", b.Template));
        // The blocks sit at the placement: its position is the mine's origin.
        Assert.Contains(blocks, b => b.Object.Transform.Position == new System.Numerics.Vector3(11, 0, 1));
    }

    [Fact]
    public void A_scaled_block_with_its_collider_on_a_child_sets_the_cell_size()
    {
        // Slab: a collider of 1 x 0.5 x 1 on a child, the root scaled 2 x 1 x 2: cells of 2 x 0.5 x 2 m.
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Slab\" }, \"Size\": [2, 2, 2]");

        _folder.Generate();

        // A block's local position is its cell times the cell size, on each axis: cell (1, 1, 1)
        // gives (2, 0.5, 2) and cell (0, 0, 1) gives (0, 0, 2).
        var positions = _folder.Blocks().Select(b => b.LocalPosition).ToHashSet();
        Assert.Contains(new System.Numerics.Vector3(2, 0.5f, 2), positions);
        Assert.Contains(new System.Numerics.Vector3(0, 0, 2), positions);
        // The placement writes only the position: the template's own scale stays.
        Assert.All(_folder.Blocks(), b => Assert.Equal(new System.Numerics.Vector3(2, 1, 2), b.Object.Transform.LocalScale));
    }

    [Fact]
    public void A_dry_run_reports_the_mine_and_leaves_the_file()
    {
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [3, 1, 3]");
        var before = File.ReadAllBytes(_folder.ScenePath);

        var report = _folder.Generate(dryRun: true);

        Assert.Equal(MineFileOutcome.NotWritten, report.Outcome);
        // The layout is worked out in full even though nothing is written: 3 x 1 x 3 is 9 blocks.
        Assert.Equal(9, report.Mines.Single().Layout.Blocks.Count);
        Assert.Equal(before, File.ReadAllBytes(_folder.ScenePath));
    }

    [Fact]
    public void With_two_mines_a_run_for_one_leaves_the_other_as_it_was()
    {
        // WithMine puts this text ahead of its own mine object, so it must end in a comma, and
        // North comes first in the report.
        const string north = """
            { "name": "North", "transform": { "position": [0, 0, 20] }, "components": [
                { "type": "MineManager", "fields": { "MainLayerPrefab": { "template": "Gem" }, "Size": [2, 1, 1] } }
            ] },
            """;
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [3, 1, 1]", north);
        var both = _folder.Generate();
        Assert.Equal(new[] { "North", "Mine" }, both.Mines.Select(m => m.Mine));
        var before = _folder.Text;

        // Gem's template now holds other content than when North was generated. A run for Mine
        // alone must still leave North's two blocks (2 x 1 x 1) in the file, and the new seed 5
        // gives Mine's object something to change.
        _folder.WithFile("templates/Gem.template.json", File.ReadAllText(Path.Combine(_folder.Root, "templates/Ore.template.json")));
        var one = _folder.Generate(seed: 5, mine: "Mine");

        Assert.Equal("Mine", one.Mines.Single().Mine);
        var (removed, _) = TextChange.Single(before, _folder.Text);
        Assert.DoesNotContain("Gem", removed, StringComparison.Ordinal);
        Assert.Equal(2, _folder.Blocks().Count(b => b.Template == "Gem"));
    }

    /// <summary>
    /// Templates come from the folder on disk but the scene is built from the text passed in, so a
    /// text held in memory can be inspected too. Single throws unless exactly one top-level object
    /// is named "Mine".
    /// </summary>
    private Orebound.Engine.SceneObject Mine(string text)
    {
        var library = Orebound.Engine.Content.ContentLibrary.Load(_folder.Root, SceneLocator.GameTypes);
        return library.FindScene("Cave")!.BuildDetached(text).Single(o => o.Name == "Mine");
    }
}

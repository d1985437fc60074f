/*
 * Runs the content check over folders written to disk for each test and compares the faults it
 * returns. Most tests start from the sample content, which is clean by itself, and add files with
 * known faults, so whatever is reported comes from those additions. The check returns its faults
 * as a list and does not stop at the first.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void The_check_reports_every_fault_of_every_file_at_once()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Five faults in four files: text for Cost, true for Count, an unknown component type, a
        // missing template and an unknown layer.
        folder.WithAsset("Stone", """{ "type": "ItemKind", "fields": { "Cost": "free" } }""");
        folder.WithTemplate("StoneItem", """{ "components": [ { "type": "Item", "fields": { "Count": true } } ] }""");
        folder.WithScene("Mine", """[ { "name": "A", "components": [ { "type": "Nope" } ] }, { "template": "Missing" } ]""");
        folder.WithScene("Unlisted", """[ { "name": "B", "layer": "Nowhere" } ]""");

        var errors = folder.Check();

        // Templates come before assets and assets before scenes, whatever order they were written
        // in; Mine appears twice for its two faults.
        Assert.Equal(
            new[] { "templates/StoneItem.template.json", "assets/Stone.asset.json", "scenes/Mine.scene.json", "scenes/Mine.scene.json", "scenes/Unlisted.scene.json" },
            errors.Select(e => e.File));
        Assert.All(errors, e => Assert.Equal(1, e.Line));
    }

    [Fact]
    public void Clean_content_has_nothing_to_report()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());

        Assert.Empty(folder.Check());
    }

    /// <summary>
    /// The doubled backslash puts a JSON escape into the file, so the check has to judge the
    /// decoded character. A line break is accepted, unlike the tab in the next test.
    /// </summary>
    [Theory]
    [InlineData("1 \\u2192 1")]          // the trading post's arrow
    [InlineData("Into the mine\\u2026")] // an ellipsis
    [InlineData("Caf\\u00e9 \\u2013 12\\u00b0")]
    [InlineData("two\\nlines")]
    public void A_text_of_characters_the_interface_font_holds_is_clean(string label)
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        folder.WithScene("Signs", $$"""[ { "name": "Sign", "components": [ { "type": "Gadget", "fields": { "Label": "{{label}}" } } ] } ]""");

        Assert.Empty(folder.Check());
    }

    /// <summary>
    /// The emoji's two surrogates must be read as one character: D83D and DC8E together are
    /// U+1F48E, reported as a single fault.
    /// </summary>
    [Theory]
    [InlineData("Label", "\"1 \\u21d2 1\"", "U+21D2 '\u21d2'")]     // a double arrow the font lacks
    [InlineData("Label", "\"Gold \\ud83d\\udc8e\"", "U+1F48E")]   // an emoji, a pair of surrogates
    [InlineData("Label", "\"tab\\there\"", "U+0009")]
    [InlineData("Letter", "\"\\u2603\"", "U+2603 '\u2603'")]
    public void A_text_with_a_character_the_interface_font_cannot_draw_is_refused_where_it_is_written(string field, string json, string named)
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // The field stands on the second line of this text, which is the line the fault must name.
        folder.WithScene("Signs", $$"""
            [ { "name": "Sign", "components": [ { "type": "Gadget", "fields": {
                  "{{field}}": {{json}} } } ] } ]
            """);

        var error = Assert.Single(folder.Check());

        Assert.Equal(("scenes/Signs.scene.json", 2), (error.File, error.Line));
        Assert.Contains($"field '{field}'", error.ToString(), StringComparison.Ordinal);
        Assert.Contains($"the interface font cannot draw {named}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_is_not_there_is_one_fault_not_a_crash()
    {
        // The fresh GUID makes sure that no such folder exists.
        var errors = ContentCheck.Run(Path.Combine(Path.GetTempPath(), "ob-no-such-folder-" + Guid.NewGuid().ToString("N")), ContentFolder.Types);

        Assert.Single(errors);
        Assert.Contains("there is no content folder here", errors[0].Message, StringComparison.Ordinal);
    }
}

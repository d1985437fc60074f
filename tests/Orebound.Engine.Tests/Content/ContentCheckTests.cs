/*
 * Runs the content check over a folder with several faults, over the untouched sample and over a
 * path that does not exist. The check hands its faults back as a list and does not throw, so the
 * tests compare that list directly.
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
        folder.WithAsset("Stone", """{ "type": "ItemKind", "fields": { "Cost": "free" } }""");
        folder.WithTemplate("StoneItem", """{ "components": [ { "type": "Item", "fields": { "Count": true } } ] }""");
        folder.WithScene("Mine", """[ { "name": "A", "components": [ { "type": "Nope" } ] }, { "template": "Missing" } ]""");
        folder.WithScene("Unlisted", """[ { "name": "B", "layer": "Nowhere" } ]""");

        var errors = folder.Check();

        // The sequence is part of the expectation: template, asset, then scenes. Mine appears
        // twice because its unknown component and its missing template are separate faults.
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

    [Fact]
    public void A_folder_that_is_not_there_is_one_fault_not_a_crash()
    {
        var errors = ContentCheck.Run(Path.Combine(Path.GetTempPath(), "ob-no-such-folder-" + Guid.NewGuid().ToString("N")), ContentFolder.Types);

        Assert.Single(errors);
        Assert.Contains("there is no content folder here", errors[0].Message, StringComparison.Ordinal);
    }
}

/*
 * Checks that scene text handed in by a caller can be turned into objects without a running world.
 * Each test writes the sample folder, loads a library from it, finds the scene "Mine" and gives
 * BuildDetached its own text, then inspects the returned roots or the thrown errors. The
 * constructor zeroes the static Lifecycle counters first, because they outlive a single test.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>Building a scene's data for a tool: the objects exist, filled, but belong to no scene and never run.</summary>
public class DetachedBuildTests
{
    public DetachedBuildTests() => Lifecycle.Reset();

    [Fact]
    public void The_text_is_built_into_filled_objects_that_belong_to_no_scene_and_never_ran()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();

        var roots = library.FindScene("Mine")!.BuildDetached(SampleContent.Mine);

        Assert.Equal(new[] { "Miner", "Stone 1", "Stone 2" }, roots.Select(o => o.Name));
        Assert.All(roots, o => Assert.Null(o.Scene));
        Assert.Equal(25, roots[0].GetComponent<Health>()!.HP);
        // The template leaves Count at its default of 1; the entry for Stone 2 sets it to 3 on the
        // same Item.
        Assert.Equal(3, roots[2].GetComponent<Item>()!.Count);
        // Miner carries a Lifecycle, so waking it during the build would make this 1.
        Assert.Equal(0, Lifecycle.Awakened);
        Assert.Equal(0, Lifecycle.Enablings);
    }

    [Fact]
    public void The_given_text_counts_not_the_file_on_disk()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();

        var roots = library.FindScene("Mine")!.BuildDetached("""{ "objects": [ { "name": "Only" } ] }""");

        Assert.Equal("Only", Assert.Single(roots).Name);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" },\n { \"template\": \"StoneItme\" } ] }", 2, "no template named 'StoneItme'")]
    [InlineData("{ \"objects\": [\n\n { \"name\": ", 3, "malformed JSON")]
    public void Bad_text_throws_every_fault_with_the_scene_file_and_line(string text, int line, string message)
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();

        var e = Assert.Throws<ContentException>(() => library.FindScene("Mine")!.BuildDetached(text));

        var error = Assert.Single(e.Errors);
        Assert.Equal("scenes/Mine.scene.json", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}

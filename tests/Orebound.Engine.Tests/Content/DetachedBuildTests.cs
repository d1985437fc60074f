/*
 * Reads scene data as a tool would, without running the game. The first class builds a given text
 * into objects and checks that they are filled, have no scene and never woke; the second collects
 * the texts written into a named field without building anything. Both load a content folder into
 * a library and find the scene in it by name. The counters in Lifecycle are static and shared
 * between tests, so they are reset before they are read.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>Building a scene's data for a tool: the objects exist, filled, but belong to no scene and never run.</summary>
public class DetachedBuildTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each starts with its counters at zero.
    /// </summary>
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
        Assert.Equal(3, roots[2].GetComponent<Item>()!.Count);
        // A filled component alone would not show this: the counters prove that building called
        // neither step.
        Assert.Equal(0, Lifecycle.Awakened);
        Assert.Equal(0, Lifecycle.Enablings);
    }

    [Fact]
    public void The_given_text_counts_not_the_file_on_disk()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        var library = folder.Load();

        // The folder's Mine holds the sample's objects, so getting just "Only" shows that the file
        // was not used.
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
        // The text never came from a file, but the fault still carries the scene's file name, so a
        // tool can show where it belongs.
        Assert.Equal("scenes/Mine.scene.json", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}

/// <summary>What a scene's data writes into a field, read without building: its objects, children, overrides and placed templates.</summary>
public class FieldTextTests
{
    [Fact]
    public void Every_text_written_into_the_field_comes_with_its_component_type_and_nothing_is_built()
    {
        Lifecycle.Reset();
        // The scene writes Label in each place it can: on an object, on a child, in an override
        // that adds a component, and through a placed template.
        using var folder = new ContentFolder()
            .WithScenes("Camp")
            .WithTemplate("Crate", """{ "components": [ { "type": "Gadget", "fields": { "Label": "crate" } } ], "children": [ { "name": "Lid" } ] }""")
            .WithScene("Camp", """
                [
                  { "name": "Sign", "components": [ { "type": "Gadget", "fields": { "Label": "sign", "Hits": 4 } }, { "type": "Health" } ],
                    "children": [ { "name": "Post", "components": [ { "type": "Gadget", "fields": { "Label": "post" } } ] } ] },
                  { "template": "Crate", "overrides": [ { "path": "Lid", "components": [ { "type": "Gadget", "add": true, "fields": { "Label": "lid" } } ] } ] },
                  { "template": "Crate" }
                ]
                """);
        var library = folder.Load();

        var texts = library.FindScene("Camp")!.FieldTexts("Label");

        // An object comes before its children, and the template's own text after the scene's.
        // Crate is placed twice but "crate" is listed once.
        Assert.Equal(new[] { "sign", "post", "lid", "crate" }, texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Equal(typeof(Gadget), t.ComponentType));
        Assert.Empty(library.FindScene("Camp")!.FieldTexts("Hits")); // a number is no text
        Assert.Equal(0, Lifecycle.Awakened);
    }

    [Fact]
    public void A_scene_file_that_cannot_be_read_throws_its_fault()
    {
        // The text breaks off after a property name, so it is not valid JSON and must give an
        // exception, not an empty list.
        using var folder = new ContentFolder().WithScenes("Camp").WithScene("Camp", "[ { \"name\": ");

        Assert.Throws<ContentException>(() => folder.Load().FindScene("Camp")!.FieldTexts("Label"));
    }
}

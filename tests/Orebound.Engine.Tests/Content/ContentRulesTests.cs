/*
 * Covers rules that components check about their own data. The tests write scenes with Sign
 * components, whose Words may have at most 8 characters, and compare the full text of each fault,
 * including its file, line and object path. The last test also loads the same faulty folder into a
 * world, to show that loading does not apply the rules.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>Components that check their own rules: the content check asks them, once per scene it checks; loading never does.</summary>
public class ContentRulesTests
{
    [Fact]
    public void A_broken_rule_is_one_fault_at_the_line_its_component_was_written_on_also_inside_a_placed_template()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // The template's own text keeps the rule, so only an override can break it.
        folder.WithTemplate("Post", """
            { "children": [ { "name": "Board", "components": [ { "type": "Sign", "fields": { "Words": "ok" } } ] } ] }
            """);
        folder.WithScene("Signs", """
            [
              { "name": "Short", "components": [ { "type": "Sign", "fields": { "Words": "fine" } } ] },
              { "name": "Long",
                "components": [
                  { "type": "Sign", "fields": { "Words": "far too long" } }
                ] },
              { "template": "Post", "name": "Post",
                "overrides": [ { "path": "Board", "components": [ { "type": "Sign", "fields": { "Words": "longer still" } } ] } ] },
              { "template": "Post", "name": "Plain Post" }
            ]
            """);

        var errors = folder.Check();

        Assert.Equal(2, errors.Count);
        // "far too long" has 12 characters and stands on the fifth line of the scene text, counted
        // from the opening bracket.
        Assert.Equal("scenes/Signs.scene.json:5: object 'Long' > Sign > field 'Words': \"far too long\" is longer than 8", errors[0].ToString());
        // The override wrote this text, so the fault names the scene's line and not the
        // template's; the path joins the placed object's name and the child's. Plain Post keeps
        // "ok" and adds no fault.
        Assert.Equal("scenes/Signs.scene.json:8: object 'Post/Board' > Sign > field 'Words': \"longer still\" is longer than 8", errors[1].ToString());
    }

    [Fact]
    public void A_rule_that_fails_inside_is_one_line_of_the_report_not_a_crash_and_the_load_does_not_ask()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Trip makes the rule itself fail, so the overlong Words is not reported beside it.
        folder.WithScene("Signs", """[ { "name": "Odd", "components": [ { "type": "Sign", "fields": { "Trip": true, "Words": "far too long" } } ] } ]""");
        folder.WithScenes("Signs");

        var fault = Assert.Single(folder.Check());

        Assert.Equal("scenes/Signs.scene.json:1: object 'Odd' > Sign > field '': its rules could not be checked on this data", fault.ToString());
        using var test = new TestWorld();
        // The check has just refused this data, yet the load must succeed and the object must
        // exist.
        ContentLoader.Load(test.World, folder.Root, ContentFolder.Types);
        test.World.Scenes.LoadScene(0);
        Assert.Single(test.World.Scenes.ActiveScene.RootObjects, o => o.Name == "Odd");
    }
}

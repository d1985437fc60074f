/*
 * Probes the bounds on template depth, template size and scene size with generated chains of
 * templates. Chain writes the files, then a test either loads them and walks the result, or calls
 * Check and reads the errors. Each refusal must give a single error, placed at the template or
 * scene where the bound is first crossed, not one for each template further up.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>Templates that place templates: each is built once and copied, and nesting and size have bounds.</summary>
public class TemplateLimitTests
{
    /// <summary>T0 places T1 (<paramref name="copies"/> times), T1 places T2, and so on; the last places nothing.</summary>
    private static ContentFolder Chain(int length, int copies = 1)
    {
        var folder = SampleContent.WriteTo(new ContentFolder());
        for (var i = 0; i < length; i++)
        {
            // The last template gets an empty child list, which ends the chain. The copies are
            // named C0, C1 and so on, and the depth test below finds its way down by C0.
            var children = i + 1 < length
                ? string.Join(", ", Enumerable.Range(0, copies).Select(k => $"{{ \"template\": \"T{i + 1}\", \"name\": \"C{k}\" }}"))
                : "";
            // HP holds the template's own index, so a copy can be recognised by its level wherever
            // it ends up.
            folder.WithTemplate($"T{i}", $"{{ \"components\": [ {{ \"type\": \"Health\", \"fields\": {{ \"HP\": {i} }} }} ], \"children\": [ {children} ] }}");
        }
        return folder;
    }

    [Fact]
    public void A_chain_as_deep_as_allowed_is_built_with_each_level_a_copy_of_the_next()
    {
        using var folder = Chain(ContentLimits.MostTemplateDepth);

        var library = folder.Load();

        var part = library.FindTemplate("T0")!;
        for (var i = 0; i < ContentLimits.MostTemplateDepth; i++)
        {
            Assert.Equal(i, part.GetComponent<Health>()!.HP);
            // At level 0 the part is the template T0 itself; from level 1 on it must be a copy
            // inside T0 and not the shared template.
            Assert.True(i == 0 || !ReferenceEquals(library.FindTemplate($"T{i}"), part));
            // The deepest template has no C0, so the last pass keeps the part instead of looking
            // for a child that is not there.
            part = i + 1 < ContentLimits.MostTemplateDepth ? part.Transform.Find("C0")!.SceneObject : part;
        }
    }

    [Fact]
    public void A_chain_deeper_than_allowed_is_refused_once_where_it_gets_too_deep()
    {
        using var folder = Chain(2_000);

        var errors = folder.Check();

        var deep = Assert.Single(errors);
        // With a bound of 32 this is 2000 - 32 - 1 = 1967. T1967 to T1999 are 33 templates, the
        // shortest tail that is too deep; T1968 still fits with 32.
        var refused = 2_000 - ContentLimits.MostTemplateDepth - 1;
        Assert.Equal($"templates/T{refused}.template.json", deep.File);
        Assert.Contains($"template 'T{refused}' places templates 33 deep (T{refused} → T{refused + 1} → T{refused + 2} → … → T1998 → T1999)", deep.Message, StringComparison.Ordinal);
        Assert.Contains("at most 32 templates may lie inside each other", deep.Message, StringComparison.Ordinal);
        Assert.Throws<ContentException>(() => folder.Load());
    }

    [Fact]
    public void Templates_that_multiply_past_the_size_bound_are_refused_before_they_are_built()
    {
        // Eight small files each placing the next ten times: T0 alone would hold 11 million objects.
        using var folder = Chain(8, copies: 10);

        var errors = folder.Check();

        var big = Assert.Single(errors);
        // Counting up from T7 = 1, each level holds 1 + 10 times the next: 11, 111, 1,111, then T3
        // = 11,111 and T2 = 111,111. T2 is the first above 100,000, and T1 and T0 add no errors of
        // their own.
        Assert.Equal("templates/T2.template.json", big.File);
        Assert.Contains("template 'T2' would hold 111,111 objects with the templates it places; a template may hold at most 100,000", big.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_that_would_hold_too_many_objects_is_refused_before_it_is_built()
    {
        using var folder = Chain(5, copies: 10); // T1 holds 1,111 objects
        // 1,000 placements of 1,111 objects make 1,111,000. T0 holds 11,111 and stays within the
        // template bound, so the scene is the sole error.
        folder.WithScene("Mine", "[" + string.Join(", ", Enumerable.Range(0, 1_000).Select(i => "{ \"template\": \"T1\" }")) + "]");

        var errors = folder.Check();

        var big = Assert.Single(errors);
        Assert.Equal("scenes/Mine.scene.json", big.File);
        Assert.Contains("the scene would hold 1,111,000 objects", big.Message, StringComparison.Ordinal);
    }
}

namespace Orebound.Engine.Content;

/// <summary>
/// How big scene data may grow. Templates may place templates, so a few small files can describe more objects
/// than a machine holds; past these bounds the loader refuses with a message instead of running out of time,
/// memory or stack.
/// </summary>
public static class ContentLimits
{
    /// <summary>The deepest chain of templates placed inside each other (a template that places none is 1 deep).</summary>
    public const int MostTemplateDepth = 32;

    /// <summary>The most objects one template may hold, the objects of the templates it places included.</summary>
    public const int MostTemplateObjects = 100_000;

    /// <summary>The most objects one scene may hold, placed templates included.</summary>
    public const int MostSceneObjects = 1_000_000;

    /// <summary>The most files and folders a content folder may hold; past that it is taken for the wrong folder.</summary>
    public const int MostEntries = 20_000;

    /// <summary>The largest content file read; the game's own are a few kilobytes.</summary>
    public const long MostFileBytes = 16L * 1024 * 1024;
}

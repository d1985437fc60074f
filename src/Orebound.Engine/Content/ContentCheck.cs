namespace Orebound.Engine.Content;

/// <summary>
/// Checks a whole content folder: the scene list, the layer table, every asset and template, and every scene
/// file (listed or not), reporting all faults at once. Needs no world and changes nothing.
/// </summary>
public static class ContentCheck
{
    /// <summary>Every fault found under <paramref name="contentRoot"/>; empty when the content is clean.</summary>
    public static IReadOnlyList<ContentError> Run(string contentRoot, ContentTypes? types = null)
    {
        var errors = new ContentErrors();
        try
        {
            var library = ContentLibrary.Read(contentRoot, types ?? ContentTypes.FromLoadedAssemblies(), errors);
            foreach (var scene in library.SceneFiles.OrderBy(s => s.File, StringComparer.Ordinal))
            {
                scene.Check(errors);
            }
        }
        catch (Exception e)
        {
            // A fault in the checker itself must still come out as a report, not a crash.
            errors.Add(contentRoot, 0, "", $"the check stopped: {e.GetType().Name}: {e.Message}");
        }
        return errors.List;
    }
}

namespace Orebound.Engine.Content;

/// <summary>The entry for a run: reads a content folder and installs it in a world.</summary>
public static class ContentLoader
{
    /// <summary>The folder of scene data in the repository and beside the program.</summary>
    public const string FolderName = "content";

    /// <summary>
    /// Reads <paramref name="contentRoot"/>, loads its shared assets into <paramref name="world"/> (enabled once for
    /// the run) and makes its scene list the world's. Throws <see cref="ContentException"/> on bad data, before
    /// anything of the world has changed.
    /// </summary>
    public static ContentLibrary Load(World world, string contentRoot, ContentTypes? types = null)
    {
        var library = ContentLibrary.Load(contentRoot, types);
        library.Install(world);
        return library;
    }

    /// <summary>The nearest "content" folder holding a scene list, from <paramref name="startDirectory"/> upwards; null when none.</summary>
    public static string? FindFolder(string startDirectory)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, ContentLibrary.SceneListFile)))
            {
                return candidate;
            }
        }
        return null;
    }
}

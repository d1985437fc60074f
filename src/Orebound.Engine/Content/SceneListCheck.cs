using Orebound.Engine.Content.Files;

namespace Orebound.Engine.Content;

/// <summary>
/// The content folder's scene list read on its own, without the templates, assets and scenes: in a few milliseconds
/// it tells a folder that is not there, or whose scene list cannot be read or names a scene file that is not there,
/// so the program can refuse such content before it opens a window. Its faults are the full load's; the load says
/// them (with every other fault of the folder).
/// </summary>
public static class SceneListCheck
{
    /// <summary>True when <paramref name="root"/> is a folder whose scene list reads and names only scene files it holds.</summary>
    public static bool Passes(string root) => SceneFiles(root) != null;

    /// <summary>
    /// The full paths of the scene files the list names, in its order, when <paramref name="root"/> passes the check;
    /// else null. What a file holds is not looked at.
    /// </summary>
    public static IReadOnlyList<string>? SceneFiles(string root)
    {
        if (!Directory.Exists(root))
        {
            return null;
        }
        var errors = new ContentErrors();
        var files = ContentFiles.List(Path.GetFullPath(root), errors);
        var list = files.FirstOrDefault(f => f.Relative == ContentLibrary.SceneListFile);
        if (errors.Count > 0 || list.Full == null || ContentLibrary.ParseFile(list.Full, list.Relative, errors) is not { } token)
        {
            return null;
        }
        var names = new EntryReader(list.Relative, ContentTypes.FromAssemblies([]), LayerNames.Default, errors).ReadSceneList(token);
        var sceneFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (full, relative) in files)
        {
            sceneFiles.TryAdd(Path.GetFileName(relative), full);
        }
        var paths = new List<string>(names.Count);
        foreach (var (name, _) in names)
        {
            if (!sceneFiles.TryGetValue(name + ContentLibrary.SceneSuffix, out var full))
            {
                return null;
            }
            paths.Add(full);
        }
        return errors.Count == 0 && paths.Count > 0 ? paths : null;
    }
}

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
    public static bool Passes(string root)
    {
        if (!Directory.Exists(root))
        {
            return false;
        }
        var errors = new ContentErrors();
        var files = ContentFiles.List(Path.GetFullPath(root), errors);
        var list = files.FirstOrDefault(f => f.Relative == ContentLibrary.SceneListFile);
        if (errors.Count > 0 || list.Full == null || ContentLibrary.ParseFile(list.Full, list.Relative, errors) is not { } token)
        {
            return false;
        }
        var names = new EntryReader(list.Relative, ContentTypes.FromAssemblies([]), LayerNames.Default, errors).ReadSceneList(token);
        var sceneFiles = files.Select(f => Path.GetFileName(f.Relative)).ToHashSet(StringComparer.Ordinal);
        return errors.Count == 0 && names.Count > 0 && names.All(n => sceneFiles.Contains(n.Name + ContentLibrary.SceneSuffix));
    }
}

using Orebound.Engine.Content;

namespace Orebound.Desktop.Startup;

/// <summary>
/// The repository's own content folder, for a program built inside a checkout of the game's source (a folder that
/// holds "Orebound.slnx" beside "content/"). Such a build plays the repository's content rather than the copy in its
/// build output, so a designer's edit shows without a build, and it offers the live reload's switch in the pause menu.
/// A build copied out of the repository, or a package, knows no repository and plays the content it brings.
/// </summary>
internal static class RepositoryContent
{
    public const string SolutionFile = "Orebound.slnx";

    /// <summary>The content folder of the checkout <paramref name="programFolder"/> lies in; null when it lies in none.</summary>
    public static string? Above(string programFolder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(programFolder)); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, ContentLoader.FolderName);
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)) && File.Exists(Path.Combine(content, ContentLibrary.SceneListFile)))
            {
                return content;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="contentDir"/> is a checkout's own content folder.</summary>
    public static bool Is(string contentDir)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDir));
        return Path.GetFileName(full) == ContentLoader.FolderName
            && Path.GetDirectoryName(full) is { } parent
            && File.Exists(Path.Combine(parent, SolutionFile));
    }
}

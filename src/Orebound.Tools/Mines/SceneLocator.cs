/*
 * Settles which content folder and scene a request means. The scene may be given as a path or as a
 * name: a path leads to the nearest content folder above it, a name to the one found from the
 * working folder, and an explicit content folder overrides both. Either way the scene must be one
 * the loaded library lists, and failures are thrown as a ContentException.
 */
using Orebound.Engine.Content;

namespace Orebound.Tools.Mines;

/// <summary>Finds the content folder and the scene file a designer named on the command line.</summary>
internal static class SceneLocator
{
    /// <summary>What the game's scene data may name: the engine's and the game's types.</summary>
    public static readonly ContentTypes GameTypes = ContentTypes.FromAssemblies(new[]
    {
        typeof(Game.MineableSystem.MineManager).Assembly, typeof(Orebound.Engine.World).Assembly,
    });

    public static (ContentLibrary Library, FileSceneSource Scene) Locate(GenerateMineRequest request)
    {
        var asPath = LooksLikePath(request.Scene);
        var contentRoot = request.ContentDir
            ?? (asPath ? FolderHolding(Path.GetFullPath(request.Scene)) : ContentLoader.FindFolder(Directory.GetCurrentDirectory()));
        if (contentRoot == null || !Directory.Exists(contentRoot))
        {
            // Blames the content folder if one was given, otherwise the scene argument the search
            // started from.
            throw Fault(request.ContentDir ?? request.Scene, contentRoot == null
                ? asPath
                    ? $"the file is in no content folder (none of the folders above it has {ContentLibrary.SceneListFile}); give one with --content DIR"
                    : $"no content folder found from the working folder (a folder named content with {ContentLibrary.SceneListFile}); give one with --content DIR"
                : "there is no content folder here");
        }
        var library = ContentLibrary.Load(contentRoot, GameTypes);
        if (asPath)
        {
            var full = Path.GetFullPath(request.Scene);
            // Being on disk is not enough; File.Exists only picks the message.
            return (library, library.SceneFiles.FirstOrDefault(s => PathsEqual(s.FilePath, full))
                ?? throw Fault(request.Scene, File.Exists(full)
                    ? $"the file is not a scene of the content folder {library.Root}"
                    : "there is no such file"));
        }
        return (library, library.FindScene(request.Scene)
            ?? throw Fault(request.Scene, $"no scene named '{request.Scene}' in {library.Root}; its scenes: {string.Join(", ", library.SceneFiles.Select(s => s.Name).Order(StringComparer.Ordinal))}"));
    }

    // The nearest folder above the file that has a scene list.
    private static string? FolderHolding(string file)
    {
        // The file itself need not exist, so a mistyped name in the right folder gets as far as
        // "there is no such file".
        for (var dir = new FileInfo(file).Directory; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, ContentLibrary.SceneListFile)))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>
    /// "caves.json" and "levels/caves" count as paths, "caves" as a name.
    /// </summary>
    private static bool LooksLikePath(string scene)
        => scene.EndsWith(".json", StringComparison.Ordinal) || scene.Contains('/', StringComparison.Ordinal) || scene.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static bool PathsEqual(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    private static ContentException Fault(string file, string message) => new(new[] { new ContentError(file, 0, "", message) });
}

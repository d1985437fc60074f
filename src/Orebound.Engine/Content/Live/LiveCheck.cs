namespace Orebound.Engine.Content.Live;

/// <summary>
/// The work of one live reload's check, off the main thread: the whole folder checked as the content check does,
/// what it holds, and when it is clean the folder read again over the world's assets with the running scene read
/// from its new file, ready to be built.
/// </summary>
internal sealed class LiveCheck
{
    public required IReadOnlyList<ContentError> Faults { get; init; }
    public required ContentDigest Digest { get; init; }

    /// <summary>The scene that was running when the check began, by name.</summary>
    public required string SceneName { get; init; }
    public ContentLibrary? Library { get; init; }
    public int SceneIndex { get; init; } = -1;
    public FileSceneSource? Scene { get; init; }
    public object? Prepared { get; init; }

    public static LiveCheck Run(string root, ContentTypes types, IReadOnlyDictionary<string, SharedAsset> keptAssets, string sceneName)
    {
        var digest = ContentDigest.Take(root);
        var faults = ContentCheck.Run(root, types);
        if (faults.Count > 0)
        {
            return new LiveCheck { Faults = faults, Digest = digest, SceneName = sceneName };
        }
        try
        {
            var library = ContentLibrary.ReadKeeping(root, types, keptAssets);
            var index = library.Scenes.ToList().FindIndex(s => s.Name == sceneName);
            if (index < 0)
            {
                return Fault($"the scene list no longer names '{sceneName}', the scene being played");
            }
            var scene = library.Scenes[index];
            return new LiveCheck { Faults = [], Digest = digest, SceneName = sceneName, Library = library, SceneIndex = index, Scene = scene, Prepared = scene.Prepare() };
        }
        catch (ContentException e)
        {
            return new LiveCheck { Faults = e.Errors, Digest = digest, SceneName = sceneName };
        }

        LiveCheck Fault(string message)
            => new() { Faults = [new ContentError(ContentLibrary.SceneListFile, 0, "", message)], Digest = digest, SceneName = sceneName };
    }
}

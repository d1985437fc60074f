namespace Orebound.Engine.Content;

/// <summary>
/// A scene read and built before its load, detached (nothing of it runs): the program checks the level it starts
/// in this way and hands the same objects to the load, so the file is read and built once. Used once.
/// </summary>
public sealed class ScenePreload
{
    private List<SceneObject>? _roots;

    internal ScenePreload(FileSceneSource source, List<SceneObject> roots)
    {
        Source = source;
        _roots = roots;
    }

    public FileSceneSource Source { get; }

    /// <summary>The built roots, handed over once.</summary>
    internal List<SceneObject> Take()
    {
        var roots = _roots ?? throw new InvalidOperationException($"The preloaded scene '{Source.Name}' has already been loaded; read it again.");
        _roots = null;
        return roots;
    }
}

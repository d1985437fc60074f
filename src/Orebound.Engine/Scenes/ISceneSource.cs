namespace Orebound.Engine.Scenes;

/// <summary>Where a scene of the scene list comes from: a scene file, or code.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>True when <see cref="Prepare"/> may run on a background thread (reading and parsing files).</summary>
    bool PrepareInBackground { get; }

    /// <summary>Work done before the scene can be built, off the main thread when allowed. Throws on bad data.</summary>
    object? Prepare();

    /// <summary>Creates the scene's objects in <paramref name="scene"/> on the main thread, before it runs.</summary>
    void Build(Scene scene, object? prepared);
}

/// <summary>A scene built by code: handy for tests and for the program's fallback scene.</summary>
public sealed class CodeScene : ISceneSource
{
    private readonly Action<Scene> _build;

    public CodeScene(string name, Action<Scene> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }
    public bool PrepareInBackground => false;
    public object? Prepare() => null;
    public void Build(Scene scene, object? prepared) => _build(scene);
}

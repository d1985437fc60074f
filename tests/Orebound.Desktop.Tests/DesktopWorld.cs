using Orebound.Engine;

namespace Orebound.Desktop.Tests;

/// <summary>A fresh world in a temp folder whose running scene takes objects at once.</summary>
internal sealed class DesktopWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ob-desktop-tests", Guid.NewGuid().ToString("N"));

    public DesktopWorld() => World = new World(new WorldOptions { DataRoot = _root, LogToFile = false, Seed = 1 });

    public World World { get; }

    public SceneObject Add(SceneObject obj) => World.Scenes.ActiveScene.Add(obj);

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

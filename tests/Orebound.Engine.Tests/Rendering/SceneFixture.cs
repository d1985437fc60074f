using Orebound.Engine.Rendering;

namespace Orebound.Engine.Tests.Rendering;

/// <summary>A fresh world whose running scene takes objects at once, for the rendering and UI tests.</summary>
internal sealed class SceneFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ob-render-tests", Guid.NewGuid().ToString("N"));

    public SceneFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        World = new World(new WorldOptions { DataRoot = _root, LogToFile = false, Seed = 1 });
        World.Screen.SetSize(screenWidth, screenHeight);
    }

    public World World { get; }

    /// <summary>Adds a root object to the running scene: its components wake and enable at once.</summary>
    public SceneObject Add(SceneObject obj) => World.Scenes.ActiveScene.Add(obj);

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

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

using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Scenes;

namespace Orebound.Desktop.Startup;

/// <summary>The scene the program falls back to when no content folder is found: just the save system.</summary>
public static class BuiltInScenes
{
    public static ISceneSource Bootstrap() => new CodeScene("Bootstrap", scene =>
    {
        var manager = new SceneObject("SaveManager");
        manager.AddComponent<SaveManager>();
        scene.Add(manager);
    });
}

using System.Reflection;
using Orebound.Engine.Scenes;

namespace Orebound.Game.Tests.Support;

/// <summary>Starting the app with the game's start-up hooks (frame-rate settings, the save system's start mark).</summary>
public static class GameStart
{
    public static readonly IReadOnlyList<Assembly> HookAssemblies = new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };

    public static Scene Start(this TestWorld test, int firstScene, params ISceneSource[] scenes)
        => test.Start(firstScene, HookAssemblies, scenes);
}

using Orebound.Engine;
using Orebound.Engine.Scenes;

namespace Orebound.Game.Tests.Support;

/// <summary>A world over a temporary data folder that survives "restarts" of the app within one test.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "orebound-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        World = NewWorld(seed);
    }

    public string DataRoot { get; }
    public World World { get; private set; }

    /// <summary>Ends the running world (as a closed app) and starts a new one over the same data folder.</summary>
    public World Restart(int seed = 1)
    {
        World.Dispose();
        World = NewWorld(seed);
        return World;
    }

    /// <summary>Starts the app on <paramref name="firstScene"/> of <paramref name="scenes"/>, with the game's start-up hooks.</summary>
    public Scene Start(int firstScene, params ISceneSource[] scenes)
    {
        World.Scenes.SetSceneList(scenes);
        return World.App.Start(firstScene, new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly });
    }

    public IEnumerable<string> Log => World.Log.Messages;

    public string DataFile(string name) => Path.Combine(DataRoot, name.TrimStart('/'));

    private World NewWorld(int seed) => new(new WorldOptions { DataRoot = DataRoot, LogToFile = false, Seed = seed });

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

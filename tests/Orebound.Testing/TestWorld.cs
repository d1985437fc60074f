using System.Reflection;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Scenes;

namespace Orebound.Testing;

/// <summary>
/// A fresh world over its own temporary data folder, for one test. The folder survives <see cref="Restart"/>, as
/// the player's files survive a restart of the game, and is removed when the test ends. Use it as a test class's
/// base or hold one.
/// </summary>
public class TestWorld : IDisposable
{
    /// <summary>A frame length that is exact in binary, so timed waits land on predictable frames.</summary>
    public const float QuarterSecond = 0.25f;

    public TestWorld(int seed = 1)
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "orebound-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        World = NewWorld(seed);
        Journal.Clear();
    }

    public string DataRoot { get; }

    public World World { get; private set; }

    public IEnumerable<string> Log => World.Log.Messages;

    /// <summary>Ends the running world (as a closed app) and starts a new one over the same data folder.</summary>
    public World Restart(int seed = 1)
    {
        World.Dispose();
        World = NewWorld(seed);
        return World;
    }

    /// <summary>Starts the app on <paramref name="firstScene"/> of <paramref name="scenes"/>, with the start-up hooks of <paramref name="hookAssemblies"/>.</summary>
    public Scene Start(int firstScene, IReadOnlyList<Assembly> hookAssemblies, params ISceneSource[] scenes)
    {
        World.Scenes.SetSceneList(scenes);
        return World.App.Start(firstScene, hookAssemblies);
    }

    /// <summary>A detached object (a template until it joins a scene) with the given components.</summary>
    public static SceneObject Make(string name, params Component[] components)
    {
        var obj = new SceneObject(name);
        foreach (var c in components)
        {
            obj.AddComponent(c);
        }
        return obj;
    }

    public static SceneObject Child(SceneObject parent, string name, params Component[] components)
    {
        var child = Make(name, components);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    /// <summary>Adds an object to the running scene.</summary>
    public SceneObject Add(SceneObject obj) => World.Scenes.ActiveScene.Add(obj);

    /// <summary>An object with the given components, added to the running scene.</summary>
    public SceneObject Spawn(string name, params Component[] components) => Add(Make(name, components));

    public void RunFrames(int frames, float deltaTime = QuarterSecond) => World.RunFrames(frames, deltaTime);

    public IEnumerable<string> ErrorLines()
        => World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>The full path of a file of the data folder ("/save.data" or "save.data").</summary>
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
        GC.SuppressFinalize(this);
    }
}

namespace Orebound.Engine.Tests.Support;

/// <summary>A fresh world with its own data directory for every test.</summary>
public abstract class WorldTest : IDisposable
{
    /// <summary>A frame length that is exact in binary, so timed waits land on predictable frames.</summary>
    protected const float QuarterSecond = 0.25f;

    protected WorldTest()
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "orebound-engine-tests", Guid.NewGuid().ToString("N"));
        World = StartWorld();
        Journal.Clear();
    }

    protected World World { get; private set; }

    protected string DataRoot { get; }

    /// <summary>Replaces the world by a new one over the same data directory, as a restart of the game would.</summary>
    protected World RestartWorld()
    {
        World.Dispose();
        World = StartWorld();
        return World;
    }

    /// <summary>A detached object (a template until it joins a scene) with the given components.</summary>
    protected static SceneObject Make(string name, params Component[] components)
    {
        var obj = new SceneObject(name);
        foreach (var c in components)
        {
            obj.AddComponent(c);
        }
        return obj;
    }

    /// <summary>An object with the given components, added to the running scene.</summary>
    protected SceneObject Spawn(string name, params Component[] components)
        => World.Scenes.ActiveScene.Add(Make(name, components));

    protected static SceneObject Child(SceneObject parent, string name, params Component[] components)
    {
        var child = Make(name, components);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    protected void RunFrames(int frames, float deltaTime = QuarterSecond) => World.RunFrames(frames, deltaTime);

    protected IEnumerable<string> ErrorLines()
        => World.Log.Entries.Where(e => e.Level == Diagnostics.LogLevel.Error).Select(e => e.Message);

    private World StartWorld() => new(new WorldOptions { DataRoot = DataRoot, LogToFile = false, Seed = 1 });

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

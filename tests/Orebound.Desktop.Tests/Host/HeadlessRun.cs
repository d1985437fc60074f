using Kelvane;
using Orebound.Host;
using Orebound.Host.Gamepad;
using Orebound.Host.Platforms.Headless;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Content;

namespace Orebound.Desktop.Tests.Host;

/// <summary>The real program's host without a window: a scene of the yard fixture, the pointers from a script.</summary>
internal sealed class HeadlessRun : IDisposable
{
    public readonly TestWorld Test = new();
    public readonly ScriptedPointers Pointers = new();

    /// <summary>A gamepad the platform reads every frame: unplugged until the test plugs it in.</summary>
    public readonly ScriptedGamepad Gamepad = new();
    public readonly HeadlessPlatform Platform;
    public readonly GameHost Host;

    /// <param name="beforeStart">Set-up of the world the program does before the app starts (its live reload, say).</param>
    public HeadlessRun(int scene = Fixtures.Yard, bool watched = false, float frameTime = 1f / 60f, string? content = null, int width = 1280, int height = 720, Action<Engine.World>? beforeStart = null)
    {
        ContentLoader.Load(Test.World, content ?? Fixtures.YardContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        beforeStart?.Invoke(Test.World);
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, RewardedSeconds = 1f });
        Platform = new HeadlessPlatform(frameTime, Pointers, width, height) { IsWatched = watched, Gamepad = Gamepad };
        Host = new GameHost(Test.World, Platform, new HostOptions { Opened = w => w.App.Start(scene, GameProgram.GameAssemblies) });
        Host.Open(TextWriter.Null);
    }

    public Engine.World World => Test.World;

    /// <summary>The frame the host runs next, as the platform's scripts count them.</summary>
    public int Next => Host.FramesRun;

    /// <summary>The first object of the active scene with this name.</summary>
    public Engine.SceneObject Find(string name) => All().First(o => o.Name == name);

    /// <summary>The first component of this kind in the active scene.</summary>
    public T Component<T>() where T : Engine.Component => All().Select(o => o.GetComponent<T>()).First(c => c != null)!;

    /// <summary>Runs the host's frames: input from the script, the world's frame, drawing (nothing).</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame();
        }
    }

    public Engine.SceneObject Player => All().First(o => o.CompareTag("Player"));

    /// <summary>The stick's body: shown while a finger is down, placed under the finger.</summary>
    public Engine.SceneObject StickBody => All().First(o => o.Name == "Joystick Body");

    private List<Engine.SceneObject> All()
    {
        var objects = new List<Engine.SceneObject>();
        World.Scenes.ActiveScene.GetAllObjects(objects);
        return objects;
    }

    public void Dispose()
    {
        Platform.Dispose();
        Test.Dispose();
    }
}

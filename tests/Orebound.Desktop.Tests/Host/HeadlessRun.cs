using Kelvane;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Content;

namespace Orebound.Desktop.Tests.Host;

/// <summary>The real program's host without a window: a scene of the yard fixture, the pointers from a script.</summary>
internal sealed class HeadlessRun : IDisposable
{
    public readonly TestWorld Test = new();
    public readonly ScriptedPointers Pointers = new();
    public readonly HeadlessPlatform Platform;
    public readonly GameHost Host;

    /// <param name="beforeStart">Set-up of the world the program does before the app starts (its live reload, say).</param>
    public HeadlessRun(int scene = Fixtures.Yard, bool watched = false, float frameTime = 1f / 60f, Action<Engine.World>? beforeStart = null)
    {
        ContentLoader.Load(Test.World, Fixtures.YardContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        beforeStart?.Invoke(Test.World);
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, RewardedSeconds = 1f });
        Platform = new HeadlessPlatform(frameTime, Pointers) { IsWatched = watched };
        Host = new GameHost(Test.World, Platform, new HostOptions { Opened = w => w.App.Start(scene, GameProgram.GameAssemblies) });
        Host.Open(TextWriter.Null);
    }

    public Engine.World World => Test.World;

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

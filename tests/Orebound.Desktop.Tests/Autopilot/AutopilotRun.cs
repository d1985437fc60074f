using Kelvane;
using Orebound.Desktop.Autopilot;
using Orebound.Desktop.Host;
using Orebound.Desktop.Platforms.Headless;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The program's host without a window, over the repository's content (or another), with the scripted player playing.</summary>
internal sealed class AutopilotRun : IDisposable
{
    public readonly TestWorld Test = new();
    public readonly ScriptedPlayer Player;
    public readonly HeadlessPlatform Platform;
    public readonly GameHost Host;

    public AutopilotRun(AutopilotSettings? settings = null, string? content = null, int scene = 0)
    {
        ContentLoader.Load(Test.World, content ?? RepositoryContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        KelvaneManager.Start(KelvaneSettings.Default);
        Player = new ScriptedPlayer(settings ?? new AutopilotSettings());
        Platform = new HeadlessPlatform(HeadlessPlatform.DefaultFrameTime, Player) { IsWatched = true };
        Host = new GameHost(Test.World, Platform, new HostOptions { Opened = w => w.App.Start(scene, GameProgram.GameAssemblies) });
        Host.Open(TextWriter.Null);
    }

    public static string RepositoryContent => ContentLoader.FindFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The repository's content folder was not found.");

    public World World => Test.World;

    /// <summary>Runs frames until the player asks to stop or <paramref name="limit"/> frames have run.</summary>
    public void Play(int limit)
    {
        for (var i = 0; i < limit && Player.StopRequest == null; i++)
        {
            Host.RunFrame();
        }
    }

    public IEnumerable<string> AutopilotLines => Test.Log.Where(l => l.StartsWith("autopilot:", StringComparison.Ordinal));

    public void Dispose()
    {
        Platform.Dispose();
        Test.Dispose();
    }
}

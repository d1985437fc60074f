using Kelvane;
using Orebound.Autopilot;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.UI;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The program's host without a window, over the repository's content (or another), with the scripted player playing.</summary>
internal sealed class AutopilotRun : IDisposable
{
    public readonly TestWorld Test;
    public readonly ScriptedPlayer Player;
    public readonly HeadlessPlatform Platform;
    public readonly GameHost Host;

    /// <summary>A person's pointer events, coming in beside the player's as a window's devices do.</summary>
    public readonly ScriptedPointers Person = new();

    /// <param name="smallLevel">The objects of a <see cref="SmallLevel"/> to play instead of the content's levels.</param>
    public AutopilotRun(AutopilotSettings? settings = null, string? content = null, int scene = 0, KelvaneSettings? ads = null,
        string? smallLevel = null, System.Numerics.Vector3 miner = default, int seed = 1, string minerComponents = "")
    {
        Test = new TestWorld(seed);
        var library = ContentLoader.Load(Test.World, content ?? RepositoryContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        if (smallLevel != null)
        {
            Test.World.Scenes.SetSceneList(new[] { SmallLevel.Scene(library, smallLevel, miner, minerComponents) });
        }
        KelvaneManager.Start(ads ?? KelvaneSettings.Default);
        Player = new ScriptedPlayer(settings ?? new AutopilotSettings(), new FightThreats());
        Platform = new HeadlessPlatform(HeadlessPlatform.DefaultFrameTime, new DevicesAndPlayer(Person, Player)) { IsWatched = true };
        Host = new GameHost(Test.World, Platform, new HostOptions { Opened = w => w.App.Start(scene, GameProgram.GameAssemblies) });
        Host.Open(TextWriter.Null);
    }

    public static string RepositoryContent => ContentLoader.FindFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The repository's content folder was not found.");

    public World World => Test.World;

    /// <summary>True while the player's thumb is down on the game's UI.</summary>
    public bool ThumbDown => World.Get<UIEventSystem>().IsPointerDown(Thumb.PointerId);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Runs frames until the player asks to stop or <paramref name="limit"/> frames have run.</summary>
    public void Play(int limit)
    {
        for (var i = 0; i < limit && Player.StopRequest == null; i++)
        {
            Host.RunFrame();
        }
    }

    public IEnumerable<string> AutopilotLines => Test.Log.Where(l => l.StartsWith("autopilot:", StringComparison.Ordinal));

    /// <summary>As a window polls: the devices into the player's watch, then the player.</summary>
    private sealed class DevicesAndPlayer(IPointerScript devices, ScriptedPlayer player) : IPointerScript
    {
        public void Poll(World world, int frame, IPointerSink pointers)
        {
            devices.Poll(world, frame, player.Beside(pointers));
            player.Poll(world, frame, pointers);
        }

        public void ReleaseAll(IPointerSink pointers) => player.ReleaseAll(pointers);
    }

    public void Dispose()
    {
        Platform.Dispose();
        Test.Dispose();
    }
}

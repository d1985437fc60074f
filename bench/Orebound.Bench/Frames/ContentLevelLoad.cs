/*
 * Runs one content level through the game's host on a headless platform, for frame timing. The
 * constructor does all the preparation in order: data folder, world, content, platform, then the
 * host, whose opening callback starts the scene. After that, `Frame` advances the host and
 * `Census` reads the world, until `Dispose` takes it down and deletes the folder.
 */
using Kelvane;
using Orebound.Autopilot;
using Orebound.Desktop;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;

namespace Orebound.Bench.Frames;

/// <summary>
/// A level of the repository's content through the real host, headless, as the program runs it: the miner standing
/// at its start while the level's fights go on (waves, guards, towers), or played by the scripted player.
/// </summary>
internal sealed class ContentLevelLoad : IFrameLoad
{
    /// <summary>
    /// A fresh name for each instance keeps loads from sharing saved data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orebound-bench-frames", Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly HeadlessPlatform _platform;
    private readonly GameHost _host;
    /// <summary>
    /// Null when the miner just stands at its start.
    /// </summary>
    private readonly ScriptedPlayer? _player;
    private readonly int _scene;

    public ContentLevelLoad(int scene, bool autopilot)
    {
        _scene = scene;
        Directory.CreateDirectory(_dir);
        // The fixed seed gives each run the same random start, and no log file is written during
        // the timing.
        _world = new World(new WorldOptions { DataRoot = _dir, LogToFile = false, Seed = 11 });
        ContentLoader.Load(_world, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        KelvaneManager.Start(KelvaneSettings.Default);
        _player = autopilot ? new ScriptedPlayer(new AutopilotSettings(), new FightThreats()) : null;
        _platform = new HeadlessPlatform(HeadlessPlatform.DefaultFrameTime, _player) { IsWatched = autopilot };
        _host = new GameHost(_world, _platform, new HostOptions { Opened = w => w.App.Start(scene, GameProgram.GameAssemblies) });
        _host.Open(TextWriter.Null);
        // Scenes count from 0 and names from 1: scene 2 becomes "level3", or "level3-autopilot".
        Name = $"level{scene + 1}" + (autopilot ? "-autopilot" : "");
    }

    public string Name { get; }

    public string Description => _player != null
        ? $"level {_scene + 1} played by the scripted player, headless, 1/60 s frames"
        : $"level {_scene + 1} with its fights, the miner at its start, headless, 1/60 s frames";

    public World World => _world;

    public void Frame() => _host.RunFrame();

    public string Census()
    {
        // Sides with nobody in play or pooled are left out.
        var sides = string.Join(", ", _world.Assets.OfType<Game.AISystem.Fraction>().Where(f => f.WorkingMembers.Count + f.FreeMembers.Count > 0)
            .Select(f => $"{f.Name} {f.WorkingMembers.Count} in play"));
        var map = _player != null ? $", map builds {_player.MapBuilds}" : "";
        return $"'{_world.Scenes.ActiveScene.Name}' at {_world.Time.Time:0} s; {sides}{map}";
    }

    public void Dispose()
    {
        // The world goes before the folder that holds its data. A folder that can't be deleted for
        // an `IOException` is left behind without failing the run.
        _platform.Dispose();
        _world.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

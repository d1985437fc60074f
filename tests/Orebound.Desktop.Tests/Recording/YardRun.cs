using Game;
using Kelvane;
using Orebound.Host;
using Orebound.Host.Gamepad;
using Orebound.Host.Platforms.Headless;
using Orebound.Host.Platforms.Replay;
using Orebound.Host.Recording;
using Orebound.Desktop.Startup;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>
/// A headless run of a yard scene over the program's host, set up as the program sets up a run: recorded (its
/// pointers from a script, written down as "--record" would) or replayed from a recording. A test may hand it the
/// machine's speed for background work.
/// </summary>
internal sealed class YardRun : IDisposable
{
    public readonly TestWorld Test;
    public readonly ScriptedPointers Pointers = new();
    public readonly RunRecorder? Recorder;
    public readonly ReplayPlatform? Replay;
    private IPlatform _platform = null!;

    private YardRun(TestWorld test, RunRecorder? recorder, RecordedRun? replay)
    {
        Test = test;
        Recorder = recorder;
        Replay = replay == null ? null : new ReplayPlatform(new HeadlessPlatform(), replay);
    }

    public GameHost Host { get; private set; } = null!;

    /// <summary>The headless platform beneath a recorded run: set its focus to send the run to the background.</summary>
    public HeadlessPlatform Headless => (HeadlessPlatform)_platform;

    public World World => Test.World;

    /// <summary>
    /// Starts recording a run of <paramref name="scene"/> to <paramref name="file"/>; <paramref name="savedScene"/>
    /// makes it a continued game whose save names that scene, so the game jumps there with a background load.
    /// </summary>
    public static YardRun Record(string file, int scene, int seed = 7, int? savedScene = null, TaskScheduler? jobs = null, float frameTime = 1f / 60f, IGamepad? gamepad = null, bool watched = false, KelvaneSettings? ads = null)
    {
        var test = new TestWorld(seed);
        if (savedScene is { } saved)
        {
            test.World.Prefs.SetInt("Scene", saved);
            test.World.Prefs.Flush();
            test.Restart(seed);
        }
        var files = DataSnapshot.Take(test.DataRoot);
        test.World.Jobs.Scheduler = jobs ?? TaskScheduler.Default;
        ContentLoader.Load(test.World, Fixtures.YardContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        ads ??= KelvaneSettings.Default;
        KelvaneManager.Start(ads);
        var setup = new RunSetup
        {
            Program = RecordingSession.ProgramVersion,
            Seed = seed,
            ContentDir = Fixtures.YardContent,
            ContentFingerprint = ContentFingerprint.Of(Fixtures.YardContent),
            Scene = scene,
            DataFiles = files,
        }.WithAds(ads);
        var run = new YardRun(test, RunRecorder.Create(file, setup), null);
        run.Open(new HeadlessPlatform(frameTime, run.Pointers) { Gamepad = gamepad, IsWatched = watched }, scene);
        return run;
    }

    /// <summary>Replays <paramref name="file"/> in-process as "--replay --headless" does, background work on <paramref name="jobs"/>.</summary>
    public static YardRun Replayed(string file, TaskScheduler? jobs = null)
    {
        var recording = RecordedRun.Read(file);
        var test = new TestWorld(recording.Setup.Seed);
        DataSnapshot.Restore(test.DataRoot, recording.Setup.DataFiles);
        test.Restart(recording.Setup.Seed);
        test.World.Jobs.Scheduler = jobs ?? TaskScheduler.Default;
        ContentLoader.Load(test.World, Fixtures.YardContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
        KelvaneManager.Start(recording.Setup.Ads());
        var run = new YardRun(test, null, recording);
        run.Open(run.Replay!, recording.Setup.Scene);
        return run;
    }

    private void Open(IPlatform platform, int scene)
    {
        _platform = platform;
        Host = new GameHost(Test.World, platform, new HostOptions
        {
            Recorder = Recorder,
            Opened = w => w.App.Start(scene, GameProgram.GameAssemblies),
        });
        Host.Open(TextWriter.Null);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Runs until the platform closes (a replay: where its recording ended) and closes as the program does.</summary>
    public string RunToTheEnd()
    {
        var reason = Host.RunUntilClosed();
        Host.Close(reason);
        return reason;
    }

    /// <summary>Ends the run as closing the window would: the game saves, the recording ends.</summary>
    public void Close(string reason = "window closed") => Host.Close(reason);

    public byte[] SaveFile => File.ReadAllBytes(Test.DataFile("save.data"));

    public string StateReport => Game.StateReport.ToJson(World);

    public void Dispose()
    {
        Recorder?.Dispose();
        _platform.Dispose();
        Test.Dispose();
    }
}

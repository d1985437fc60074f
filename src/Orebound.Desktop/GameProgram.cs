using System.Reflection;
using Orebound.Host;
using Orebound.Host.Platforms.Headless;
using Orebound.Desktop.Platforms.Window;
using Orebound.Desktop.Startup;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop;

/// <summary>
/// The program's entry: reads the command line, finds and checks the content, and runs the game in a window or
/// headless. Nothing touches the data directory before the content, the first scene and the scene the save
/// continues in are known to be good, so a program that cannot start leaves the player's files as they are; then
/// the folder's lock makes this the one game playing there.
/// </summary>
public static class GameProgram
{
    public const int ExitOk = ExitCodes.Ok;
    /// <summary>
    /// General failure shares its value with the content fault, so a caller comparing against it
    /// sees both as one.
    /// </summary>
    public const int ExitFailure = ExitCodes.ContentFault;
    public const int ExitUsage = ExitCodes.Usage;

    /// <summary>The assemblies whose start-up hooks run and whose types scene data may name.</summary>
    public static readonly Assembly[] GameAssemblies = { typeof(Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = CommandLine.Parse(args, out var problem);
        if (options == null)
        {
            error.WriteLine($"orebound: {problem}");
            error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.HelpText);
            return ExitCodes.Ok;
        }
        if (options.CheckContent)
        {
            return CheckContent(options.CheckContentDir ?? FindContent(options), output, error);
        }

        // A recording notes the seed and the data folder's files before the world reads them; a replay sets them up.
        using var recording = RecordingSession.Prepare(options, output, error, out var refused);
        if (recording == null)
        {
            return refused;
        }
        options = recording.Options;

        var contentDir = FindContent(options);
        if (contentDir == null)
        {
            error.WriteLine($"orebound: no content folder found. Looked for {ContentLoader.FolderName}/{ContentLibrary.SceneListFile} " +
                $"in the program's folder {Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)} and every folder above it, " +
                $"and in the working folder {Directory.GetCurrentDirectory()} and every folder above it. Name one with --content DIR.");
            return ExitCodes.ContentFault;
        }
        ContentLibrary library;
        try
        {
            library = ContentLibrary.Load(contentDir, ContentTypes.FromAssemblies(GameAssemblies));
        }
        catch (ContentException e)
        {
            error.WriteLine($"orebound: the content in {Path.GetFullPath(contentDir)} cannot be loaded:");
            error.WriteLine(e.Message);
            return ExitCodes.ContentFault;
        }
        var first = options.Scene ?? 0;
        if (!recording.UseContent(contentDir, first, library.Scenes.Count, error))
        {
            return ExitCodes.ContentFault;
        }
        if (first >= library.Scenes.Count)
        {
            error.WriteLine($"orebound: --scene {first} is not in the scene list ({library.Scenes.Count} scenes)");
            return ExitCodes.Usage;
        }
        var sceneFaults = library.Scenes[first].Check();
        if (sceneFaults.Count > 0)
        {
            ReportSceneFaults(library.Scenes[first], sceneFaults, error);
            return ExitCodes.ContentFault;
        }

        var dataRoot = options.DataDir ?? DataDirectory.DefaultRoot();
        var savedSceneFault = SavedSceneCheck.Run(library, first, dataRoot, error);
        if (savedSceneFault != ExitCodes.Ok)
        {
            return savedSceneFault;
        }
        var writable = new DataDirectory(dataRoot).CanWrite(out var whyNot);
        if (!writable)
        {
            error.WriteLine($"orebound: the data directory {Path.GetFullPath(dataRoot)} cannot be written ({whyNot}); " +
                $"the game runs, but this run's progress is not saved (exit code {ExitCodes.NotWritten}).");
        }
        // A folder nothing can be written to needs no lock: no game can overwrite another's files there.
        var lockRefused = ExitCodes.Ok;
        using var held = writable ? DataFolderLocking.Take(dataRoot, error, out lockRefused) : null;
        if (lockRefused != ExitCodes.Ok)
        {
            return lockRefused;
        }

        using var world = new World(new WorldOptions { DataRoot = dataRoot, Seed = options.Seed, LogToConsole = true, DataLock = held });
        library.Install(world);
        SaveKillSwitch.Install(world, Environment.GetEnvironmentVariable(SaveKillSwitch.Variable));

        // The publisher services stand-in's settings: advertisements, the A/B samples, the analytics file.
        Kelvane.KelvaneManager.Start(world, recording.Ads(ServicesSettings(options)));
        Audio.GameAudio.Configure(world, contentDir, options.Volume);

        int code;
        try
        {
            code = RunHost(world, options, recording, first, error);
        }
        catch (ContentException e)
        {
            // Checked before the start, so only a file changed since then lands here.
            ReportSceneFaults(library.Scenes[first], e.Errors, error);
            return ExitCodes.ContentFault;
        }
        if (world.App.HasStarted && options.StateFile != null && !Game.StateReport.TryWrite(world, options.StateFile, out var stateProblem))
        {
            error.WriteLine($"orebound: the state file cannot be written: {stateProblem}");
            code = code == ExitCodes.Ok ? ExitCodes.NotWritten : code;
        }
        if (code == ExitCodes.Ok && (!writable || world.Data.FirstWriteFailure != null))
        {
            if (writable)
            {
                error.WriteLine($"orebound: a file of the data directory could not be written ({world.Data.FirstWriteFailure}); progress may be lost.");
            }
            code = ExitCodes.NotWritten;
        }
        return recording.Finish(code, output, error);
    }

    private static int RunHost(World world, CommandLine options, RecordingSession recording, int first, TextWriter error)
    {
        // SIGTERM and Ctrl+C end a run the way closing the window does: pause (save), quit, exit 0.
        using var signals = new CloseSignals();
        if (options.Headless)
        {
            world.Get<Orebound.Engine.Audio.AudioSystem>().UseBackend(new Orebound.Engine.Audio.SilentAudio("a run without a window plays no sound"));
        }
        // The autopilot plays like a person and closes advertisements itself, so its runs are watched ones.
        var autopilot = options.Autopilot ? new Autopilot.ScriptedPlayer(AutopilotSettings(options), new Autopilot.FightThreats()) : null;
        using IPlatform platform = recording.Platform(options.Headless
            ? new HeadlessPlatform(options.FixedDeltaTime ?? HeadlessPlatform.DefaultFrameTime, autopilot) { IsWatched = autopilot != null }
            : new WindowPlatform(new WindowOptions
            {
                Width = options.Width ?? WindowOptions.DefaultWidth,
                Height = options.Height ?? WindowOptions.DefaultHeight,
                ScreenshotPath = options.Screenshot,
                ShowFps = options.ShowFps,
                Pointers = autopilot,
                Error = error,
            }));
        var host = new GameHost(world, platform, new HostOptions
        {
            Frames = options.Frames,
            FixedDeltaTime = options.FixedDeltaTime,
            Recorder = recording.Recorder,
            Opened = w => w.App.Start(first, GameAssemblies),
        }, () => signals.Requested ? $"signal {signals.Signal}" : autopilot?.StopRequest);
        var code = host.Run(error);
        autopilot?.Report(world.Log);
        if (autopilot is { GaveUp: true } && code == ExitCodes.Ok)
        {
            error.WriteLine($"orebound: {autopilot.StopRequest} (exit code {ExitCodes.AutopilotGaveUp})");
            code = ExitCodes.AutopilotGaveUp;
        }
        return code;
    }

    private static Autopilot.AutopilotSettings AutopilotSettings(CommandLine options) => new()
    {
        Levels = options.AutopilotLevels,
        BoundSeconds = options.AutopilotBound ?? Autopilot.AutopilotSettings.DefaultBoundSeconds,
    };

    /// <summary>
    /// Starts from the default settings and overrides the pacing and the durations only where an
    /// option was given. The patterns test for a value, not for a positive one, so an explicit 0 is
    /// applied too. One duration serves both kinds: 5 makes interstitial and rewarded
    /// advertisements last 5 seconds each.
    /// </summary>
    private static Kelvane.KelvaneSettings ServicesSettings(CommandLine options)
    {
        var settings = Kelvane.KelvaneSettings.Default;
        settings.AdsAvailable = !options.NoAds;
        if (options.AdPacing is { } pacing)
        {
            settings.InterstitialPacingSeconds = pacing;
        }
        if (options.AdSeconds is { } seconds)
        {
            settings.InterstitialSeconds = seconds;
            settings.RewardedSeconds = seconds;
        }
        settings.Samples.AddRange(options.AbSamples);
        settings.AnalyticsEnabled = !options.NoAnalytics;
        return settings;
    }

    /// <summary>
    /// Serves both the check before the start and a fault that only shows up while the game runs,
    /// so the two read alike.
    /// </summary>
    private static void ReportSceneFaults(FileSceneSource scene, IReadOnlyList<ContentError> faults, TextWriter error)
    {
        error.WriteLine($"orebound: the scene '{scene.Name}' cannot be loaded:");
        foreach (var fault in faults)
        {
            error.WriteLine(fault.ToString());
        }
    }

    /// <summary>The content folder: the one given, else the nearest "content" above the program or the working folder.</summary>
    private static string? FindContent(CommandLine options)
        => options.ContentDir
           ?? ContentLoader.FindFolder(AppContext.BaseDirectory)
           ?? ContentLoader.FindFolder(Directory.GetCurrentDirectory());

    /// <summary>
    /// A missing folder counts as a usage error here, unlike in a normal run, where it is a content
    /// fault. Otherwise the number of errors decides: none prints one line to output and returns
    /// Ok, while any at all are listed on error, followed by their total.
    /// </summary>
    private static int CheckContent(string? dir, TextWriter output, TextWriter error)
    {
        if (dir == null)
        {
            error.WriteLine("orebound: no content folder found; name one: --check-content DIR");
            return ExitCodes.Usage;
        }
        var errors = ContentCheck.Run(dir, ContentTypes.FromAssemblies(GameAssemblies));
        if (errors.Count == 0)
        {
            output.WriteLine($"content check: {Path.GetFullPath(dir)} is clean");
            return ExitCodes.Ok;
        }
        foreach (var e in errors)
        {
            error.WriteLine(e.ToString());
        }
        error.WriteLine($"content check: {errors.Count} error(s) in {Path.GetFullPath(dir)}");
        return ExitCodes.ContentFault;
    }
}

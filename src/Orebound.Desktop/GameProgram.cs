using System.Reflection;
using Orebound.Desktop.Host;
using Orebound.Desktop.Platforms.Headless;
using Orebound.Desktop.Platforms.Window;
using Orebound.Desktop.Startup;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Desktop;

/// <summary>The program's entry: reads the command line, loads the content, and runs the game in a window or headless.</summary>
public static class GameProgram
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>The assemblies whose start-up hooks run and whose types scene data may name.</summary>
    public static readonly Assembly[] GameAssemblies = { typeof(Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = CommandLine.Parse(args, out var problem);
        if (options == null)
        {
            error.WriteLine($"orebound: {problem}");
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.HelpText);
            return ExitOk;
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

        using var world = new World(new WorldOptions
        {
            DataRoot = options.DataDir,
            Seed = options.Seed,
            LogToConsole = true,
        });
        var contentDir = FindContent(options);
        if (contentDir == null)
        {
            world.Log.Warning("No content folder found; starting the built-in scene.");
            world.Scenes.SetSceneList(new[] { BuiltInScenes.Bootstrap() });
        }
        else
        {
            try
            {
                ContentLoader.Load(world, contentDir, ContentTypes.FromAssemblies(GameAssemblies));
            }
            catch (ContentException e)
            {
                error.WriteLine($"orebound: the content in {contentDir} cannot be loaded:");
                error.WriteLine(e.Message);
                return ExitFailure;
            }
        }

        // The publisher services stand-in's settings: advertisements, the A/B samples, the analytics file.
        Kelvane.KelvaneManager.Start(recording.Ads(ServicesSettings(options)));
        Audio.GameAudio.Configure(world, contentDir, options.Volume);

        var first = options.Scene ?? 0;
        if (first >= world.Scenes.SceneCount)
        {
            error.WriteLine($"orebound: --scene {first} is not in the scene list ({world.Scenes.SceneCount} scenes)");
            return ExitUsage;
        }
        if (!recording.UseContent(contentDir, first, error))
        {
            return ExitFailure;
        }

        // SIGTERM and Ctrl+C end a run the way closing the window does: pause (save), quit, exit 0.
        using var signals = new CloseSignals();
        if (options.Headless)
        {
            Orebound.Engine.Audio.AudioSystem.Of(world).UseBackend(new Orebound.Engine.Audio.SilentAudio("a run without a window plays no sound"));
        }
        using IPlatform platform = recording.Platform(options.Headless
            ? new HeadlessPlatform(options.FixedDeltaTime ?? HeadlessPlatform.DefaultFrameTime)
            : new WindowPlatform(new WindowOptions
            {
                Width = options.Width ?? WindowOptions.DefaultWidth,
                Height = options.Height ?? WindowOptions.DefaultHeight,
                ScreenshotPath = options.Screenshot,
                ShowFps = options.ShowFps,
            }));
        var host = new GameHost(world, platform, new HostOptions
        {
            Frames = options.Frames,
            FixedDeltaTime = options.FixedDeltaTime,
            Recorder = recording.Recorder,
            Opened = w => w.App.Start(first, GameAssemblies),
        }, () => signals.Requested ? $"signal {signals.Signal}" : null);
        var code = host.Run(error);
        if (world.App.HasStarted)
        {
            WriteStateReport(world, options);
        }
        return recording.Finish(code, output, error);
    }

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

    private static void WriteStateReport(World world, CommandLine options)
    {
        if (options.StateFile != null)
        {
            Game.StateReport.Write(world, options.StateFile);
        }
    }

    /// <summary>The content folder: the one given, else the nearest "content" above the program or the working folder.</summary>
    private static string? FindContent(CommandLine options)
        => options.ContentDir
           ?? ContentLoader.FindFolder(AppContext.BaseDirectory)
           ?? ContentLoader.FindFolder(Directory.GetCurrentDirectory());

    private static int CheckContent(string? dir, TextWriter output, TextWriter error)
    {
        if (dir == null)
        {
            error.WriteLine("orebound: no content folder found; name one: --check-content DIR");
            return ExitUsage;
        }
        var errors = ContentCheck.Run(dir, ContentTypes.FromAssemblies(GameAssemblies));
        if (errors.Count == 0)
        {
            output.WriteLine($"content check: {Path.GetFullPath(dir)} is clean");
            return ExitOk;
        }
        foreach (var e in errors)
        {
            error.WriteLine(e.ToString());
        }
        error.WriteLine($"content check: {errors.Count} error(s) in {Path.GetFullPath(dir)}");
        return ExitFailure;
    }
}

/*
 * Parses the demo's arguments, builds a World with a fixed seed and one scene from DemoScene, and
 * hands it to WindowHost with a callback that starts the advertisement manager and then the app.
 * Run returns 2 for a command line it cannot use, 0 for help, and otherwise the window host's own
 * result. TryParse fills one Arguments object, taking bare flags first and then the options named
 * in ValueOptions, which use up the argument after them. Values not given stay null or keep the
 * defaults in Arguments.
 */
using System.Globalization;
using Kelvane;
using Orebound.Desktop.Window;
using Orebound.Engine;

namespace Orebound.Desktop.Demo;

/// <summary>
/// "orebound --window-demo": the demo scene in the window, for looking at the renderer and the UI and for the
/// window tests. Its own small command line; the game's command line is the program's.
/// </summary>
internal static class DemoProgram
{
    public const string Command = "--window-demo";

    /// <summary>
    /// Written by hand: a new option has to be added here as well as in TryParse and, if it takes a
    /// value, in ValueOptions.
    /// </summary>
    public const string Usage =
        "usage: orebound --window-demo [--frames N] [--fixed-dt S] [--screenshot FILE] [--state-file FILE]\n" +
        "                              [--data-dir DIR] [--width W] [--height H] [--show-fps] [--no-antialiasing]\n" +
        "                              [--demo-ad interstitial|rewarded]";

    /// <summary>Short advertisements, so looking at the overlay takes seconds, not the game's full lengths.</summary>
    public const float AdSeconds = 3f;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (!TryParse(args, out var parsed, out var problem))
        {
            error.WriteLine($"orebound: {problem}");
            error.WriteLine(Usage);
            return 2;
        }
        // Help is looked at only after the whole line has parsed, so "--help --bogus" ends above
        // with 2 instead of reaching this.
        if (parsed.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }
        var dataRoot = parsed.DataDir ?? Path.Combine(Path.GetTempPath(), "orebound-demo");
        using var world = new World(new WorldOptions { DataRoot = dataRoot, LogToConsole = true, LogToFile = false, Seed = 1 });
        world.Time.TargetFrameRate = 60;
        world.Time.VSyncCount = 0;
        // A missing state file becomes an empty string, which DemoReporter takes as nothing to
        // write at quit.
        world.Scenes.SetSceneList([DemoScene.Source(parsed.StateFile ?? "", parsed.Advertisement)]);
        var options = new WindowOptions
        {
            Width = parsed.Width,
            Height = parsed.Height,
            Title = "Orebound (demo)",
            Frames = parsed.Frames,
            FixedDeltaTime = parsed.FixedDeltaTime,
            ScreenshotPath = parsed.Screenshot,
            ShowFps = parsed.ShowFps,
            Antialiasing = parsed.Antialiasing,
            Opened = w =>
            {
                // The manager has to start before the app, because DemoAdvertiser reads
                // KelvaneManager.instance in its Start.
                KelvaneManager.Start(new KelvaneSettings { InterstitialSeconds = AdSeconds, RewardedSeconds = AdSeconds });
                w.App.Start(0, []);
            },
        };
        return WindowHost.Run(world, options);
    }

    /// <summary>
    /// Names missing here are reported as unknown before their case in TryParse is reached, so this
    /// list and the second switch there must change together.
    /// </summary>
    private static readonly string[] ValueOptions = ["--frames", "--fixed-dt", "--screenshot", "--state-file", "--data-dir", "--width", "--height", "--demo-ad"];

    private sealed class Arguments
    {
        public bool Help;
        public int? Frames;
        public float? FixedDeltaTime;
        public string? Screenshot;
        public string? StateFile;
        public string? DataDir;
        public int Width = 1280;
        public int Height = 720;
        public bool ShowFps;
        public bool Antialiasing = true;
        public AdKind? Advertisement;
    }

    /// <summary>
    /// Stops at the first bad argument and returns false with its text in problem; parsed then
    /// holds just what came before it. A repeated option overwrites the earlier value.
    /// </summary>
    private static bool TryParse(string[] args, out Arguments parsed, out string problem)
    {
        parsed = new Arguments();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            switch (name)
            {
                // Each flag continues the for loop, skipping the value handling below.
                case "--help" or "-h":
                    parsed.Help = true;
                    continue;
                case "--show-fps":
                    parsed.ShowFps = true;
                    continue;
                case "--no-antialiasing":
                    parsed.Antialiasing = false;
                    continue;
            }
            if (Array.IndexOf(ValueOptions, name) < 0)
            {
                return Unknown(name, out problem);
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{name} needs a value";
                return false;
            }
            // Moves i past the value, so it is not read as an option in the next round. The value
            // is taken as it stands: "--screenshot --show-fps" names a file "--show-fps".
            var value = args[++i];
            switch (name)
            {
                // NumberStyles.None accepts digits only, so "+5" and " 5" fail as "0" does. A
                // failed guard falls through to default, which reports the value.
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0:
                    parsed.Frames = frames;
                    break;
                // The two comparisons also turn down NaN and infinity, which float.TryParse can
                // return. The invariant culture keeps the point as decimal separator on every
                // machine.
                case "--fixed-dt" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0f && dt <= 1f:
                    parsed.FixedDeltaTime = dt;
                    break;
                case "--width" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 64 and <= 8192:
                    parsed.Width = w;
                    break;
                case "--height" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 64 and <= 8192:
                    parsed.Height = h;
                    break;
                case "--screenshot":
                    parsed.Screenshot = value;
                    break;
                case "--state-file":
                    parsed.StateFile = value;
                    break;
                case "--data-dir":
                    parsed.DataDir = value;
                    break;
                case "--demo-ad" when value is "interstitial":
                    parsed.Advertisement = AdKind.Interstitial;
                    break;
                case "--demo-ad" when value is "rewarded":
                    parsed.Advertisement = AdKind.Rewarded;
                    break;
                default:
                    problem = $"{name}: '{value}' is not a valid value";
                    return false;
            }
        }
        return true;
    }

    private static bool Unknown(string name, out string problem)
    {
        problem = $"unknown argument '{name}'";
        return false;
    }
}

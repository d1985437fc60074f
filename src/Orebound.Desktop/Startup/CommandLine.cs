using System.Globalization;
using Orebound.Engine.Diagnostics;

namespace Orebound.Desktop.Startup;

/// <summary>The program's options, read from its command line.</summary>
public sealed record CommandLine
{
    public const string Usage =
        "usage: orebound [--data-dir DIR] [--content DIR] [--scene N] [--headless] [--frames N] [--fixed-dt S] " +
        "[--seed N] [--screenshot FILE] [--state-file FILE] [--no-ads] [--ad-pacing S] [--check-content [DIR]] [--window-demo ...] [--help]";

    /// <summary>What --help prints: the usage, every option, and the exit codes.</summary>
    public static readonly string HelpText = string.Join(Environment.NewLine,
        Usage,
        "",
        "  --data-dir DIR       where the save, the settings and the log live (default: the per-user data folder)",
        "  --content DIR        the content folder (default: the nearest content/ beside the program or above the working folder)",
        "  --scene N            start at level N of the scene list (default 0)",
        "  --headless           run without a window",
        "  --frames N           stop after N frames, as if the window were closed",
        "  --fixed-dt S         every frame advances the game by S seconds (more than 0, at most 10)",
        "  --seed N             the seed of the game's random numbers",
        "  --screenshot FILE    write the last frame as a PNG",
        "  --state-file FILE    write a JSON account of the run when it ends",
        "  --no-ads             no advertisements",
        "  --ad-pacing S        seconds between interstitial advertisements",
        "  --check-content [DIR] list every fault of a content folder and exit",
        "  --help, -h           this text",
        "",
        "exit codes:",
        "  0  the run ended normally (--check-content: the content is clean)",
        "  1  the content has a fault, or no content folder was found",
        "  2  wrong arguments",
        "  3  no window could be opened (no display)",
        $"  {ExitCodes.NotWritten}  a file could not be written: the data directory (this run's progress is not saved) or the state file");

    /// <summary>The longest time one frame may advance the game by.</summary>
    public const float MostFixedDeltaTime = 10f;

    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public int? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDeltaTime { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public string? StateFile { get; init; }
    public bool NoAds { get; init; }
    public float? AdPacing { get; init; }
    public bool CheckContent { get; init; }
    public string? CheckContentDir { get; init; }
    public bool Help { get; init; }

    /// <summary>Parses and checks <paramref name="args"/>; on a fault returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }
                return args[++i];
            }
            try
            {
                result = arg switch
                {
                    "--data-dir" => result with { DataDir = PathArguments.Folder(arg, Value(), written: true) },
                    "--content" => result with { ContentDir = PathArguments.Folder(arg, Value()) },
                    "--scene" => result with { Scene = NonNegativeInt(arg, Value()) },
                    "--headless" => result with { Headless = true },
                    "--frames" => result with { Frames = NonNegativeInt(arg, Value()) },
                    "--fixed-dt" => result with { FixedDeltaTime = FrameTime(arg, Value()) },
                    "--seed" => result with { Seed = Int(arg, Value()) },
                    "--screenshot" => result with { Screenshot = PathArguments.OutputFile(arg, Value()) },
                    "--state-file" => result with { StateFile = PathArguments.OutputFile(arg, Value()) },
                    "--no-ads" => result with { NoAds = true },
                    "--ad-pacing" => result with { AdPacing = NonNegativeFloat(arg, Value()) },
                    "--check-content" => result with
                    {
                        CheckContent = true,
                        CheckContentDir = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                            ? PathArguments.Folder(arg, args[++i])
                            : null,
                    },
                    "--help" or "-h" => result with { Help = true },
                    _ => throw new FormatException($"unknown argument '{Printable.Escape(arg)}'"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return result;
    }

    private static int Int(string name, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"{name} takes a whole number, not '{Printable.Escape(text)}'");

    private static int NonNegativeInt(string name, string text)
    {
        var v = Int(name, text);
        return v >= 0 ? v : throw new FormatException($"{name} takes a number of at least 0, not '{Printable.Escape(text)}'");
    }

    private static float NonNegativeFloat(string name, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f && float.IsFinite(v)
            ? v
            : throw new FormatException($"{name} takes a number of seconds of at least 0, not '{Printable.Escape(text)}'");

    private static float FrameTime(string name, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && v <= MostFixedDeltaTime
            ? v
            : throw new FormatException($"{name} takes a number of seconds above 0 and at most {MostFixedDeltaTime}, not '{Printable.Escape(text)}'");
}

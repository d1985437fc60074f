using System.Globalization;

namespace Orebound.Desktop.Startup;

/// <summary>The program's options, read from its command line.</summary>
public sealed record CommandLine
{
    public const string Usage =
        "usage: orebound [--data-dir DIR] [--content DIR] [--scene N] [--headless] [--frames N] [--fixed-dt S] " +
        "[--seed N] [--screenshot FILE] [--state-file FILE] [--no-ads] [--ad-pacing S] [--ad-seconds S] [--ab-sample NAME] " +
        "[--no-analytics] [--volume 0-100] [--check-content [DIR]] [--window-demo ...] [--help]";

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

    /// <summary>The countdown of every advertisement, in real seconds.</summary>
    public float? AdSeconds { get; init; }

    /// <summary>The A/B samples this player is put into (repeatable); none: the services choose.</summary>
    public IReadOnlyList<string> AbSamples { get; init; } = Array.Empty<string>();

    public bool NoAnalytics { get; init; }

    /// <summary>The master volume for this run, in percent.</summary>
    public int? Volume { get; init; }
    public bool CheckContent { get; init; }
    public string? CheckContentDir { get; init; }
    public bool Help { get; init; }

    /// <summary>Parses <paramref name="args"/>; on a fault returns null and says why in <paramref name="error"/>.</summary>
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
                    "--data-dir" => result with { DataDir = Value() },
                    "--content" => result with { ContentDir = Value() },
                    "--scene" => result with { Scene = NonNegativeInt(arg, Value()) },
                    "--headless" => result with { Headless = true },
                    "--frames" => result with { Frames = NonNegativeInt(arg, Value()) },
                    "--fixed-dt" => result with { FixedDeltaTime = PositiveFloat(arg, Value()) },
                    "--seed" => result with { Seed = Int(arg, Value()) },
                    "--screenshot" => result with { Screenshot = Value() },
                    "--state-file" => result with { StateFile = Value() },
                    "--no-ads" => result with { NoAds = true },
                    "--ad-pacing" => result with { AdPacing = NonNegativeFloat(arg, Value()) },
                    "--ad-seconds" => result with { AdSeconds = NonNegativeFloat(arg, Value()) },
                    "--ab-sample" => result with { AbSamples = [.. result.AbSamples, SampleName(arg, Value())] },
                    "--no-analytics" => result with { NoAnalytics = true },
                    "--volume" => result with { Volume = Percent(arg, Value()) },
                    "--check-content" => result with
                    {
                        CheckContent = true,
                        CheckContentDir = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null,
                    },
                    "--help" or "-h" => result with { Help = true },
                    _ => throw new FormatException($"unknown argument '{arg}'"),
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
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{name} takes a whole number, not '{text}'");

    private static int NonNegativeInt(string name, string text)
    {
        var v = Int(name, text);
        return v >= 0 ? v : throw new FormatException($"{name} takes a number of at least 0, not '{text}'");
    }

    private static float NonNegativeFloat(string name, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f && float.IsFinite(v)
            ? v
            : throw new FormatException($"{name} takes a number of seconds of at least 0, not '{text}'");

    private static int Percent(string name, string text)
    {
        var v = Int(name, text);
        return v is >= 0 and <= 100 ? v : throw new FormatException($"{name} takes a percentage from 0 to 100, not '{text}'");
    }

    private static string SampleName(string name, string text)
        => !string.IsNullOrWhiteSpace(text) && text.Trim() == text
            ? text
            : throw new FormatException($"{name} takes the name of a sample, not '{text}'");

    private static float PositiveFloat(string name, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && float.IsFinite(v)
            ? v
            : throw new FormatException($"{name} takes a positive number of seconds, not '{text}'");
}

/*
 * Turns the argument list into one record of options, or into one message saying what is wrong
 * with it. Parse walks the list once and replaces its record with a changed copy for each option.
 * The small converters at the end each check one value and throw FormatException with the option's
 * name, which Parse catches and hands back as the error. Rules that involve two options are
 * checked only after the last argument, so the order of options does not matter. Usage and
 * HelpText are kept by hand beside the switch in Parse.
 */
using System.Globalization;
using Orebound.Engine.Diagnostics;

namespace Orebound.Desktop.Startup;

/// <summary>The program's options, read from its command line.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// HelpText begins with this constant, so a change here shows in both. Nothing ties it to the
    /// switch in Parse: an option added there has to be written here and in HelpText too, and the
    /// limits quoted in the help (such as 10 for --fixed-dt) have to follow the checks.
    /// </summary>
    public const string Usage =
        "usage: orebound [--data-dir DIR] [--content DIR] [--scene N] [--headless] [--frames N] [--fixed-dt S] " +
        "[--seed N] [--width W] [--height H] [--show-fps] [--screenshot FILE] [--state-file FILE] [--no-ads] [--ad-pacing S] [--ad-seconds S] " +
        "[--ab-sample NAME] [--no-analytics] [--volume 0-100] [--watch] [--record FILE] [--replay FILE] [--autopilot [LEVELS]] [--autopilot-bound S] " +
        "[--check-content [DIR]] [--help]";

    /// <summary>"--help": the usage line, one line per option, and the exit codes.</summary>
    public const string HelpText =
        Usage + "\n" +
        "\n" +
        "Plays Orebound in a window: drag anywhere (or hold WASD / the arrow keys, or push a gamepad's left stick) to\n" +
        "walk. Escape (or Start) opens the menu (resume, volume, fullscreen, frame rate, high contrast, the Controls page\n" +
        "to bind keys and set the interface size, save and quit); F3 shows the frame rate, F11 switches fullscreen, F12\n" +
        "saves a screenshot into the data folder's screenshots/; closing the window saves and quits. The keys are the\n" +
        "defaults until changed on the Controls page.\n" +
        "\n" +
        "  --data-dir DIR         keep the save, the settings and the log in DIR (default: the per-user data folder)\n" +
        "  --content DIR          load the scenes and assets from DIR (default: the nearest content/ folder)\n" +
        "  --scene N              start on scene N of the scene list instead of the first (a saved game still wins)\n" +
        "  --headless             run without a window, nothing drawn, a fixed frame time (tests, CI)\n" +
        "  --frames N             stop after N frames as if the window were closed (the game saves)\n" +
        "  --fixed-dt S           advance the game by S seconds every frame instead of the real frame time (at most 10)\n" +
        "  --seed N               seed the game's random numbers, for a run that repeats exactly\n" +
        "  --width W, --height H  open the window at W x H pixels (default 1280 x 720; it can be resized)\n" +
        "  --show-fps             show the frame-rate readout from the start (F3 toggles it)\n" +
        "  --screenshot FILE      write a PNG of the last frame drawn to FILE\n" +
        "  --state-file FILE      write a JSON account of the run (scene, player, storages, blocks) to FILE at the end\n" +
        "  --no-ads               run with no advertisements available\n" +
        "  --ad-pacing S          at least S seconds between two interstitial advertisements\n" +
        "  --ad-seconds S         advertisements run S seconds before they can be closed or earn their reward\n" +
        "  --ab-sample NAME       put this player into the A/B sample NAME (repeatable; e.g. PlayerContrast)\n" +
        "  --no-analytics         write no analytics events (analytics.jsonl in the data folder)\n" +
        "  --volume 0-100         the loudness of this run, in percent of full\n" +
        "  --watch                rebuild the level when its scene data changes (a save in an editor); faults show in a\n" +
        "                         banner and the level runs on; saves wait for the close while the data differs\n" +
        "  --record FILE          write everything the run takes in (seed, content, frame times, pointers, focus) to FILE\n" +
        "  --replay FILE          play a recording again, exactly, and save as it did (headless with --headless); its game\n" +
        "                         goes to a new folder, or to an empty --data-dir; a damaged recording: exit 1\n" +
        "  --autopilot [LEVELS]   let the scripted player play through the stick until LEVELS levels are finished (default: all), then quit\n" +
        "  --autopilot-bound S    the autopilot gives up on a level not finished within S seconds of game time (default 1200): exit 5\n" +
        "  --check-content [DIR]  check a content folder and list every fault; exit 0 when clean, 1 otherwise\n" +
        "  --help, -h             print this help and exit\n" +
        "\n" +
        "exit codes:\n" +
        "  0  the run ended normally (--check-content: the content is clean)\n" +
        "  1  the content has a fault, no content folder was found, or a recording cannot be replayed\n" +
        "  2  wrong arguments\n" +
        "  3  no window could be opened (no display), or the display went away under the window\n" +
        "  4  a file could not be written: the data directory (this run's progress is not saved) or the state file\n" +
        "  5  the autopilot gave up: a level was not finished within its bound of game time\n" +
        "  6  the game is already running with this data folder (one game at a time per folder)";

    /// <summary>The longest time one frame may advance the game by.</summary>
    public const float MostFixedDeltaTime = 10f;

    /// <summary>
    /// In the nullable options null means "not given", which keeps that apart from a real 0, as in
    /// --scene 0 or --volume 0.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public int? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// 0 is accepted as well, so a reader has to test for null and not for a positive number.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Above 0 and at most MostFixedDeltaTime when set; null leaves the real frame time in use
    /// unless another option decides otherwise.
    /// </summary>
    public float? FixedDeltaTime { get; init; }
    /// <summary>
    /// Any int, negative ones included: "--seed -5" works because only a following "--" stops a
    /// value from being taken.
    /// </summary>
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public string? StateFile { get; init; }
    /// <summary>
    /// Width and Height are each 64 to 8192 when set, and independent: one can be given while the
    /// other stays null.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool ShowFps { get; init; }
    public bool NoAds { get; init; }
    /// <summary>
    /// Finite and at least 0 when set, so 0 is a valid pacing and differs from null.
    /// </summary>
    public float? AdPacing { get; init; }

    /// <summary>The countdown of every advertisement, in real seconds.</summary>
    public float? AdSeconds { get; init; }

    /// <summary>The A/B samples this player is put into (repeatable); none: the services choose.</summary>
    public IReadOnlyList<string> AbSamples { get; init; } = Array.Empty<string>();

    public bool NoAnalytics { get; init; }

    /// <summary>The master volume for this run, in percent.</summary>
    public int? Volume { get; init; }

    /// <summary>"--watch": the content folder is watched and the level rebuilt when its data changes.</summary>
    public bool Watch { get; init; }
    /// <summary>
    /// Parse returns no record in which Watch is set together with Record or Replay.
    /// </summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>"--autopilot": the scripted player plays; how many levels it finishes before the run ends (null: every level).</summary>
    public bool Autopilot { get; init; }
    /// <summary>
    /// Null both without --autopilot and with --autopilot but no count, so Autopilot has to be read
    /// first. A count is at least 1.
    /// </summary>
    public int? AutopilotLevels { get; init; }

    /// <summary>Seconds of game time the autopilot gives a level before it gives up.</summary>
    public double? AutopilotBound { get; init; }
    public bool CheckContent { get; init; }
    /// <summary>
    /// Null also when --check-content came without a folder; CheckContent tells whether the check
    /// was asked for at all.
    /// </summary>
    public string? CheckContentDir { get; init; }
    /// <summary>
    /// Only a flag: Parse carries on after --help, so a wrong argument elsewhere on the line still
    /// gives an error and no record.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Parses and checks <paramref name="args"/>; on a fault returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            // Read before Value moves the index, so messages name the option and not its value.
            var arg = args[i];
            // Shares the loop's index: taking a value moves i onto it, and the loop's own i++ then
            // steps past it. With "--scene 2 --headless", i goes from 0 to 1 here and the next
            // round starts at 2. Call it once per value, as each call consumes an argument.
            string Value()
            {
                // A following option is not swallowed as a value: "--record --headless" reports
                // that --record needs a value. A single dash passes, so "--scene -1" gets as far
                // as the range check and its clearer message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }
                return args[++i];
            }
            try
            {
                // Each arm copies the record with one change, so a repeated option overwrites the
                // earlier one; only --ab-sample appends to its list. --autopilot and
                // --check-content look ahead themselves because their value is optional:
                // "--autopilot --watch" leaves the count null, while "--autopilot fast" takes
                // "fast" and fails in PositiveInt.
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
                    "--width" => result with { Width = WindowSide(arg, Value()) },
                    "--height" => result with { Height = WindowSide(arg, Value()) },
                    "--show-fps" => result with { ShowFps = true },
                    "--no-ads" => result with { NoAds = true },
                    "--ad-pacing" => result with { AdPacing = NonNegativeFloat(arg, Value()) },
                    "--ad-seconds" => result with { AdSeconds = NonNegativeFloat(arg, Value()) },
                    "--ab-sample" => result with { AbSamples = [.. result.AbSamples, SampleName(arg, Value())] },
                    "--no-analytics" => result with { NoAnalytics = true },
                    "--volume" => result with { Volume = Percent(arg, Value()) },
                    "--watch" => result with { Watch = true },
                    "--record" => result with { Record = PathArguments.FileName(arg, Value()) },
                    "--replay" => result with { Replay = PathArguments.FileName(arg, Value()) },
                    "--autopilot" => result with
                    {
                        Autopilot = true,
                        AutopilotLevels = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                            ? PositiveInt(arg, args[++i])
                            : null,
                    },
                    "--autopilot-bound" => result with { AutopilotBound = Seconds(arg, Value()) },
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
                // The first fault ends the parse and the options read so far are dropped. Only
                // FormatException is turned into a message, so a new converter has to report bad
                // input with that type.
                error = e.Message;
                return null;
            }
        }
        // The first check that returns a message wins and the later ones are not run. The brackets
        // around the conditional checks are needed: ?? binds tighter than ?:, so without them the
        // messages found before would become part of the condition.
        error = RecordingOptions.Conflict(result)
            ?? DataFolderOutputs.Conflict(result)
            ?? (result.AutopilotBound != null && !result.Autopilot ? "--autopilot-bound goes with --autopilot" : null)
            ?? (result.Watch && (result.Record != null || result.Replay != null)
                ? "--watch goes with neither --record nor --replay: a recording does not hold the changes made to the scene data"
                : null);
        // Exactly one of the record and the error is non-null, so a caller can test either.
        return error == null ? result : null;
    }

    /// <summary>
    /// The invariant culture makes the same text mean the same number on every machine. A number
    /// too big for an int, such as 3000000000, fails like a word does, and so do "1.5" and "1e3".
    /// </summary>
    private static int Int(string name, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"{name} takes a whole number, not '{Printable.Escape(text)}'");

    /// <summary>
    /// Int runs first, so text that is no number gets the whole-number message and only a negative
    /// number gets this one.
    /// </summary>
    private static int NonNegativeInt(string name, string text)
    {
        var v = Int(name, text);
        return v >= 0 ? v : throw new FormatException($"{name} takes a number of at least 0, not '{Printable.Escape(text)}'");
    }

    private static int PositiveInt(string name, string text)
    {
        var v = Int(name, text);
        return v >= 1 ? v : throw new FormatException($"{name} takes a number of at least 1, not '{Printable.Escape(text)}'");
    }

    /// <summary>
    /// The test v &gt; 0 also turns away NaN, since comparisons with NaN are false; IsFinite then
    /// stops "Infinity", which would be a bound that never runs out.
    /// </summary>
    private static double Seconds(string name, string text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v
            : throw new FormatException($"{name} takes a number of seconds above 0, not '{Printable.Escape(text)}'");

    private static int WindowSide(string name, string text)
    {
        var v = Int(name, text);
        return v is >= 64 and <= 8192 ? v : throw new FormatException($"{name} takes a number of pixels from 64 to 8192, not '{text}'");
    }

    /// <summary>
    /// Takes 0, unlike Seconds. The decimal sign is a point whatever the system's language, so
    /// "0.5" passes and "0,5" is refused.
    /// </summary>
    private static float NonNegativeFloat(string name, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f && float.IsFinite(v)
            ? v
            : throw new FormatException($"{name} takes a number of seconds of at least 0, not '{Printable.Escape(text)}'");

    private static int Percent(string name, string text)
    {
        var v = Int(name, text);
        return v is >= 0 and <= 100 ? v : throw new FormatException($"{name} takes a percentage from 0 to 100, not '{text}'");
    }

    /// <summary>
    /// Spaces at either end are refused rather than trimmed, so the name is kept exactly as typed;
    /// spaces inside it are allowed.
    /// </summary>
    private static string SampleName(string name, string text)
        => !string.IsNullOrWhiteSpace(text) && text.Trim() == text
            ? text
            : throw new FormatException($"{name} takes the name of a sample, not '{text}'");

    /// <summary>
    /// The upper bound rejects infinity without a separate test, and NaN fails both comparisons.
    /// The range is checked on the parsed float, so "1e-50", too small for a float, becomes 0 and
    /// is refused.
    /// </summary>
    private static float FrameTime(string name, string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && v <= MostFixedDeltaTime
            ? v
            : throw new FormatException($"{name} takes a number of seconds above 0 and at most {MostFixedDeltaTime}, not '{Printable.Escape(text)}'");
}

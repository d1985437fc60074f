using System.Diagnostics;
using System.Globalization;

namespace Orebound.Bench.Startup;

/// <summary>
/// Process start to the end of the first frame shown, for the game against a bare Raylib program (a window of the same
/// size and one frame), each started in turn N times in one run, so the ratio holds on a busy machine. Both are timed
/// from the process's start to its exit, closing included: the game with "--frames 1" (a new game, and a saved game
/// resumed in level 3), the bare program as it is (the yardstick: the game's start has no multisampling, since its
/// data folders hold no choice and a run of one frame makes none), and the bare program asking for 4x multisampling,
/// which shows that setting's share of a start.
///   scripts/startup-bench.sh [RUNS]   (publishes both, then runs this)
///   dotnet run -c Release --project bench/Orebound.Bench -- --startup --game PATH --bare PATH [--runs N] [--csv FILE]
/// </summary>
internal static class StartupBench
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        var game = Value(args, "--game");
        var bare = Value(args, "--bare");
        if (game == null || bare == null || !File.Exists(game) || !File.Exists(bare))
        {
            Console.Error.WriteLine("startup: name the published game and bare program: --game PATH --bare PATH (scripts/startup-bench.sh publishes both)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display (DISPLAY); run it under xvfb-run or through scripts/startup-bench.sh");
            return 3;
        }
        var runs = int.Parse(Value(args, "--runs") ?? "10", CultureInfo.InvariantCulture);
        var csv = Value(args, "--csv");
        var work = Directory.CreateTempSubdirectory("orebound-startup-");
        try
        {
            var saved = ResumedLevel.Make(game, Path.Combine(work.FullName, "saved-level-3"));
            var samples = new List<StartupSample>();
            foreach (var kind in new[] { StartKind.NewGame, StartKind.Resumed })
            {
                // A start of each first, unmeasured: the files are in the page cache for every measured start alike.
                Time(kind, game, bare, work.FullName, saved);
                for (var run = 0; run < runs; run++)
                {
                    var (gameSeconds, bareSeconds, msaaSeconds) = Time(kind, game, bare, work.FullName, saved);
                    samples.Add(new StartupSample(kind, "game", run, gameSeconds));
                    samples.Add(new StartupSample(kind, "bare", run, bareSeconds));
                    samples.Add(new StartupSample(kind, "bare 4x msaa", run, msaaSeconds));
                }
                Report(kind, samples.Where(s => s.Kind == kind).ToList());
            }
            if (csv != null)
            {
                StartupSample.WriteCsv(csv, samples);
                Console.WriteLine($"startup: {samples.Count} starts written to {csv}");
            }
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    // One start of the game and one of the bare program, in turn.
    private static (double Game, double Bare, double BareMsaa) Time(StartKind kind, string game, string bare, string work, string saved)
    {
        var data = Path.Combine(work, "data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        if (kind == StartKind.Resumed)
        {
            ResumedLevel.CopyFolder(saved, data);
        }
        var gameSeconds = Start(game, "--frames", "1", "--no-analytics", "--data-dir", data,
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture));
        var bareSeconds = Start(bare, Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture));
        var msaaSeconds = Start(bare, Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture), "msaa");
        return (gameSeconds, bareSeconds, msaaSeconds);
    }

    /// <summary>Seconds from starting the program to its exit; a start that fails ends the bench.</summary>
    internal static double Start(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {process.ExitCode}: {error.Result}{output.Result}");
        }
        return seconds;
    }

    private static void Report(StartKind kind, List<StartupSample> samples)
    {
        var game = Median(samples.Where(s => s.Program == "game"));
        var bare = Median(samples.Where(s => s.Program == "bare"));
        var msaa = Median(samples.Where(s => s.Program == "bare 4x msaa"));
        var goal = kind == StartKind.NewGame ? 2.0 : 2.5;
        Console.WriteLine(FormattableString.Invariant(
            $"{StartupSample.Name(kind),-22} game {game * 1000,6:0} ms, bare window {bare * 1000,6:0} ms (medians of {samples.Count / 3}): {game / bare:0.00}x (goal <= {goal:0.0}x); bare window with 4x multisampling {msaa * 1000,6:0} ms: the game {game / msaa:0.00}x that"));
    }

    private static double Median(IEnumerable<StartupSample> samples)
    {
        var sorted = samples.Select(s => s.Seconds).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

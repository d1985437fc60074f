using Orebound.Desktop.Startup;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// Generated command lines of known and unknown options with odd values. The property: the program never
/// crashes or hangs, ends with a documented exit code, every refusal is a message (never a stack trace), and the
/// save and the settings in the data directory are never lost, not even to an output option aimed at them. Runs that would open a window run headless for two frames instead,
/// and every file they write stays inside the test's folder.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class CommandLineFuzzTests : IDisposable
{
    private const int QuickCases = 200;

    private static readonly string[] Options =
    {
        "--data-dir", "--content", "--scene", "--headless", "--frames", "--fixed-dt", "--seed", "--screenshot", "--state-file",
        "--no-ads", "--ad-pacing", "--check-content", "--help", "-h", "--", "-", "", "--Headless", "--frames=3", "--bogus", "x",
        "--record", "--replay", "--watch",
    };

    private static readonly string[] OutputOptions = { "--state-file", "--record", "--screenshot" };

    private readonly ProgramRun _run = new();
    private readonly string[] _values;
    private readonly string[] _intoTheData;

    public CommandLineFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(_run.Root, "dir"));
        File.WriteAllText(Path.Combine(_run.Root, "file"), "");
        var broken = _run.CopyOfContent();
        File.WriteAllText(Path.Combine(broken, "templates", "StoneItem.template.json"), "");
        Directory.CreateSymbolicLink(Path.Combine(_run.Root, "to-data"), _run.DataDir);
        File.CreateSymbolicLink(Path.Combine(_run.Root, "report.json"), Path.Combine(_run.DataDir, "save.data"));
        // Outputs aimed at the game's own files in the data folder, spelt every way a path can be.
        _intoTheData = new[]
        {
            Path.Combine(_run.DataDir, "save.data"), Path.Combine(_run.DataDir, "prefs.json"), Path.Combine(_run.DataDir, "prefs.last-good.json"),
            Path.Combine(_run.DataDir, "orebound.lock"), Path.Combine(_run.DataDir, "save.data.bad"), Path.Combine(_run.Root, "to-data", "save.data"),
            Path.Combine(_run.Root, "report.json"), Path.Combine(_run.Root, "dir", "..", "data", "prefs.json"),
            Path.GetRelativePath(Directory.GetCurrentDirectory(), Path.Combine(_run.DataDir, "save.data")),
        };
        _values = new[]
        {
            "0", "1", "2", "-1", "3.5", "1e30", "NaN", "x", "", " ", "\n", "\u202e", "2147483648", "00", "+1",
            Path.Combine(_run.Root, "dir"), Path.Combine(_run.Root, "file"), Path.Combine(_run.Root, "gone", "x"),
            Path.Combine(_run.Root, "state.json"), _run.DataDir, "/proc/self/comm", "/dev/null", "/sys/x", "a\0b", "/",
            new string('y', 5000), ProgramRun.RepositoryContent, broken,
        }.Concat(_intoTheData).ToArray();
    }

    public void Dispose() => _run.Dispose();

    private bool InScratch(string? path)
        => !string.IsNullOrEmpty(path) && !path.Contains('\0', StringComparison.Ordinal) && Path.GetFullPath(path).StartsWith(_run.Root + "/", StringComparison.Ordinal);

    private Dictionary<string, byte[]> GameFiles()
        => new[] { "save.data", "prefs.json", "prefs.last-good.json" }.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(_run.DataDir, f)));

    [Fact]
    public void Odd_command_lines_end_with_a_documented_code_and_a_message_and_never_cost_the_save()
    {
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir).Code);
        var files = GameFiles();

        FuzzRun.Cases("command line", QuickCases, (n, random) =>
        {
            var args = Generate(random);
            foreach (var (name, bytes) in files)
            {
                File.WriteAllBytes(Path.Combine(_run.DataDir, name), bytes);
            }

            var (code, _, err) = ProgramRun.Run(args.ToArray());

            var shown = string.Join(" ", args.Select(a => $"'{Orebound.Engine.Diagnostics.Printable.Escape(a, 40)}'"));
            Assert.True(code is 0 or 1 or 2 or 4, $"exit {code} for {shown}\n{err}");
            Assert.False(err.Contains("   at ", StringComparison.Ordinal), $"a stack trace for {shown}\n{err}");
            if (code != 0)
            {
                var first = err.Split('\n')[0];
                Assert.True(first.StartsWith("orebound: ", StringComparison.Ordinal) || first.Contains(": ", StringComparison.Ordinal), $"no message for {shown}: {err}");
            }
            Assert.All(GameFiles(), f => Assert.True(files[f.Key].AsSpan().SequenceEqual(f.Value), $"{f.Key} changed by {shown}"));
        });
    }

    // A few options with values drawn from the list; a command line that would run the game is made headless and
    // short, its data directory and state file kept in the test's folder.
    private List<string> Generate(Random random)
    {
        var args = new List<string>();
        var count = random.Next(7);
        for (var i = 0; i < count; i++)
        {
            if (random.Next(10) < 7)
            {
                args.Add(Mutations.Pick(Options, random));
                if (random.Next(2) == 0)
                {
                    args.Add(Mutations.Pick(_values, random));
                }
            }
            else
            {
                args.Add(Mutations.Pick(_values, random));
            }
        }
        if (random.Next(4) == 0)
        {
            args.AddRange(new[] { Mutations.Pick(OutputOptions, random), Mutations.Pick(_intoTheData, random) });
        }
        var parsed = CommandLine.Parse(args, out _);
        if (parsed == null || parsed.Help)
        {
            return args;
        }
        if (parsed.CheckContent)
        {
            // Only folders of the test, so the check never walks the machine.
            if (parsed.CheckContentDir != null && !InScratch(parsed.CheckContentDir) && parsed.CheckContentDir != ProgramRun.RepositoryContent)
            {
                args.AddRange(new[] { "--check-content", Path.Combine(_run.Root, "dir") });
            }
            return args;
        }
        args.AddRange(new[] { "--headless", "--frames", "2" });
        if (parsed.DataDir == null || !InScratch(parsed.DataDir))
        {
            args.AddRange(new[] { "--data-dir", _run.DataDir });
        }
        if (parsed.Record != null && !InScratch(parsed.Record))
        {
            args.AddRange(new[] { "--record", Path.Combine(_run.Root, "run.obrec") });
        }
        if (parsed.StateFile != null && !InScratch(parsed.StateFile))
        {
            args.AddRange(new[] { "--state-file", Path.Combine(_run.Root, "state.json") });
        }
        if (parsed.Record != null && !InScratch(parsed.Record))
        {
            args.AddRange(new[] { "--record", Path.Combine(_run.Root, "run.obrec") });
        }
        if (parsed.ContentDir != null && !InScratch(parsed.ContentDir) && parsed.ContentDir != ProgramRun.RepositoryContent)
        {
            args.AddRange(new[] { "--content", Path.Combine(_run.Root, "dir") });
        }
        return args;
    }
}

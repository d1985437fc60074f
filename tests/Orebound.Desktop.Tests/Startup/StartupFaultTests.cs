/*
 * Runs the program with bad arguments, damaged content or awkward paths and checks the exit code,
 * the error text and what is left on disk. Each test puts what it needs under the scratch folder
 * of its own ProgramRun, calls ProgramRun.Run and reads back the code and the captured output.
 * Exit 2 stands for refused arguments, 1 for a content fault and 4 for a file that could not be
 * written. The class is disposed after each test, which disposes that run.
 */
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>Odd command lines, bad scene files and a data directory that cannot be written: a clear message and the documented exit code.</summary>
public sealed class StartupFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so files made by
    /// one case are not seen by the next.
    /// </summary>
    private readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    private string Scratch(string name) => Path.Combine(_run.Root, name);

    /// <summary>
    /// Each row holds a label for the failure message, the raw arguments and a fragment expected in
    /// the first error line. In the last row the argument holds a real line break and U+202E, and
    /// both must come back as visible escapes, so the message stays on one line.
    /// </summary>
    public static TheoryData<string, string[], string> OddArguments()
    {
        // The placeholders stand for paths of the test's scratch folder: {dir} a folder, {file} a file, {gone} a missing folder.
        return new TheoryData<string, string[], string>
        {
            { "an empty data directory", new[] { "--data-dir", "" }, "--data-dir needs a folder name, not an empty one" },
            { "an empty content folder", new[] { "--content", "" }, "--content needs a folder name, not an empty one" },
            { "an empty folder to check", new[] { "--check-content", "" }, "--check-content needs a folder name, not an empty one" },
            { "a data directory that is a file", new[] { "--data-dir", "{file}" }, "--data-dir names a file, not a folder" },
            { "a data directory in the system's devices", new[] { "--data-dir", "/dev/orebound" }, "--data-dir names a place of the system (/dev)" },
            { "a state file that is a folder", new[] { "--headless", "--frames", "1", "--state-file", "{dir}" }, "--state-file names a folder, not a file" },
            { "a state file under /proc", new[] { "--headless", "--frames", "1", "--state-file", "/proc/self/comm" }, "--state-file names a place of the system (/proc)" },
            { "an empty state file", new[] { "--headless", "--frames", "1", "--state-file", "" }, "--state-file needs a file name, not an empty one" },
            { "a state file in a missing folder", new[] { "--headless", "--frames", "1", "--state-file", "{gone}/state.json" }, "--state-file: the folder" },
            { "a screenshot that is a folder", new[] { "--screenshot", "{dir}" }, "--screenshot names a folder, not a file" },
            { "a path holding a NUL", new[] { "--data-dir", "a\0b" }, "(it holds a NUL character)" },
            { "a frame time of centuries", new[] { "--headless", "--frames", "1", "--fixed-dt", "1e30" }, "--fixed-dt takes a number of seconds above 0 and at most 10" },
            { "an argument with a line break and a right-to-left mark", new[] { "--x\n\u202e" }, "unknown argument '--x\\n\\u202E'" },
        };
    }

    /// <summary>
    /// The program must answer with exactly two lines: the message, then the usage. An argument
    /// echoed with its raw line break would add a third and fail the count.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddArguments))]
    public void An_odd_argument_gets_a_clear_message_and_exit_2(string what, string[] args, string message)
    {
        // The file and the folder must exist before the run, as their rows are refused for being
        // the wrong kind of thing; {gone} is left unmade on purpose.
        File.WriteAllText(Scratch("file"), "");
        Directory.CreateDirectory(Scratch("dir"));
        var resolved = args.Select(a => a.Replace("{file}", Scratch("file"), StringComparison.Ordinal)
            .Replace("{dir}", Scratch("dir"), StringComparison.Ordinal)
            .Replace("{gone}", Scratch("gone"), StringComparison.Ordinal)).ToArray();

        var (code, _, err) = ProgramRun.Run(resolved);

        Assert.True(code == 2, $"{what}: exit {code}\n{err}");
        // Dropping empty entries removes the piece after the final line break, which would
        // otherwise count as a line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("orebound: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(message, lines[0], StringComparison.Ordinal);
        Assert.StartsWith("usage: orebound", lines[1], StringComparison.Ordinal);
        Assert.Equal(2, lines.Length);
        // Refusing a state file in a missing folder must not create that folder along the way.
        Assert.False(Directory.Exists(Scratch("gone")));
    }

    [Fact]
    public void Help_lists_the_options_and_every_exit_code()
    {
        var (code, output, _) = ProgramRun.Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--state-file FILE", output, StringComparison.Ordinal);
        // Each code is looked for together with its wording and the two spaces between them, so a
        // reworded or realigned help text fails here too.
        foreach (var exit in new[] { "0  the run ended normally", "1  the content has a fault", "2  wrong arguments", "3  no window could be opened", "4  a file could not be written", "6  the game is already running" })
        {
            Assert.Contains(exit, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The same damaged content goes through --check-content and through a normal start, and the
    /// start must repeat the first line of the check word for word. Two swapped letters keep the
    /// name near enough to a real template for the suggestion to appear.
    /// </summary>
    [Fact]
    public void A_fault_in_the_first_scene_file_is_the_content_checks_message_and_exit_1_with_the_data_untouched()
    {
        var content = _run.CopyOfContent();
        var level = Path.Combine(content, "scenes", "Level1.scene.json");
        var lines = File.ReadAllLines(level).ToList();
        // The index counts from 0 and the reported line from 1, hence the pooler + 1 below. Only
        // this line's text changes, so the numbering holds. If no line matched, the index would be
        // -1 and the next statement would throw.
        var pooler = lines.FindIndex(l => l.Contains("\"template\": \"StoneItem\"", StringComparison.Ordinal));
        lines[pooler] = lines[pooler].Replace("\"StoneItem\"", "\"StoneItme\"", StringComparison.Ordinal);
        File.WriteAllLines(level, lines);
        var (checkCode, _, checkErr) = ProgramRun.Run("--check-content", content);

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "3", "--content", content, "--data-dir", _run.DataDir);

        Assert.Equal(1, checkCode);
        Assert.Equal(1, code);
        var fault = checkErr.Split('\n')[0];
        Assert.StartsWith($"scenes/Level1.scene.json:{pooler + 1}: ", fault, StringComparison.Ordinal);
        Assert.Contains("no template named 'StoneItme'; did you mean 'StoneItem'?", fault, StringComparison.Ordinal);
        Assert.Contains(fault, err, StringComparison.Ordinal);
        // Three spaces and "at" begin a line of a .NET stack trace; the player should get the
        // message without one.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        // The fault must be found before anything is saved or logged: the data directory has not
        // even been created.
        Assert.False(Directory.Exists(_run.DataDir));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_says_so_once_the_game_runs_and_the_exit_code_says_it()
    {
        // A file where a folder of the path should be: not even the superuser can make the folder.
        File.WriteAllText(Scratch("taken"), "");
        var data = Path.Combine(Scratch("taken"), "Orebound");

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "30", "--data-dir", data);

        // The game still plays its 30 frames; the failure shows in the exit code at the end and in
        // a single message, not one for each attempt to write.
        Assert.Equal(4, code);
        var said = err.Split('\n').Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.Contains(data, said[0], StringComparison.Ordinal);
        Assert.Contains("this run's progress is not saved", said[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_state_file_is_written_in_one_step_and_never_through_a_planted_link()
    {
        // The link stands where the state file should go and points at a file with known text.
        // Writing through the link would change that text, while putting a finished file in the
        // link's place leaves it alone.
        var outside = Scratch("outside.json");
        File.WriteAllText(outside, "not yours");
        var state = Scratch("state.json");
        File.CreateSymbolicLink(state, outside);

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "3", "--data-dir", _run.DataDir, "--state-file", state);

        Assert.True(code == 0, err);
        Assert.Equal("not yours", File.ReadAllText(outside));
        // A null LinkTarget means the path is now an ordinary file, so the link itself was
        // replaced.
        Assert.Null(new FileInfo(state).LinkTarget);
        Assert.Contains("\"scene\": 0", File.ReadAllText(state), StringComparison.Ordinal);
    }

    [Fact]
    public void An_argument_cannot_forge_a_line_of_the_log()
    {
        // The value holds a real line break followed by text shaped like an error entry. Written
        // raw, it would start a log line of its own; escaped, it stays inside the line that
        // reports the argument, as a backslash and an n.
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "3", "--data-dir", _run.DataDir, "--ab-sample", "x\n[Error] SAVE SYSTEM: forged");

        Assert.True(code == 0, err);
        var log = File.ReadAllLines(Path.Combine(_run.DataDir, "orebound.log"));
        Assert.DoesNotContain(log, line => line.StartsWith("[Error] SAVE SYSTEM: forged", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("x\\n[Error] SAVE SYSTEM: forged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_named_with_a_NUL_is_refused_with_a_message_of_one_line()
    {
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "1", "--data-dir", _run.DataDir, "--record", "a\0b");

        Assert.Equal(2, code);
        Assert.StartsWith("orebound: --record", err, StringComparison.Ordinal);
        // The NUL must appear as the six visible characters of its escape, and the last check
        // makes sure that no raw one is left in the output.
        Assert.Contains("a\\u0000b", err, StringComparison.Ordinal);
        // One line of what is wrong, then the usage line as for every wrong argument.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("usage:", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain('\0', err);
    }
}

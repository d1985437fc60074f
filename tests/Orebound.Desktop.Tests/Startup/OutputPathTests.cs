/*
 * Checks that --state-file, --record and --screenshot cannot be pointed at the game's own files.
 * The constructor first plays a short game to fill the data folder, then lays links that lead into
 * it from outside. Each table row is turned into a real path and must be refused with exit code 2,
 * with the folder's bytes unchanged. A last test shows that other names in the same folder are
 * accepted, so the refusal goes by file and not by folder.
 */
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>The options that write a file never name one of the game's own in the data folder, however the path is spelt.</summary>
public sealed class OutputPathTests : IDisposable
{
    private readonly ProgramRun _run = new();

    public OutputPathTests()
    {
        // xUnit builds a new instance for each row, so every case gets its own folder with a
        // finished game's files in it. This run must come first, as the links below point to what
        // it makes.
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir).Code);
        Directory.CreateDirectory(Path.Combine(_run.Root, "elsewhere"));
        Directory.CreateDirectory(Path.Combine(_run.DataDir, "screenshots"));
        Directory.CreateSymbolicLink(Path.Combine(_run.Root, "to-data"), _run.DataDir);
        // Here the file itself is the link: neither its name nor its folder hints at the save.
        File.CreateSymbolicLink(Path.Combine(_run.Root, "elsewhere", "report.json"), Path.Combine(_run.DataDir, "save.data"));
        // Serves the "down/../save.data" row. Shortened as text, that path is elsewhere/save.data,
        // a harmless name; followed on disk, "down" leads to data/screenshots and ".." from there
        // is the data folder, so it names the save.
        Directory.CreateSymbolicLink(Path.Combine(_run.Root, "elsewhere", "down"), Path.Combine(_run.DataDir, "screenshots"));
    }

    public void Dispose() => _run.Dispose();

    // Each: the option, the path ({data} the data folder, {root} the test's folder), and the game's file it names.
    public static TheoryData<string, string, string> PathsOntoTheGamesFiles() => new()
    {
        { "--state-file", "{data}/save.data", "save.data" },
        { "--record", "{data}/save.data", "save.data" },
        { "--screenshot", "{data}/prefs.json", "prefs.json" },
        { "--state-file", "{data}/prefs.last-good.json", "prefs.last-good.json" },
        { "--state-file", "{data}/save.data.bad", "save.data.bad" },
        { "--record", "{data}/orebound.log", "orebound.log" },
        { "--state-file", "{data}/orebound.lock", "orebound.lock" },
        { "--state-file", "{data}/analytics.jsonl", "analytics.jsonl" },
        { "--screenshot", "{data}/screenshots/orebound-0001.png", "screenshots/" },
        { "--state-file", "{root}/elsewhere/../data/./save.data", "save.data" },
        { "--state-file", "{relative}/save.data", "save.data" },
        { "--state-file", "{root}/to-data/save.data", "save.data" },
        { "--state-file", "{root}/elsewhere/report.json", "save.data" },
        { "--record", "{root}/elsewhere/down/../save.data", "save.data" },
    };

    [Theory]
    [MemberData(nameof(PathsOntoTheGamesFiles))]
    public void An_output_onto_a_file_of_the_data_folder_is_refused_and_the_file_stays(string option, string path, string named)
    {
        // Taken before the run and compared by name and bytes after it, so a refused start may not
        // add, drop or change a file, not even the log.
        var before = _run.DataFiles();
        // Worked out from the current directory because the program runs inside this process and
        // shares it.
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), _run.DataDir);
        var resolved = path.Replace("{data}", _run.DataDir, StringComparison.Ordinal).Replace("{root}", _run.Root, StringComparison.Ordinal)
            .Replace("{relative}", relative, StringComparison.Ordinal);

        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir, option, resolved);

        Assert.True(code == 2, $"{option} {resolved}: exit {code}\n{err}");
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The message gives the file the path really leads to, which for a link differs from the
        // one typed.
        Assert.Contains($"{option} names {named} in the data folder {_run.DataDir}, the game's own file", lines[0], StringComparison.Ordinal);
        Assert.Equal(before, _run.DataFiles());
    }

    [Fact]
    public void Files_of_their_own_in_the_data_folder_are_written()
    {
        // "save.obrec" resembles the save's name but is not one of the game's files, so a loose
        // match on names would fail here.
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "2", "--data-dir", _run.DataDir,
            "--state-file", Path.Combine(_run.DataDir, "state.json"), "--record", Path.Combine(_run.DataDir, "save.obrec"));

        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(_run.DataDir, "state.json")));
        Assert.True(File.Exists(Path.Combine(_run.DataDir, "save.obrec")));
    }
}

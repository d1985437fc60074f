/*
 * Runs the built desktop program as a separate process from a copy of its build output placed in a
 * scratch folder. The constructor makes a fresh copy for each test, since xUnit creates a new
 * instance per test, so one test can delete the copied content without affecting the other. Both
 * tests start the copy through ProgramProcess and judge it by exit code, output and the files left
 * in the data folder. Dispose removes the copy together with the saves.
 */
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>The built program copied out of the repository: it brings its content, and without it it stops before touching anything.</summary>
public sealed class CopiedBuildTests : IDisposable
{
    private readonly ProgramRun _scratch = new();
    private readonly string _build;

    public CopiedBuildTests()
    {
        // The program's own build output, built with the same configuration as these tests.
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        // The content folder sits directly in the repository root, so its parent is the root. With
        // tests running from bin/Debug/net10.0, the configuration above is "Debug" and the
        // program's Debug output gets copied.
        var repository = Path.GetDirectoryName(ProgramRun.RepositoryContent)!;
        var output = Path.Combine(repository, "src", "Orebound.Desktop", "bin", configuration, "net10.0");
        _build = Path.Combine(_scratch.Root, "orebound");
        foreach (var file in Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_build, Path.GetRelativePath(output, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _scratch.Dispose();

    private string Program => Path.Combine(_build, "orebound.dll");

    [Fact]
    public void A_copied_build_finds_the_content_it_brings_from_any_working_folder()
    {
        // Checked first so that a build lacking its content fails here, not as a puzzling exit
        // code from the run.
        Assert.True(File.Exists(Path.Combine(_build, "content", "scenes.json")));

        var run = ProgramProcess.Run(new[] { "--headless", "--frames", "3", "--data-dir", _scratch.DataDir }, Program, workingDirectory: _scratch.Root);

        Assert.True(run.Code == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(_scratch.DataDir, "save.data")));
    }

    [Fact]
    public void A_copied_build_without_content_exits_1_naming_where_it_looked_and_leaves_the_save_as_it_was()
    {
        // A good run first puts a real save in place; without it the comparison at the end would
        // have nothing to protect.
        Assert.Equal(0, ProgramProcess.Run(new[] { "--headless", "--frames", "3", "--data-dir", _scratch.DataDir }, Program, _scratch.Root).Code);
        var before = _scratch.DataFiles();
        Assert.Contains("save.data", before.Keys);
        Directory.Delete(Path.Combine(_build, "content"), recursive: true);

        var run = ProgramProcess.Run(new[] { "--headless", "--frames", "3", "--data-dir", _scratch.DataDir }, Program, _scratch.Root);

        Assert.Equal(1, run.Code);
        Assert.Contains("no content folder found", run.Output, StringComparison.Ordinal);
        Assert.Contains(_build, run.Output, StringComparison.Ordinal);
        Assert.Contains(_scratch.Root, run.Output, StringComparison.Ordinal);
        Assert.Contains("--content DIR", run.Output, StringComparison.Ordinal);
        // Stack trace lines in .NET start with this text, so an unhandled exception printed to the
        // user would fail here.
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        var after = _scratch.DataFiles();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // The key sets were compared just above, so indexing by the old key cannot miss.
        Assert.All(before, file => Assert.Equal(file.Value, after[file.Key]));
    }
}

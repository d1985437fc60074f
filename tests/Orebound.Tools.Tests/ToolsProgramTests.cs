/*
 * Runs orebound-tools the way a user would and checks its exit code, standard output and standard
 * error. Most tests call it through MineFolder.Run on a folder prepared for the test, with
 * WithMine first where a scene is needed; the last starts the built assembly as a separate
 * process. Together they pin the exit codes: 0 for a finished run or help, 1 for a fault in what
 * was asked for, 2 for a wrong command line. xUnit makes a new instance for each test case, so no
 * case sees another's folder.
 */
using System.Diagnostics;
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests;

/// <summary>The command line of orebound-tools: what it prints and how it exits.</summary>
public sealed class ToolsProgramTests : IDisposable
{
    /// <summary>
    /// JSON members without their enclosing braces. The size gives 5 x 2 x 4 = 40 cells, the number
    /// that the progress and summary texts below expect, so a change here must be carried into
    /// them.
    /// </summary>
    private const string SmallMine = "\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [5, 2, 4], \"LayerList\": [ { \"Prefab\": { \"template\": \"Ore\" }, \"noiseScale\": 0.4 } ]";

    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(new string[0], "Required command was not provided")]
    [InlineData(new[] { "generate-mine" }, "Required argument missing")]
    [InlineData(new[] { "generate-mine", "Cave", "--seed", "many" }, "many")]
    [InlineData(new[] { "generate-mine", "Cave", "--sed", "3" }, "--sed")]
    [InlineData(new[] { "dig", "Cave" }, "dig")]
    public void A_wrong_command_line_says_why_shows_the_usage_and_exits_2(string[] args, string because)
    {
        var (exit, output, error) = _folder.Run(args);

        Assert.Equal(2, exit);
        Assert.Contains(because, error, StringComparison.Ordinal);
        Assert.Contains("usage: orebound-tools generate-mine SCENE", error, StringComparison.Ordinal);
        // Nothing may reach standard output here: the reason and the usage belong on standard
        // error, so piped output stays empty.
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (exit, output, _) = _folder.Run("generate-mine", "--help");

        Assert.Equal(0, exit);
        foreach (var option in new[] { "--content", "--seed", "--mine", "--dry-run" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_run_shows_its_progress_then_a_summary_of_each_mine_and_the_file()
    {
        _folder.WithMine(SmallMine);

        var (exit, output, error) = _folder.Run("generate-mine", "Cave", "--content", _folder.Root, "--seed", "12");

        Assert.Equal(0, exit);
        // Only the first and last progress lines are pinned, which leaves the number of steps
        // between them free.
        var progress = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("mine 'Mine': 0% (0 of 40 cells)", progress[0]);
        Assert.Equal("mine 'Mine': 100% (40 of 40 cells)", progress[^1]);
        // The split between Rock and Ore is matched as any number, while the total, the size and
        // the two zero counts are exact.
        Assert.Matches(@"^mine 'Mine': 40 blocks in 5 x 2 x 4 cells \(Rock \d+, Ore \d+\); 0 cells left empty by the mask, 0 kept clear by IgnoreMask\n", output);
        Assert.EndsWith("scenes/Cave.scene.json: written, seed 12\n", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Caev", "no scene named 'Caev' in")]
    [InlineData("scenes/Nowhere.scene.json", "there is no such file")]
    public void A_scene_that_is_not_there_is_a_fault(string scene, string message)
    {
        // A value with a slash becomes a path inside the folder; a bare one is passed on as a
        // scene name, so both ways of naming a scene are covered.
        var path = scene.Contains('/', StringComparison.Ordinal) ? Path.Combine(_folder.Root, scene) : scene;

        var (exit, _, error) = _folder.Run("generate-mine", path, "--content", _folder.Root);

        Assert.Equal(1, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_file_outside_any_content_folder_is_a_fault()
    {
        // The file lies directly in the temp folder and no --content is given; the GUID keeps runs
        // at the same time from sharing a name.
        var loose = Path.Combine(Path.GetTempPath(), $"ob-loose-{Guid.NewGuid():N}.scene.json");
        File.WriteAllText(loose, "{ \"objects\": [] }");
        try
        {
            var (exit, _, error) = _folder.Run("generate-mine", loose);

            Assert.Equal(1, exit);
            Assert.Contains("the file is in no content folder", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(loose);
        }
    }

    [Fact]
    public void Asking_for_a_mine_the_scene_does_not_have_lists_the_ones_it_has()
    {
        _folder.WithMine(SmallMine);

        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath, "--mine", "North");

        Assert.Equal(1, exit);
        Assert.Contains("no mine on an object named 'North'; the scene's mines: 'Mine'", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Attribute arguments must be constants, so "SCENE" stands for the path known only at run
    /// time, and an empty option means that no option is passed. The expected texts hold a
    /// backslash and a letter where the argument held the character itself: a line break comes back
    /// as the two characters \n.
    /// </summary>
    [Theory]
    [InlineData("generate-mine", "SCENE", "--mine", "North\n[Error] forged", "no mine on an object named 'North\\n[Error] forged'")]
    [InlineData("generate-mine", "SCENE", "--mine", "\u202eNorth", "no mine on an object named '\\u202ENorth'")]
    [InlineData("generate-mine", "Ca\nve", "", "", "no scene named 'Ca\\nve' in")]
    [InlineData("generate-mine", "SCENE", "--sed\u202e", "3", "--sed\\u202E")]
    public void Text_from_the_command_line_is_echoed_escaped_on_a_line_of_its_own(string command, string scene, string option, string value, string message)
    {
        _folder.WithMine(SmallMine);
        string[] args = [command, scene == "SCENE" ? _folder.ScenePath : scene, "--content", _folder.Root, .. option.Length > 0 ? new[] { option, value } : []];

        var (exit, _, error) = _folder.Run(args);

        // The cases end in different non-zero codes: an unknown option is a wrong command line, a
        // missing mine or scene a fault.
        Assert.NotEqual(0, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.All(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.DoesNotContain("\u202e", line, StringComparison.Ordinal));
        // A raw line break before [Error] would let the argument start a line that looks like the
        // program's own message.
        Assert.DoesNotContain("\n[Error]", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_itself_runs_from_its_assembly_with_the_same_exit_codes()
    {
        _folder.WithMine(SmallMine);
        var program = Path.Combine(AppContext.BaseDirectory, "orebound-tools.dll");

        // Neither --content nor --seed is given, so this also covers finding the content folder
        // from the scene's path and the default seed 0.
        var done = RunProcess(program, "generate-mine", _folder.ScenePath, "--dry-run");
        var usage = RunProcess(program, "generate-mine", _folder.ScenePath, "--seed");

        Assert.Equal(0, done.Exit);
        Assert.Contains("scenes/Cave.scene.json: not written (--dry-run), seed 0", done.Output, StringComparison.Ordinal);
        Assert.Contains("100% (40 of 40 cells)", done.Error, StringComparison.Ordinal);
        Assert.Equal(2, usage.Exit);
    }

    private static (int Exit, string Output, string Error) RunProcess(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // because a child that fills a pipe nobody reads stops and never exits.
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }
}

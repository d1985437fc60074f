/*
 * Checks the start-up side of live reload through whole program runs and direct calls. The runs
 * show that --watch is refused together with a recording option and that watching is announced in
 * the log only when asked for. The direct calls cover how the repository's content folder is
 * recognised from a build's location and how banner text is wrapped.
 */
using Orebound.Desktop.Platforms.Window;
using Orebound.Desktop.Startup;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>"--watch" on the command line, how a build knows it runs from the repository, and the banner's lines.</summary>
public sealed class LiveReloadStartupTests
{
    [Theory]
    [InlineData("--record", "run.obrec")]
    [InlineData("--replay", "run.obrec")]
    public void Watching_goes_with_no_recording_since_a_recording_does_not_hold_the_datas_changes(params string[] recording)
    {
        // The option and its file name are spread into one argument list after --watch. Exit code
        // 2 is the answer to arguments that do not go together.
        var (code, _, error) = ProgramRun.Run(["--watch", "--headless", .. recording]);

        Assert.Equal(2, code);
        Assert.StartsWith("orebound: --watch goes with neither --record nor --replay", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_build_inside_the_repository_plays_its_content_and_one_elsewhere_knows_no_repository()
    {
        Assert.Equal(ProgramRun.RepositoryContent, RepositoryContent.Above(AppContext.BaseDirectory));
        Assert.True(RepositoryContent.Is(ProgramRun.RepositoryContent));
        Assert.False(RepositoryContent.Is(Window.Fixtures.YardContent));
        // The temp folder has no repository above it, so the search gives null rather than some
        // other folder.
        Assert.Null(RepositoryContent.Above(Path.GetTempPath()));
    }

    [Fact]
    public void A_headless_run_from_the_repository_watches_its_content_only_when_asked()
    {
        using var scratch = new ProgramRun();
        // Reads the file afresh at each call, so each assertion sees the log as the latest run
        // left it. The run without --watch comes first, before any watching line can be there.
        string Log() => File.ReadAllText(Path.Combine(scratch.DataDir, "orebound.log"));
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "3", "--data-dir", scratch.DataDir).Code);
        Assert.DoesNotContain("Live reload: watching", Log(), StringComparison.Ordinal);

        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "3", "--data-dir", scratch.DataDir, "--watch").Code);
        Assert.Contains($"Live reload: watching {ProgramRun.RepositoryContent} for changes", Log(), StringComparison.Ordinal);
    }

    /// <summary>
    /// With room 9, "one two" takes 7, adding " three" would make 13, and "three four" is 10, so
    /// each goes on its own line. With room 10 the path has no space to break at and is cut after
    /// 10 letters, twice; "json:12:" is left with 8, and " bad" would make it 12.
    /// </summary>
    [Theory]
    [InlineData("short line", 100, new[] { "short line" })]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("scenes/Level1.scene.json:12: bad", 10, new[] { "scenes/Lev", "el1.scene.", "json:12:", "bad" })]
    public void A_banner_line_too_long_for_the_window_breaks_between_words_or_within_a_long_path(string text, float room, string[] lines)
    {
        // One unit of width per letter.
        Assert.Equal(lines, ReloadBannerLayout.Wrap(text, room, s => s.Length));
    }
}

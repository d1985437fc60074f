/*
 * Copies the whole content folder to a temp folder, then runs the generator over each scene there
 * whose text mentions a MineManager and expects it to find nothing to change. The constructor
 * makes the copy, the test works inside it and Dispose deletes it, so the repository's own files
 * are read but not written. The seed for each run comes out of the scene's own text, so no list of
 * levels or seeds is kept here.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orebound.Engine.Content;
using Orebound.Tools.Mines;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>
/// The repository's generated mines: each level's "Generated Blocks" are exactly what the generator gives for the
/// seed written into them, so a hand edit among the blocks, or a MineManager or clearing changed without running the
/// generator again, is caught here.
/// </summary>
public sealed partial class RepositoryMineTests : IDisposable
{
    private readonly string _content = ContentLoader.FindFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the repository's content folder was not found");

    private readonly string _copy = Path.Combine(Path.GetTempPath(), "ob-levels-" + Guid.NewGuid().ToString("N"));

    public RepositoryMineTests()
    {
        foreach (var file in Directory.EnumerateFiles(_content, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content folder keeps the subfolders as they were, so the
            // copy can be handed to the generator as a content folder.
            var target = Path.Combine(_copy, Path.GetRelativePath(_content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [GeneratedRegex(@"Made by orebound-tools generate-mine, seed (-?\d+)")]
    private static partial Regex SeedLine();

    [Fact]
    public void Every_generated_mine_of_the_levels_is_what_the_generator_gives_for_its_recorded_seed()
    {
        var mined = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(_copy, "scenes"), "*.scene.json"))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("\"MineManager\"", StringComparison.Ordinal))
            {
                continue;
            }
            // A run takes one seed for the file, so equal seed lines collapse into one, while none
            // at all or two different ones fail.
            var seeds = SeedLine().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();
            var name = Path.GetFileName(file);
            Assert.True(seeds.Count == 1, $"{name}: a generated mine records its seed (found {seeds.Count} different seeds)");

            var seed = int.Parse(seeds[0], CultureInfo.InvariantCulture);
            var report = MineSceneGeneration.Run(new GenerateMineRequest(file, _copy, seed));

            Assert.True(report.Outcome == MineFileOutcome.Unchanged,
                $"{name}: the blocks differ from what 'orebound-tools generate-mine {name.Replace(".scene.json", "", StringComparison.Ordinal)} --seed {seed}' gives; run it again");
            mined += report.Mines.Sum(m => m.Layout.Blocks.Count);
        }

        // Guards against a check that looked at nothing: if no scene matched above, the loop would
        // pass with a total of 0.
        Assert.True(mined >= 2000, $"the levels hold {mined} generated blocks");
    }
}

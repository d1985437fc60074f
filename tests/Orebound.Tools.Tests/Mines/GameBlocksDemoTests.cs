/*
 * Generates a large mine from the game's real content and then plays it, to show that the
 * generator's output is a level the engine accepts. The constructor copies the content folder to a
 * temporary one, adds the Quarry scene and makes it the only listed scene; the test then generates
 * into that copy, checks the layout, loads the result into a TestWorld and runs it. Dispose
 * removes the copy.
 */
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Diagnostics;
using Orebound.Tools.Mines;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>
/// The generator on the game's own content: a quarry of thousands of the game's blocks (Fixtures/Demo), which
/// the game then loads and runs like any level.
/// </summary>
public sealed class GameBlocksDemoTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ob-quarry-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Works on a copy because generation writes into the scene file, which must not happen in the
    /// repository's own content.
    /// </summary>
    public GameBlocksDemoTests()
    {
        var content = ContentLoader.FindFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the repository's content folder was not found");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // File.Copy does not create folders, so this relies on the loop above having made the
        // scenes folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Demo", "Quarry.scene.json"), Path.Combine(_root, "scenes", "Quarry.scene.json"));
        // Replaces the copied scene list, so that index 0, which the test loads, is the quarry.
        File.WriteAllText(Path.Combine(_root, ContentLibrary.SceneListFile), "{ \"scenes\": [ \"Quarry\" ] }");
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so an IOException
        // here only leaves the folder behind.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_quarry_of_thousands_of_the_games_blocks_is_generated_and_runs_as_a_level()
    {
        var report = MineSceneGeneration.Run(new GenerateMineRequest("Quarry", _root));

        var layout = report.Mines.Single().Layout;
        Assert.InRange(layout.Blocks.Count, 2500, 3744);
        var kinds = layout.CountsByTemplate().ToDictionary(c => c.Template, c => c.Count);
        Assert.True(kinds["GoldBlock"] > 100 && kinds["Bomb"] > 20 && kinds["StoneBlock"] > kinds["GoldBlock"], string.Join(", ", kinds));
        Assert.True(layout.KeptClear > 100, $"{layout.KeptClear} cells kept clear for the walkway");
        Assert.Empty(ContentCheck.Run(_root, SceneLocator.GameTypes));

        using var test = new TestWorld();
        ContentLoader.Load(test.World, _root, SceneLocator.GameTypes);
        var scene = test.World.Scenes.LoadScene(0);
        // Sixty frames of 1/60 s are one second of play, enough for start-up and per-frame code to
        // run before the blocks are counted.
        test.RunFrames(60, 1f / 60f);

        var entities = new List<MineableEntity>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(entities);
        }
        // Equal counts show that each block of the layout became one mineable entity and that none
        // was lost while the level ran.
        Assert.Equal(layout.Blocks.Count, entities.Count);
        Assert.All(entities, e => Assert.True(e.SceneObject.ActiveInHierarchy));
        // Nothing stands on the walkway (x from -1.5 to 1.5 in the world).
        Assert.DoesNotContain(entities, e => MathF.Abs(e.Transform.Position.X) < 1.4f);
        Assert.DoesNotContain(test.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

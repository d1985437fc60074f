/*
 * Runs the shipped content through the content checker, through a short spell of play in each
 * level, and through an allocation count on the first level. The tests share no world: those that
 * need one build and dispose their own, and only the folder lookup and the type list are common to
 * the first class.
 */
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>The game's own content folder, loaded with the game's types, as the program loads it.</summary>
public sealed class RepositoryContentTests
{
    private static readonly ContentTypes GameTypes = ContentTypes.FromAssemblies(new[]
    {
        typeof(global::Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly,
    });

    /// <summary>
    /// Searches from the test's output folder and throws when nothing is found, so a missing folder
    /// fails with a clear message and not with a null further on.
    /// </summary>
    private static string Root => ContentLoader.FindFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the repository's content folder was not found");

    [Fact]
    public void The_repository_content_is_clean()
    {
        var errors = ContentCheck.Run(Root, GameTypes);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Every_level_loads_and_runs_a_few_seconds_without_an_error()
    {
        // One world goes through the levels in turn, 180 frames or three seconds each. The log is
        // read only at the end, so an error raised while leaving a level for the next counts as
        // well.
        using var t = new TestWorld();
        ContentLoader.Load(t.World, Root, GameTypes);
        for (var level = 0; level < t.World.Scenes.SceneCount; level++)
        {
            t.World.Scenes.LoadScene(level);
            t.World.RunFrames(180, 1f / 60f);
        }
        Assert.DoesNotContain(t.World.Log.Entries, e => e.Level == Orebound.Engine.Diagnostics.LogLevel.Error);
    }
}

/// <summary>
/// Lets the level settle for two seconds, dismisses the title card, then averages the memory
/// allocated over ten seconds in which nobody plays.
/// </summary>
public sealed class FirstLevelFrameTests
{
    [Fact]
    public void A_frame_of_the_first_level_at_rest_allocates_nothing()
    {
        using var t = new TestWorld();
        var root = ContentLoader.FindFolder(AppContext.BaseDirectory)!;
        ContentLoader.Load(t.World, root, ContentTypes.FromAssemblies(new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly, typeof(World).Assembly }));
        t.World.App.Start(0, new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly });
        t.World.RunFrames(120, 1f / 60f);
        // The level's title card goes at the player's first press; its going is said in the log once.
        t.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Loading Screen").GetComponent<global::Game.GuideSystem.LevelTitleCard>()!.Dismiss();

        // Read only after the card is dismissed, to keep that one-time work out of the count. The
        // counter covers this thread alone, so tests on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.World.RunFrames(600, 1f / 60f);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.True(perFrame == 0, $"{perFrame:F1} bytes per frame");
    }
}

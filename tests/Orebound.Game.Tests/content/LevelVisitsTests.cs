using Game.ItemSystem;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// The repository's levels played round and round in one run: nothing the game keeps across levels grows with the
/// visits (the registries of blocks and items, the shared assets' listeners, the save's records), so the memory a run
/// takes stays flat however long it is played.
/// </summary>
public sealed class LevelVisitsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private (int Blocks, int Items, int Registered, int Listeners) Kept()
    {
        var listeners = _t.World.Assets.All.SelectMany(asset => asset.GetType()
                .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
                .Select(f => f.GetValue(asset)).OfType<SceneEventBase>())
            .Sum(e => e.ListenerCount);
        return (MineableEntity.ColliderAssociation.Count, Pickable.ColliderAssociation.Count, SaveManager.Instanse!.DirtyObjects.Count, listeners);
    }

    private void Round()
    {
        for (var level = 0; level < _t.World.Scenes.SceneCount; level++)
        {
            _t.World.Scenes.LoadScene(level);
            _t.World.RunFrames(10, 1f / 60f);
        }
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Levels_played_again_and_again_keep_nothing_of_the_visits_before()
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!,
            ContentTypes.FromAssemblies(new[] { typeof(SaveManager).Assembly, typeof(World).Assembly }));
        _t.World.App.Start(0, Support.GameStart.HookAssemblies);
        Round();
        Round();
        var kept = Kept();
        var memory = Memory();

        for (var i = 0; i < 5; i++)
        {
            Round();
        }

        var now = Kept();
        Assert.Equal((kept.Blocks, kept.Items, kept.Registered), (now.Blocks, now.Items, now.Registered));
        // Listeners of a level left are dropped when the list would grow, so there are never many more than one level's.
        Assert.True(now.Listeners <= 2 * kept.Listeners, $"{now.Listeners} listeners on shared assets, {kept.Listeners} before");
        var grown = (Memory() - memory) / 1_000_000.0;
        Assert.True(grown < 8, $"{grown:F1} MB more after five more rounds of the levels");
    }
}

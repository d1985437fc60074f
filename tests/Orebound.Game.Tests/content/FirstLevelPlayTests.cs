using System.Numerics;
using Game.BuildingSystem;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// The repository's first level played through headless: the buildings are built, an upgrade bought, stone sold,
/// the exit taken into the second level with what was carried, and a restart resumes there.
/// </summary>
public sealed class FirstLevelPlayTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private void StartGame()
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(0, Hooks);
        _t.World.RunFrames(2, 1f / 60f);
    }

    private SceneObject Root(string name) => _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    private PickableStorage Storage(string name) => _t.World.Assets.OfType<PickableStorage>().Single(s => s.Name == name);

    /// <summary>Puts the miner down at <paramref name="place"/>'s position and lets <paramref name="seconds"/> pass.</summary>
    private void StandAt(string place, float seconds, Vector3 offset = default)
    {
        var miner = _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));
        miner.Transform.Position = Root(place).Transform.Position + offset;
        _t.World.RunFrames((int)(seconds * 60), 1f / 60f);
    }

    private void Leave() => StandAt("Camera Rig", 0.2f, new Vector3(0, 0, 0.5f));

    [Fact]
    public void Both_buildings_an_upgrade_and_a_sale_open_the_exit_into_level_two_where_a_restart_resumes()
    {
        StartGame();
        var stones = Storage("Stones");
        var golds = Storage("Golds");
        stones.AddResorse(stones.Members[0], 200, null);
        golds.AddResorse(golds.Members[0], 80, null);

        StandAt("Workshop", 4f);
        Leave();
        StandAt("Watchtower", 3f);
        Leave();
        // Each stands at its last stage, the finished building.
        Assert.Equal(2, Root("Workshop").GetComponent<ManagerStagesBuilding>()!._Data.currentStageBuilding);
        Assert.Equal(2, Root("Watchtower").GetComponent<ManagerStagesBuilding>()!._Data.currentStageBuilding);
        Assert.Equal(2, Root("Exit Gate").GetComponent<ManagerStagesBuilding>()!._Data.currentStageBuilding);
        Assert.True(Root("Exit Gate").Transform.Find("Open")!.SceneObject.ActiveSelf);
        Assert.Equal(200 - 75, stones.Amount); // 25 and 50 asked, taken three at a time but never more than is missing
        Assert.Equal(80 - 45, golds.Amount); // 15 and 30 asked

        var collector = _t.World.Assets.OfType<PickableColectorConfig>().Single();
        StandAt("Upgrade Station", 0.5f);
        Leave();
        Assert.Equal(96, collector.Limit);
        Assert.Equal(95, stones.Amount);

        StandAt("Trading Post", 0.35f, new Vector3(0, 0, -0.6f));
        Leave();
        Assert.True(golds.Amount > 45, $"stone was sold for gold: {golds.Amount}");
        Assert.Equal(130, stones.Amount + golds.Amount); // one gold a stone

        var carried = (stones.Amount, golds.Amount);
        StandAt("Exit Gate", 0.2f, new Vector3(0, 0, -0.3f));
        // The next level is read in the background: frames go on until it is there.
        for (var i = 0; i < 2000 && _t.World.Scenes.ActiveScene.Name != "Level2"; i++)
        {
            _t.World.RunFrame(1f / 60f);
            _t.World.Jobs.WaitForAll(TimeSpan.FromSeconds(10));
        }
        Assert.Equal("Level2", _t.World.Scenes.ActiveScene.Name);
        Assert.Contains(_t.Log, l => l.StartsWith("Level exit: loading scene 1", StringComparison.Ordinal));
        Assert.Equal(carried, (stones.Amount, golds.Amount));
        Assert.Equal(96, collector.Limit);
        _t.World.App.Pause();

        _t.Restart();
        StartGame();
        for (var i = 0; i < 2000 && _t.World.Scenes.ActiveScene.Name != "Level2"; i++)
        {
            _t.World.RunFrame(1f / 60f);
            _t.World.Jobs.WaitForAll(TimeSpan.FromSeconds(10));
        }
        _t.World.RunFrames(5, 1f / 60f);
        Assert.Equal("Level2", _t.World.Scenes.ActiveScene.Name);
        Assert.Contains("JUMP TO LAST SCENE", _t.Log);
        Assert.Equal(carried, (Storage("Stones").Amount, Storage("Golds").Amount));
        Assert.Equal(96, _t.World.Assets.OfType<PickableColectorConfig>().Single().Limit);
        Assert.Empty(_t.ErrorLines());
    }
}

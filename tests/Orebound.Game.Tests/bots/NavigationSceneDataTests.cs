/*
 * Writes a small content folder with one level in it, then checks that the navigation values typed
 * in its JSON reach the running objects. xUnit makes a new instance for each test, so the
 * constructor lays the files down afresh each time. One test loads the level and lets the raider
 * walk; the other only hands the folder to ContentCheck. The asserted numbers are those of the
 * JSON, so the two must change together.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine.Content;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>The navigation pieces as a level file describes them: the agent type, the refresher, obstacles and an agent.</summary>
public sealed class NavigationSceneDataTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _content;

    public NavigationSceneDataTests()
    {
        _content = Path.Combine(_t.DataRoot, "content");
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "assets"));
        File.WriteAllText(Path.Combine(_content, "scenes.json"), """{ "scenes": [ "Level" ] }""");
        // The level's layer and BuildMask entries use these names. Bots stays out of the mask, so
        // the raider's own capsule is not on a layer the mesh is built from.
        File.WriteAllText(Path.Combine(_content, "layers.json"), """{ "layers": { "Default": 0, "Blocks": 9, "Ground": 13, "Bots": 12 } }""");
        // The id 2 joins three places: this asset, the refresher's SettingsId and the agent's
        // AgentTypeID.
        File.WriteAllText(Path.Combine(_content, "assets", "Raiders.asset.json"), """
            { "type": "NavMeshAgentType", "fields": { "AgentTypeID": 2, "AgentRadius": 0.4, "AgentHeight": 1.6, "AgentClimb": 0.3 } }
            """);
        // Costs go by position: index 2 holds 3, the area the rock is given through NavMeshArea.
        File.WriteAllText(Path.Combine(_content, "assets", "Costs.asset.json"), """
            { "type": "NavMeshAreaCosts", "fields": { "Costs": [ 1, 1, 3 ] } }
            """);
        // The floor's top lies at height 0 (centre -0.5, one unit thick). The rock spans z from -3
        // to 3 at x = 0, so it lies across the straight line from the raider at x = -5 to its goal
        // at x = 5.
        File.WriteAllText(Path.Combine(_content, "scenes", "Level.scene.json"), """
            { "objects": [
              { "name": "NavMesh", "components": [ { "type": "NavMeshRefresher", "fields": {
                  "BoundsCenter": [0, 0, 0], "BoundsSize": [60, 20, 60], "SettingsId": 2, "BuildMask": [ "Blocks", "Ground" ] } } ] },
              { "name": "Floor", "layer": "Ground", "transform": { "position": [0, -0.5, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "_Size": [30, 1, 30] } } ] },
              { "name": "Rock", "layer": "Blocks", "transform": { "position": [0, 0.5, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "_Size": [1, 1, 6] } },
                                { "type": "NavmeshDynamicObstacle", "fields": { "NavMeshArea": 2 } } ] },
              { "name": "Raider", "layer": "Bots", "transform": { "position": [-5, 0, 0] },
                "components": [ { "type": "NavAgent", "fields": {
                    "AgentTypeID": 2, "Speed": 5, "Acceleration": 20, "AngularSpeed": 360, "StoppingDistance": 0.5,
                    "Radius": 0.4, "AutoBraking": true, "SeparationWeight": 0.5 } },
                  { "type": "CapsuleCollider", "fields": { "_Radius": 0.4, "_Height": 1.6, "_Center": [0, 0.8, 0] } } ] }
            ] }
            """);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_level_file_configures_the_agent_type_the_refresher_the_obstacles_and_the_agents()
    {
        ContentLoader.Load(_t.World, _content);
        _t.World.Scenes.LoadScene(0);
        _t.World.RunFrame(1f / 60f);

        var refresher = NavMeshRefresher.Instance!;
        Assert.Equal(2, refresher.SettingsId);
        Assert.Equal(2, refresher.NavMeshData!.AgentTypeID);
        Assert.Equal(0.4f, refresher.NavMeshData.Settings.AgentRadius);
        Assert.Equal(3f, _t.World.Get<NavigationWorld>().GetAreaCost(2));
        var rock = refresher.Sources.Single(s => s.Component!.Name == "Rock");
        Assert.Equal(2, rock.Area);

        var raider = _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Raider").GetComponent<NavAgent>()!;
        Assert.Equal(5f, raider.Speed);
        Assert.True(raider.SetDestination(new Vector3(5f, 0f, 0f)));
        // 600 frames are 10 s, while ten units at speed 5 take about 2 s plus the detour. The
        // limit only ends the loop for a raider that never arrives, which the next assertion then
        // reports.
        for (var i = 0; i < 600 && !raider.HasArrived; i++)
        {
            _t.World.RunFrame(1f / 60f);
        }
        Assert.True(raider.HasArrived);
        Assert.InRange(Vector3.Distance(new Vector3(5f, 0f, 0f), raider.Transform.Position), 0.45f, 0.6f); // its stopping distance
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void The_content_check_accepts_the_level()
        => Assert.Empty(ContentCheck.Run(_content));
}

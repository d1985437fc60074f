/*
 * Plays small hand-written levels with the autopilot and judges it by what it leaves behind. Each
 * test joins JSON scene objects into one string, with Blocks supplying the rock, and hands it to
 * an AutopilotRun. It then runs frames and reads the player's level records, the building site's
 * stone count or the autopilot's log lines. One test covers the plain path from mining to the
 * exit; the other breaks a delivery halfway and expects it to be resumed.
 */
using System.Numerics;
using Game.BuildingSystem;
using Orebound.Autopilot;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The scripted player through the real host on small levels of the game's templates: mining, building and walking out, and getting over what goes wrong.</summary>
public class SmallLevelPlayTests
{
    // A house wanting 12 stone and then 12, whose last stage opens the gate (half open from the start).
    private const string HouseAndGate = """
        { "template": "House", "id": "house", "name": "House", "transform": { "position": [-6, 0, -6] },
          "overrides": [
            { "path": "Stage0", "components": [ { "type": "StateConstruction", "fields": { "stoneNeed": 12 } } ] },
            { "path": "Stage1", "components": [ { "type": "StateConstruction", "fields": { "stoneNeed": 12, "ChooseStageBuilding": [
                { "target": { "object": "house", "component": "ManagerStagesBuilding" }, "call": "NextStage" },
                { "target": { "object": "gate", "component": "ManagerStagesBuilding" }, "call": "NextStage" } ] } } ] } ] },
        { "template": "ExitGate", "id": "gate", "name": "Gate", "transform": { "position": [6, 0, -8] },
          "components": [ { "type": "ManagerStagesBuilding", "fields": { "StartStage": 1 } } ] }
        """;

    /// <summary>
    /// Both ends are included, hence the + 1: Blocks(5, -3, 3) gives seven blocks at x = -3 to 3, z
    /// = 5. The result has no comma at either end, so callers add the one that joins it to the
    /// other objects.
    /// </summary>
    private static string Blocks(int z, int from, int to)
        => string.Join(",", Enumerable.Range(from, to - from + 1).Select(x => $$"""{ "template": "StoneBlock", "name": "Stone {{x}}", "transform": { "position": [{{x}}, 0, {{z}}] } }"""));

    /// <summary>
    /// Finds the house by its name, not its id, because the second test's house has no id. The
    /// stage is an index into the house's stages, so 0 is the first one built.
    /// </summary>
    private static StateConstruction Site(AutopilotRun run, int stage)
    {
        var all = new List<SceneObject>();
        run.World.Scenes.ActiveScene.GetAllObjects(all);
        return all.First(o => o.Name == "House").GetComponent<ManagerStagesBuilding>()!.stages[stage].GetComponent<StateConstruction>()!;
    }

    [Fact]
    public void A_small_level_is_mined_built_and_left_through_its_exit()
    {
        using var run = new AutopilotRun(new AutopilotSettings { Levels = 1 }, smallLevel: HouseAndGate + "," + Blocks(5, -3, 3));

        run.Play(60 * 60 * 5);

        // A stop request shows that the player ended the run itself, not that the frames ran out.
        // On failure the autopilot's log becomes the message.
        Assert.True(run.Player.StopRequest != null, string.Join("\n", run.AutopilotLines));
        var level = Assert.Single(run.Player.Levels);
        Assert.True(level.Finished, level.ToString());
        Assert.InRange(level.Seconds, 5, 180);
        Assert.Contains(run.AutopilotLines, l => l.StartsWith("autopilot: delivering", StringComparison.Ordinal));
        Assert.Contains(run.AutopilotLines, l => l.StartsWith("autopilot: walking into the exit 'Gate'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_site_that_stops_taking_when_a_bot_walks_out_of_it_is_walked_into_again()
    {
        // All the house wants is carried from the start, so the first errand is the delivery.
        using var run = new AutopilotRun(new AutopilotSettings { Levels = 1 }, smallLevel: """
            { "template": "House", "name": "House", "transform": { "position": [-4, 0, 4] },
              "overrides": [
                { "path": "Stage0", "components": [ { "type": "StateConstruction", "fields": { "stoneNeed": 45 } } ] },
                { "path": "Stage1", "components": [ { "type": "StateConstruction", "fields": { "stoneNeed": 1 } } ] } ] }
            """ + "," + Blocks(-6, -2, 2));
        var stones = run.World.Assets.OfType<Game.ItemSystem.PickableStorage>().Single(s => s.Name == "Stones");
        run.Frames(2);
        // 46 stones cover both stages, 45 + 1, so no mining is needed to finish the house.
        stones.AddResorse(stones.Members[0], 46, null);
        var site = Site(run, 0);
        // Stops at the first stone delivered, so that the bot arrives while most of the 45 are
        // still owed; 600 frames is the limit if no delivery starts.
        for (var i = 0; i < 600 && site._Data.stoneInBuild == 0; i++)
        {
            run.Frames(1);
        }
        Assert.True(site._Data.stoneInBuild > 0, string.Join("\n", run.AutopilotLines));

        // A bot walks through the site and out of it: the site stops taking while the miner stands there.
        var bot = new SceneObject("Bot") { Tag = "Bot", Layer = 12 };
        bot.AddComponent(new SphereCollider { Radius = 0.3f });
        bot.AddComponent<Body>();
        bot.Transform.Position = site.Transform.Position + new Vector3(0f, 0.5f, 0f);
        run.World.Scenes.ActiveScene.Add(bot);
        // The bot must spend frames inside the site before it is moved off, or there would be no
        // entering and leaving to notice.
        run.Frames(2);
        bot.Transform.Position = new Vector3(15f, 0.5f, 15f);
        run.Frames(3);
        var stalled = site._Data.stoneInBuild;
        // An unchanged count over 30 frames is what shows the stall. A full site would also stand
        // still, which is why the count must be under 45 as well.
        run.Frames(30);
        Assert.Equal(stalled, site._Data.stoneInBuild);
        Assert.True(stalled < 45, "the bot left before the site was done");

        run.Frames(60 * 6);

        Assert.False(site.needResourse, $"the site was finished: {site._Data.stoneInBuild}/45\n{string.Join("\n", run.AutopilotLines)}");
        // Both ends are matched on the same line, so giving up a delivery for another reason does
        // not pass. Together with the finished site, this shows the errand was dropped and then
        // taken up again.
        Assert.Contains(run.AutopilotLines, l => l.StartsWith("autopilot: gave up delivering", StringComparison.Ordinal) && l.EndsWith("nothing came of standing there", StringComparison.Ordinal));
    }
}

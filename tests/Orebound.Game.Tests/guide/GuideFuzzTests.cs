using System.Numerics;
using Game.AdsSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Game.Tests.guide;

/// <summary>
/// Generated damage to a level's guide, title card, bag meter and rewarded pad as scene data writes them. The property:
/// the content check never stops inside and every fault is one line naming its file; a scene the loader takes (it checks
/// types, not rules) plays with the miner walked to every place without a fault of those pieces reaching the log,
/// whatever their words, goals and references say (the clean scene plays without any error at all).
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class GuideFuzzTests
{
    private const int QuickCases = 60;
    private const string File = "scenes/Guided.scene.json";

    // A small guided level: a rock, a building of two sites opening the gate, a station, a trading post, a pad, the screen.
    private const string Scene = """
        { "objects": [
          { "name": "SaveManager", "components": [ { "type": "SaveManager" } ] },
          { "template": "FuzzPooler", "name": "Pooler" },
          { "name": "Floor", "layer": "Ground", "transform": { "position": [0, -0.5, 0] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [40, 1, 40] } } ] },
          { "template": "Miner", "id": "miner" },
          { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 9, -7], "rotation": [50, 0, 0] }, "components": [ { "type": "Camera" } ] },
          { "template": "StoneBlock", "name": "Stone", "transform": { "position": [0, 0, 4] } },
          { "template": "GoldBlock", "name": "Gold", "transform": { "position": [2, 0, 5] } },
          { "template": "House", "id": "workshop", "name": "Workshop", "transform": { "position": [-6, 0, -8] },
            "components": [ { "type": "ManagerStagesBuilding", "fields": { "ID": "71111111-2222-4333-8444-000000000001" } } ],
            "overrides": [
              { "path": "Stage0", "components": [ { "type": "StateConstruction", "fields": { "ID": "71111111-2222-4333-8444-000000000002", "stoneNeed": 6 } } ] },
              { "path": "Stage1", "components": [ { "type": "StateConstruction", "fields": { "ID": "71111111-2222-4333-8444-000000000003", "stoneNeed": 9,
                  "ChooseStageBuilding": [
                    { "target": { "object": "workshop", "component": "ManagerStagesBuilding" }, "call": "NextStage" },
                    { "target": { "object": "exitGate", "component": "ManagerStagesBuilding" }, "call": "NextStage" }
                  ] } } ] }
            ] },
          { "template": "UpgradeStation", "name": "Upgrade Station", "transform": { "position": [9, 0, 6] },
            "components": [ { "type": "ImprovementList", "fields": { "Upgrades": [ "BagTrack" ], "ID": "71111111-2222-4333-8444-000000000004" } } ] },
          { "template": "Shop", "name": "Trading Post", "transform": { "position": [-10, 0, 8] } },
          { "template": "ExitGate", "id": "exitGate", "name": "Exit Gate", "transform": { "position": [0, 0, -14.5] },
            "components": [ { "type": "ManagerStagesBuilding", "fields": { "ID": "71111111-2222-4333-8444-000000000005" } } ] },
          { "template": "RewardPad", "name": "Reward Pad", "transform": { "position": [6, 0, -3] },
            "components": [ { "type": "AdsBuyStuff", "fields": { "Item": "Gold", "Count": 5, "RewardFormat": "+{0} gold", "LabelFormat": "Watch: {0}", "RestSeconds": 0.5 } } ] },
          { "template": "LoadingScreen", "name": "Loading Screen",
            "components": [ { "type": "LevelTitleCard", "fields": { "Title": "A guided yard", "Line": "Carry stone to the house\nto open the gate", "MinSeconds": 0.2, "MostSeconds": 0.5 } } ] },
          { "name": "HUD", "components": [ { "type": "Canvas", "fields": { "ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5 } }, { "type": "RectTransform" } ],
            "children": [
              { "template": "ObjectiveLine", "name": "Objective" },
              { "template": "BagMeter", "name": "Bag Meter" },
              { "template": "GoalMarker", "name": "Goal Marker" },
              { "template": "GatePopup", "name": "Gate Popup" }
            ] },
          { "name": "Guide", "components": [
              { "type": "LevelGuide", "id": "guide", "fields": {
                  "Miner": { "object": "miner" }, "CollectorConfig": "CollectorConfig", "Storages": [ "Stones", "Golds" ], "RockMask": [ "Blocks" ],
                  "Line": { "object": "HUD/Objective/Text", "component": "Text" }, "Panel": { "object": "HUD/Objective" },
                  "FullText": "Bag full", "RockSeconds": 0.5, "BackstopSeconds": 1,
                  "Goals": [
                    { "Kind": "Exit", "Text": "Walk out", "Exit": { "object": "exitGate/Open", "component": "SceneLoadManager" },
                      "ReachedEvent": [ { "target": { "object": "HUD/Gate Popup" }, "call": "SetActive", "arg": true } ] },
                    { "Kind": "Trade", "Text": "Sell stone", "Shop": { "object": "Trading Post", "component": "Shop" } },
                    { "Kind": "Build", "Text": "Build it: {0}/{1}", "Building": { "object": "workshop", "component": "ManagerStagesBuilding" } },
                    { "Kind": "Upgrade", "Text": "Buy {0}", "Station": { "object": "Upgrade Station", "component": "ImprovementList" } }
                  ] } },
              { "type": "GoalPointer", "fields": { "Guide": { "component": "guide" }, "Miner": { "object": "miner" }, "Arrow": { "object": "Goal Arrow" },
                  "Marker": { "object": "HUD/Goal Marker", "component": "RectTransform" }, "MarkerLabel": { "object": "HUD/Goal Marker/Label", "component": "Text" } } }
          ] },
          { "template": "GoalArrow", "name": "Goal Arrow" }
        ] }
        """;

    // The pieces this fuzzer is about: a fault's trace naming one of them is theirs.
    private static readonly string[] Pieces = { "Game.GuideSystem.", "Game.HudSystem.BagMeter", "AdsRewardButton", "AdsBuyStuff", "RestRing", "PadRules", "TextFormat", "CarryLimitBadge" };

    // The item pools, kept out of the damaged file: what the pooler does with a bad count is not this fuzzer's matter.
    private const string Pooler = """
        { "components": [ { "type": "Pooler", "fields": {
            "PoolingSections": [
              { "Name": "Stone", "Prefab": { "template": "StoneItem", "component": "Pickable" }, "count": 20 },
              { "Name": "Gold", "Prefab": { "template": "GoldItem", "component": "Pickable" }, "count": 10 }
            ],
            "EffectsPool": [ "StoneHits", "GoldHits" ] } } ] }
        """;

    private static readonly Vector3[] Walk =
    {
        new(0, 0, 2), new(-6, 0, -8), new(0, 0, 0), new(9, 0, 6), new(-10, 0, 8), new(6, 0, -3), new(0, 0, -14.5f), new(0, 0, 0),
    };

    private static ContentCopy GuidedContent()
    {
        var content = new ContentCopy();
        foreach (var level in new[] { "Level1", "Level2", "Level3" })
        {
            System.IO.File.Delete(Path.Combine(content.Root, "scenes", level + ".scene.json"));
        }
        content.Write("scenes.json", "{ \"scenes\": [ \"Guided\" ] }");
        content.Write(File, Scene);
        content.Write("templates/FuzzPooler.template.json", Pooler);
        return content;
    }

    [Fact]
    public void Damaged_guide_card_meter_and_pad_data_is_refused_in_one_line_or_plays_without_a_fault()
    {
        using var content = GuidedContent();
        Assert.Empty(content.Check());
        Assert.Empty(Play(content.Root, expectClean: true));

        FuzzRun.Cases("guide scene data", QuickCases, (n, random) =>
        {
            content.Write(File, Mutations.Json(Scene, random));
            var errors = content.Check();
            foreach (var e in errors)
            {
                var line = e.ToString();
                Assert.DoesNotContain("could not be checked", line, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', line);
                Assert.False(e.File.Length == 0 || e.Message.Length == 0, $"a fault without a file or a message: {line}");
            }
            var faults = Play(content.Root, expectClean: errors.Count == 0);
            // A piece may say in one line what it cannot do with its data; it never fails with a trace.
            Assert.DoesNotContain(faults, f => f.Contains("   at ", StringComparison.Ordinal) && Pieces.Any(p => f.Contains(p, StringComparison.Ordinal)));
        });
    }

    // Loads the folder and its scene as the game would and walks the miner round; the errors it logged.
    private static List<string> Play(string root, bool expectClean)
    {
        using var test = new TestWorld();
        KelvaneManager.Start(KelvaneSettings.Instant);
        try
        {
            ContentLoader.Load(test.World, root, ContentCopy.GameTypes);
            test.World.App.Start(0, new[] { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly });
        }
        catch (ContentException e)
        {
            Assert.False(expectClean, $"the load refused what the check passed: {e.Message}");
            return new List<string>();
        }
        test.World.RunFrames(2, 1f / 60f);
        var miner = test.World.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.CompareTag("Player"));
        foreach (var place in Walk)
        {
            if (miner != null && !miner.IsDestroyed)
            {
                miner.Transform.Position = place;
            }
            test.World.RunFrames(40, 1f / 60f);
        }
        return test.ErrorLines().ToList();
    }
}

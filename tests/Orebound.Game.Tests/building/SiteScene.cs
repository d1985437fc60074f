/*
 * Builds the house that the construction and stage tests share and keeps its parts at hand for
 * them. A fixture calls Populate while it fills its scene; a site that completes first moves the
 * building on and then notes its stage in Completed. A repeated Populate replaces the building,
 * sites and labels but keeps the Completed list, so a test clears that itself.
 */
using System.Numerics;
using Game.BuildingSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Game.Tests.items;

namespace Orebound.Game.Tests.building;

/// <summary>
/// A building of three stages at the origin, each stage a construction site taking stone from the fixture's
/// storage; each site's completion moves the building on, as the scene data binds it.
/// </summary>
public sealed class SiteScene
{
    /// <summary>
    /// Fixed, like the site IDs, so that a house populated again after a restart gets its saved
    /// records back.
    /// </summary>
    public const string BuildingId = "a1000000-0000-4000-8000-000000000000";

    public ManagerStagesBuilding Building { get; private set; } = null!;
    public StateConstruction[] Sites { get; private set; } = Array.Empty<StateConstruction>();
    public Text[] Labels { get; private set; } = Array.Empty<Text>();
    public List<string> Completed { get; } = new();

    /// <param name="needs">Each stage's need.</param>
    /// <param name="delivered">Each stage's starting count (scene data).</param>
    public void Populate(ItemsFixture f, Scene scene, int[] needs, int[]? delivered = null)
    {
        var root = new SceneObject("House");
        Building = root.AddComponent<ManagerStagesBuilding>();
        Building.ID = BuildingId;
        Sites = new StateConstruction[needs.Length];
        Labels = new Text[needs.Length];
        var stages = new SceneObject[needs.Length];
        for (var i = 0; i < needs.Length; i++)
        {
            var stage = TestWorld.Child(root, $"Stage{i}");
            stage.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
            var label = TestWorld.Child(stage, "Label").AddComponent<Text>();
            var icon = TestWorld.Child(stage, "Icon").AddComponent<Image>();
            var site = new StateConstruction
            {
                Storage = f.Storage,
                stoneNeed = needs[i],
                text = label,
                iconResourceNow = icon,
                ID = $"a100000{i + 1}-0000-4000-8000-000000000000",
            };
            // Set before the site is attached, so that its label starts from this count. Without a
            // delivered array the count is 0; with one, it needs an entry for each stage.
            site._Data.stoneInBuild = delivered?[i] ?? 0;
            // A lambda captures the loop variable itself, so without this copy each listener would
            // report the value left after the loop.
            var index = i;
            site.ChooseStageBuilding.Calls.Add(new PersistentCall(Building, nameof(ManagerStagesBuilding.NextStage)));
            site.ChooseStageBuilding.AddListener(() => Completed.Add($"stage {index}"));
            stage.AddComponent(site);
            Sites[i] = site;
            Labels[i] = label;
            stages[i] = stage;
        }
        // The building needs its full list before the root enters the scene, where the start stage
        // is shown.
        Building.stages = stages;
        scene.Add(root);
    }

    public int ShownStage()
    {
        var shown = Building.stages.Select((s, i) => (s, i)).Where(p => p.s.ActiveSelf).Select(p => p.i).ToArray();
        // Insists on exactly one active stage, so a test that asks for the number also proves that
        // the others are hidden.
        return shown.Length == 1 ? shown[0] : throw new InvalidOperationException($"stages shown: {string.Join(",", shown)}");
    }
}

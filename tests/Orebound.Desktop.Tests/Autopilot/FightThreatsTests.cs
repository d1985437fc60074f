/*
 * Checks what FightThreats reads from a level and which towers it counts as the miner's allies.
 * Fighter, Spring and Tower write JSON objects that PlanScene turns into a scene, and Read is then
 * called on its view, so no scripted player takes part. The theory at the end needs no scene: it
 * passes sides built in memory straight to FightsFor.
 */
using System.Numerics;
using Game.AISystem;
using Game.BuildingSystem;
using Orebound.Autopilot;
using Orebound.Engine;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>What the scripted player reads of a fight: on small levels of the game's templates and sides.</summary>
public class FightThreatsTests
{
    /// <summary>A standing fighter of <paramref name="side"/> (no bot: it only has to be there).</summary>
    private static string Fighter(string name, string side, float x, float z, bool active = true) => $$"""
        { "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "transform": { "position": [{{x}}, 0, {{z}}] }, "components": [
            { "type": "Targetable", "fields": { "fraction": "{{side}}" } },
            { "type": "Alive", "fields": { "Config": "RaiderKind" } } ] }
        """;

    /// <summary>
    /// The side goes into FriendlyFraction and decides whom the spring serves; the trigger box is
    /// the collider a reading hands back as Healing.
    /// </summary>
    private static string Spring(string name, string side, float x, float z) => $$"""
        { "name": "{{name}}", "transform": { "position": [{{x}}, 0, {{z}}] }, "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "_Center": [0, 1, 0], "_Size": [3, 2, 3] } },
            { "type": "SaveArea", "fields": { "FriendlyFraction": "{{side}}" } } ] }
        """;

    /// <summary>
    /// The TowerAim entry gives the templated tower its side, so one template serves for friend and
    /// foe.
    /// </summary>
    private static string Tower(string name, string side, float x, float z) => $$"""
        { "template": "CannonTower", "name": "{{name}}", "transform": { "position": [{{x}}, 0, {{z}}] },
          "components": [ { "type": "TowerAim", "fields": { "fraction": "{{side}}" } } ] }
        """;

    [Fact]
    public void It_reads_the_miners_health_the_nearest_raider_in_play_its_own_sides_spring_and_the_nearest_tower_fighting_for_it()
    {
        // Nearer objects stand in as wrong answers. Measured from the origin, the guard and the
        // inactive raider are closer than Raider Near, the guards' spring is at 3 against 8 for
        // the miners', and the raiders' tower is at about 3.6 against 8.5 for Guard Tower.
        using var scene = new PlanScene(string.Join(",",
            Fighter("Raider Near", "Raiders", 3, 3), Fighter("Raider Far", "Raiders", 10, 10),
            Fighter("Raider Pooled", "Raiders", 1, 1, active: false), Fighter("Guard", "Guards", 0.5f, 0.5f),
            Spring("Guards' Spring", "Guards", -3, 0), Spring("Miners' Spring", "Miners", -8, 0),
            Tower("Raiders' Tower", "Raiders", 2, -3), Tower("Far Guard Tower", "Guards", 12, -12), Tower("Guard Tower", "Guards", 6, -6)),
            minerComponents: SmallLevel.Fighter);
        // 30 of 100 hit points are taken, which gives the share of 0.7 expected below.
        scene.View.Miner!.GetComponent<Alive>()!.TakeDamage(30);
        var reader = new FightThreats();

        var threats = reader.Read(scene.View, scene.Miner);

        Assert.Equal(0.7f, threats.Health, 3);
        Assert.Equal(new Vector3(3, 0, 3), threats.Enemy);
        Assert.Same(scene.Find("Miners' Spring").GetComponent<Orebound.Engine.Physics.BoxCollider>(), threats.Healing);
        Assert.Equal(new Vector3(6, 0, -6), threats.Shelter);

        // The near raider falls (leaves play), the miners' spring dries up: the next nearest, no zone.
        scene.Find("Raider Near").SetActive(false);
        // The guards' spring stays in play, so a null Healing also shows that another side's
        // spring is not taken as a substitute.
        scene.Find("Miners' Spring").SetActive(false);
        // The same reader is used again, so an answer remembered from the first reading would fail
        // here.
        threats = reader.Read(scene.View, scene.Miner);
        Assert.Equal(new Vector3(10, 0, 10), threats.Enemy);
        Assert.Null(threats.Healing);
    }

    [Fact]
    public void A_miner_that_is_no_fighter_reads_as_whole_with_nothing_about()
    {
        // No minerComponents are given, so the miner is no fighter. A raider and a miners' spring
        // stand close by, yet the reading must equal Threats.None.
        using var scene = new PlanScene(string.Join(",", Fighter("Raider", "Raiders", 2, 2), Spring("Spring", "Miners", -3, 0)));

        Assert.Equal(Threats.None, new FightThreats().Read(scene.View, scene.Miner));
    }

    /// <summary>
    /// Each text must match an arm of the switch in the test; any other falls to the last arm and
    /// tests a tower of no side.
    /// </summary>
    public static TheoryData<string, bool> Towers => new()
    {
        { "of the miner's own side", true },
        { "of a side that fights the miner's enemies", true },
        { "of the enemy", false },
        { "of a side that fights nobody", false },
        { "of a side that fights the miner's enemies and the miner", false },
        { "of no side", false },
    };

    [Theory]
    [MemberData(nameof(Towers))]
    public void A_tower_fights_for_the_miner_when_it_shoots_at_the_miners_enemies_and_not_at_the_miner(string tower, bool fightsFor)
    {
        var raiders = new Fraction { Name = "Raiders" };
        var miners = new Fraction { Name = "Miners", Enemies = { raiders } };
        var guards = new Fraction { Name = "Guards", Enemies = { raiders } };
        // The raiders' enemies are added last because the sides refer to each other: miners and
        // guards need the raiders to exist first.
        raiders.Enemies.AddRange(new[] { guards, miners });
        // The guards pass because their enemies include the raiders and not the miners. The
        // bandits list both and so must fail, and the hermits list nobody and share no enemy with
        // the miners.
        Fraction? side = tower switch
        {
            "of the miner's own side" => miners,
            "of a side that fights the miner's enemies" => guards,
            "of the enemy" => raiders,
            "of a side that fights nobody" => new Fraction { Name = "Hermits" },
            "of a side that fights the miner's enemies and the miner" => new Fraction { Name = "Bandits", Enemies = { raiders, miners } },
            _ => null,
        };

        Assert.Equal(fightsFor, FightThreats.FightsFor(new TowerAim { fraction = side }, miners));
    }
}

/*
 * Plays small levels frame by frame through AutopilotRun and judges the miner by where it stands
 * and by what the autopilot logs. The levels are JSON text joined from Blocks, Spring and the
 * raider and tower of the second test. Each run gets a few frames before MinerAlive is asked for,
 * because it searches the active scene, and the miner is then hurt directly with TakeDamage.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Autopilot;
using Orebound.Engine;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The scripted player through the real host in a small fight: hurt, it heals at its side's spring; hurt with a raider close, it falls back to a tower.</summary>
public class FightPlayTests
{
    /// <summary>
    /// Both ends are included: Blocks(6, -3, 3) asks Range for 3 - (-3) + 1 = 7 numbers and lays
    /// blocks at x = -3 to 3 along z = 6.
    /// </summary>
    private static string Blocks(int z, int from, int to)
        => string.Join(",", Enumerable.Range(from, to - from + 1).Select(x => $$"""{ "template": "StoneBlock", "name": "Stone {{x}}", "transform": { "position": [{{x}}, 0, {{z}}] } }"""));

    private const string Spring = """
        { "name": "Spring", "transform": { "position": [-8, 0, -8] }, "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "_Center": [0, 1, 0], "_Size": [3, 2, 3] } },
            { "type": "SaveArea", "fields": { "FriendlyFraction": "Miners", "HealStrength": 4, "HealingDelay": 0.5 } } ] }
        """;

    /// <summary>
    /// A raider carries an Alive too, so the Player tag picks out the miner. Only root objects are
    /// searched, and First throws when none fits.
    /// </summary>
    private static Alive MinerAlive(AutopilotRun run)
        => run.World.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<Alive>()).First(a => a != null && a.SceneObject.CompareTag("Player"))!;

    private static Vector3 Miner(AutopilotRun run) => MinerAlive(run).Transform.Position;

    [Fact]
    public void Badly_hurt_it_heals_in_its_sides_spring_until_whole_and_then_mines_again()
    {
        using var run = new AutopilotRun(new AutopilotSettings { Levels = 1 }, smallLevel: Spring + "," + Blocks(6, -3, 3), minerComponents: SmallLevel.Fighter);
        run.Frames(60);
        var alive = MinerAlive(run);
        // Leaves 25 of 100 hit points, so reaching 95 takes real healing within the 40 s (2400
        // frames) of the loop.
        alive.TakeDamage(75);

        var inSpring = false;
        for (var i = 0; i < 60 * 40 && alive.CurrentHP < 95; i++)
        {
            run.Frames(1);
            // Remembers a visit in any frame; 1.5 is half the 3 m side of the spring's box.
            inSpring |= Places.Flat(Miner(run), new Vector3(-8, 0, -8)) < 1.5f;
        }

        var lines = string.Join("\n", run.AutopilotLines);
        Assert.True(alive.CurrentHP >= 95, $"healed to {alive.CurrentHP}\n{lines}");
        Assert.True(inSpring, lines);
        Assert.Contains("autopilot: hurt: healing at 'Spring'", lines, StringComparison.Ordinal);
        run.Frames(60 * 8);
        lines = string.Join("\n", run.AutopilotLines);
        // Searches only from the healing line on, since the miner may have mined before it was
        // hurt. The check above makes sure that IndexOf finds that line.
        Assert.Contains("autopilot: mining block", lines[lines.IndexOf("healing at", StringComparison.Ordinal)..], StringComparison.Ordinal);
        Assert.True(Places.Flat(Miner(run), new Vector3(-8, 0, -8)) > 3f, "it went back to the blocks");
    }

    [Fact]
    public void Hurt_with_a_raider_close_it_falls_back_to_a_tower_and_whole_it_does_not()
    {
        // A raider stands by the blocks; the guards' tower is across the yard.
        const string RaiderAndTower = """
            { "name": "Raider", "transform": { "position": [0, 0, 4] }, "components": [
                { "type": "Targetable", "fields": { "fraction": "Raiders" } }, { "type": "Alive", "fields": { "Config": "RaiderKind" } } ] },
            { "template": "CannonTower", "name": "Tower", "transform": { "position": [-9, 0, -9] } }
            """;
        var (hurtLines, nearestHurt) = TenSeconds(RaiderAndTower, damage: 45);
        // The same level with an unhurt miner is the control: it shows that the wound, not the
        // raider alone, causes the retreat.
        var (wholeLines, _) = TenSeconds(RaiderAndTower, damage: 0);

        Assert.Contains("autopilot: hurt with an enemy close: falling back to the tower at (", hurtLines, StringComparison.Ordinal);
        Assert.True(nearestHurt <= Planner.ShelterReach * 1.5f, $"came within {nearestHurt:F1} m of the tower\n{hurtLines}");
        Assert.DoesNotContain("falling back", wholeLines, StringComparison.Ordinal);
        Assert.Contains("autopilot: mining block", wholeLines, StringComparison.Ordinal);
    }

    /// <summary>Ten seconds of play with the miner <paramref name="damage"/> hit points down: the log, and how near the tower at (-9, -9) it came.</summary>
    private static (string Lines, float NearestToTower) TenSeconds(string objects, int damage)
    {
        using var run = new AutopilotRun(new AutopilotSettings { Levels = 1 }, smallLevel: objects + "," + Blocks(6, -3, 3), minerComponents: SmallLevel.Fighter);
        run.Frames(2);
        MinerAlive(run).TakeDamage(damage);
        var nearest = float.MaxValue;
        for (var i = 0; i < 60 * 10; i++)
        {
            run.Frames(1);
            // The least distance over all 600 frames is kept, because the miner may have left the
            // tower again by the end.
            nearest = MathF.Min(nearest, Places.Flat(Miner(run), new Vector3(-9, 0, -9)));
        }
        return (string.Join("\n", run.AutopilotLines), nearest);
    }
}

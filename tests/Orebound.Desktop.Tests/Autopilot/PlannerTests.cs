/*
 * Checks the planner's decisions by building a small level as scene text, asking for one goal and
 * looking at its kind, target and standing point. The string helpers give fragments of scene data
 * that a test joins with commas and hands to PlanScene, which starts the level, runs three frames,
 * reads the view and builds the map. Carried goods are set with Carry before Next is called, so no
 * mining or walking has to be played out. The wide level test works on a MapKeeper instead, where
 * a rebuild started by one call counts only after TakeIn has ticked it through.
 */
using System.Numerics;
using Game.BuildingSystem;
using Game.MineableSystem;
using Game.UpgradeSystem;
using Orebound.Autopilot;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The scripted player's choices on small levels: what it mines, where it carries, what it buys and sells, when it leaves.</summary>
public class PlannerTests
{
    /// <summary>
    /// The name joins template and position, as in "StoneBlock 3,-0.5". Tests look blocks up by
    /// that exact text and read the template back from the part before the space.
    /// </summary>
    private static string Block(string template, float x, float z, float y = 0f)
        => $$"""{ "template": "{{template}}", "name": "{{template}} {{x}},{{z}}", "transform": { "position": [{{x}}, {{y}}, {{z}}] } }""";

    /// <summary>
    /// All blocks of a row share one z. There is no comma at either end, so the caller puts one
    /// between this and the next fragment.
    /// </summary>
    private static string Row(string template, float z, params float[] xs) => string.Join(",", xs.Select(x => Block(template, x, z)));

    /// <summary>
    /// The position is the box's centre and the sizes are full widths. At height 1 and 2 m tall it
    /// stands on the floor, whose top is at 0.
    /// </summary>
    private static string Wall(string name, float x, float z, float sizeX, float sizeZ)
        => $$"""{ "name": "{{name}}", "transform": { "position": [{{x}}, 1, {{z}}] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [{{sizeX}}, 2, {{sizeZ}}] } } ] }""";

    // Wants 20 stone, then 90.
    private const string House = """
        { "template": "House", "name": "House", "transform": { "position": [-8, 0, -6] },
          "overrides": [ { "path": "Stage1", "components": [ { "type": "StateConstruction", "fields": { "stoneNeed": 90 } } ] } ] }
        """;

    // Wants 15 gold, then 30.

    private const string Tower = """
        { "template": "Watchtower", "name": "Tower", "transform": { "position": [4, 0, -6] } }
        """;

    /// <summary>
    /// It sells steps of two tracks, the bag's and the pick's; the tests that use it turn on the
    /// bag, which is paid in stone.
    /// </summary>
    private const string Station = """
        { "template": "UpgradeStation", "name": "Station", "transform": { "position": [8, 0, 4] },
          "components": [ { "type": "ImprovementList", "fields": { "Upgrades": [ "BagTrack", "PickTrack" ] } } ] }
        """;

    private const string Trader = """
        { "template": "Shop", "name": "Trader", "transform": { "position": [-8, 0, 6] } }
        """;

    /// <summary>
    /// Fails the test when the goal has no target or one that can't be mined, so callers can read
    /// the block's position without a check of their own.
    /// </summary>
    private static MineableEntity Target(Goal goal) => Assert.IsAssignableFrom<MineableEntity>(goal.Target);

    // The frames of play a rebuild started is given before it is in use.
    private static void TakeIn(MapKeeper keeper)
    {
        // Tick is called exactly TakeInAfter times because the map in use keeps answering until
        // the last of them; one call fewer would leave the old map in place.
        for (var f = 0; f < MapKeeper.TakeInAfter; f++)
        {
            keeper.Tick();
        }
    }

    [Fact]
    public void With_room_in_the_pile_it_mines_the_nearest_block_the_map_reaches()
    {
        // The miner stands at the origin, so the middle block of the front row is 6 m off, its
        // neighbours about 6.08 m and the back row at least 7 m.
        using var scene = new PlanScene(Row("StoneBlock", 6f, -1f, 0f, 1f) + "," + Row("StoneBlock", 7f, -1f, 0f, 1f));

        var goal = scene.Next();

        Assert.Equal(GoalKind.Mine, goal.Kind);
        Assert.Equal(new Vector3(0f, 0f, 6f), Target(goal).Transform.Position);
        // The goal's point is where the miner is to stand, not the block's own position, and it
        // must lie within reach with the margin still to spare.
        Assert.True(Vector3.Distance(goal.Point, new Vector3(0f, 0f, 6f)) <= scene.View.Reach - Planner.ReachMargin, $"stands in reach: {goal.Point}");
    }

    [Fact]
    public void A_block_walled_in_is_left_for_one_farther_that_can_be_reached()
    {
        // A block two metres away inside a closed pen, another ten metres away in the open.
        var pen = string.Join(",", Wall("Pen N", 0f, 4.5f, 4f, 0.4f), Wall("Pen S", 0f, 0.5f, 4f, 0.4f), Wall("Pen E", 2f, 2.5f, 0.4f, 4.4f), Wall("Pen W", -2f, 2.5f, 0.4f, 4.4f));
        // The pen's walls overlap at the corners, so no way leads in. In a straight line the
        // penned block is 3.5 m from the miner and the open one about 10 m, so distance alone
        // would choose wrongly.
        using var scene = new PlanScene(pen + "," + Block("StoneBlock", 0f, 2.5f) + "," + Block("StoneBlock", 10f, 0f), miner: new Vector3(0f, 0f, -1f));

        var goal = scene.Next();

        Assert.Equal(GoalKind.Mine, goal.Kind);
        Assert.Equal(new Vector3(10f, 0f, 0f), Target(goal).Transform.Position);
    }

    [Fact]
    public void When_gold_is_scarce_a_gold_block_is_mined_before_nearer_stone()
    {
        // The tower wants gold and only one gold block is left; stone lies nearer.
        using var scene = new PlanScene(Tower + "," + Row("StoneBlock", 3f, -1f, 0f, 1f) + "," + Block("GoldBlock", 6f, 6f));

        // The gold block is about 8.5 m away and the nearest stone 3 m, so only the scarcity of
        // gold can put it first.
        var goal = scene.Next();

        Assert.Equal(GoalKind.Mine, goal.Kind);
        Assert.Equal(new Vector3(6f, 0f, 6f), Target(goal).Transform.Position);
    }

    [Fact]
    public void The_nearest_block_is_found_across_cells_of_the_quarry()
    {
        // The miner stands at the corner of its cell: the block just over the line is nearer than one far inside.
        using var scene = new PlanScene(Block("StoneBlock", 0f, 0f) + "," + Block("StoneBlock", 3.5f, 3.5f) + "," + Block("StoneBlock", 4.5f, 7f)
            + "," + Block("StoneBlock", -12f, -12f), miner: new Vector3(4.2f, 0f, 5.6f));

        // From (4.2, 5.6) the block at (4.5, 7) is about 1.4 m away and the one at (3.5, 3.5)
        // about 2.2 m, so a search that stopped at the miner's own cell could return the wrong
        // one.
        var goal = scene.Next();

        Assert.Equal(new Vector3(4.5f, 0f, 7f), Target(goal).Transform.Position);
    }

    [Theory]
    [InlineData(false, "GoldBlock")]  // stone is of no use: the tower wants gold only
    [InlineData(true, "StoneBlock")]  // the trader takes stone for the gold the tower wants
    public void Blocks_that_give_only_what_nobody_wants_come_last(bool trader, string mined)
    {
        // Enough gold lies farther off for the tower (it is not scarce), stone nearer.
        var gold = string.Join(",", Enumerable.Range(-10, 20).Select(x => Block("GoldBlock", x, 10f)));
        // Range takes a start and a count, so the gold stands at x = -10 to 9, twenty blocks at z
        // = 10, against stone at z = 3. The trader is the sole difference between the two cases.
        using var scene = new PlanScene(Tower + "," + (trader ? Trader + "," : "") + Row("StoneBlock", 3f, -1f, 0f, 1f) + "," + gold);

        var goal = scene.Next();

        Assert.Equal(GoalKind.Mine, goal.Kind);
        // Block names read "template x,z", so the text before the first space tells which kind was
        // chosen, whichever block of the row it is.
        Assert.Equal(mined, Target(goal).SceneObject.Name.Split(' ')[0]);
    }

    [Fact]
    public void On_a_wide_level_mining_rebuilds_the_surroundings_and_a_walk_out_of_them_the_whole_map()
    {
        // A second floor makes the level 80 m wide; two blocks stand in a gap of two walls, the only way east.
        var wide = """{ "name": "East Floor", "layer": "Ground", "transform": { "position": [40, -0.5, 0] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [40, 1, 40] } } ] }""";
        // The walls cover z from 1 to 20 and from -20 to -1, the full depth of the floor, and the
        // two blocks fill the 2 m left between them.
        var walls = Wall("Wall N", 3f, 10.5f, 0.4f, 19f) + "," + Wall("Wall S", 3f, -10.5f, 0.4f, 19f) + "," + Block("StoneBlock", 3f, -0.5f) + "," + Block("StoneBlock", 3f, 0.5f);
        using var scene = new PlanScene(wide + "," + walls, miner: new Vector3(-2f, 0f, 0f));
        var keeper = new MapKeeper(scene.World);
        keeper.Build(scene.View, 0);
        var map = keeper.Map;
        var east = new Vector3(8f, 0f, 0f);
        var far = new Vector3(50f, 0f, 0f);
        var path = new Orebound.Engine.Navigation.NavMeshPath();
        Assert.True(map.IsSplit);
        // Straight through the gap it is 10 m from x = -2 to x = 8, so a length under 12 m means
        // the way leads through it.
        Assert.False(map.Path(scene.Miner, east, path) && path.Length < 12f, "the block closes the gap");

        scene.Find("StoneBlock 3,-0.5").SetActive(false);
        scene.Find("StoneBlock 3,0.5").SetActive(false);
        // True means that a rebuild has started; the answers of the map change only after the
        // ticks in TakeIn.
        Assert.True(keeper.Refresh(scene.View, scene.Miner, 5));
        TakeIn(keeper);

        // The first Build counts as one. The count has not moved, so the refresh renewed the
        // surroundings and left the whole map as it was, still with the blocks in it.
        Assert.Equal(1, map.WholeBuilds);
        Assert.True(map.Path(scene.Miner, east, path) && path.Length < 12f, "the surroundings know the gap is open");
        Assert.True(map.WholeIsOlder && map.LeavesNear(scene.Miner, far));
        // The walk to x = 50 leaves the surroundings while the whole map is older than they are,
        // which is what makes a whole rebuild start here.
        Assert.True(keeper.ForWalk(scene.View, scene.Miner, far, 6));
        TakeIn(keeper);
        Assert.Equal(2, map.WholeBuilds);
        // The straight way is 52 m, from x = -2 to x = 50; the limit of 56 m leaves a little for
        // bends.
        Assert.True(map.Path(scene.Miner, far, path) && path.Length < 56f, $"the whole map knows it too: {path.Length}");
        // The whole map is up to date now, so the same walk starts nothing.
        Assert.False(keeper.ForWalk(scene.View, scene.Miner, far, 7), "no need twice");
    }

    [Fact]
    public void A_full_pile_goes_to_the_site_that_takes_what_it_carries_not_to_the_nearer_one()
    {
        // The tower is about 7.2 m from the miner and the house 10 m, but the tower takes gold and
        // the pile holds nothing but stone.
        using var scene = new PlanScene(House + "," + Tower + "," + Row("StoneBlock", 6f, 0f));
        scene.Carry("Stones", 64);

        var goal = scene.Next();

        Assert.Equal(GoalKind.Deliver, goal.Kind);
        var site = Assert.IsType<StateConstruction>(goal.Target);
        Assert.Equal("House", GoalWords.Owner(site));
        // The point has to be inside the site's trigger, not just near the building.
        Assert.True(Places.IsIn(Errands.TriggerOf(goal)!, goal.Point), "it stands inside the site");
    }

    [Theory]
    // stone carried (the pile holds 64; the house wants 20 + 90, the bag costs 30), what it does
    [InlineData(64, "Buy")]
    [InlineData(20, "Mine")]
    public void The_station_step_is_bought_when_it_can_be_paid_and_mining_is_left(int stone, string kind)
    {
        // With 64 stone the bag's 30 can be paid at once. With 20 it can't, and the pile still has
        // room, so mining goes on although the house's first stage would take those 20.
        using var scene = new PlanScene(House + "," + Station + "," + Row("StoneBlock", 6f, 0f));
        scene.Carry("Stones", stone);

        var goal = scene.Next();

        Assert.True(kind == goal.Kind.ToString(), $"{stone} stone carried: {goal}");
    }

    [Fact]
    public void Nothing_is_bought_once_all_that_is_wanted_is_carried()
    {
        using var scene = new PlanScene(House + "," + Station + "," + Row("StoneBlock", 6f, 0f));
        scene.Carry("Stones", 64);
        var house = scene.Find("House").GetComponent<ManagerStagesBuilding>()!;
        // The second stage, which the scene text sets to 90, is lowered before the planner is
        // first asked, so the choice is made on the smaller want.
        house.stages[1].GetComponent<StateConstruction>()!.stoneNeed = 10;

        // 20 + 10 wanted, 64 carried: a bigger bag no longer pays off.
        Assert.Equal(GoalKind.Deliver, scene.Next().Kind);
    }

    [Fact]
    public void A_pile_of_stone_no_site_wants_is_sold_for_the_gold_the_tower_is_short_of()
    {
        // The tower wants 15 + 30 gold; no block gives gold; the pile is full of stone and nothing takes stone.
        using var scene = new PlanScene(Tower + "," + Trader + "," + Row("StoneBlock", 6f, 0f));
        // The pile is filled to its 64, which rules out mining on, and with no house in the level
        // the stone has no taker but the trader.
        scene.Carry("Stones", 64);

        var goal = scene.Next();

        Assert.Equal(GoalKind.Sell, goal.Kind);
        Assert.IsType<Shop>(goal.Target);
        // The amount is the tower's whole want, 15 + 30, and not the 64 carried.
        Assert.Equal(45, goal.Amount);
    }

    [Fact]
    public void Short_of_gold_with_room_in_the_pile_it_mines_on_before_selling()
    {
        // Two gold blocks give about six gold and the tower wants 45; the pile holds only 20 stone: a sale waits for a full pile.
        using var scene = new PlanScene(Tower + "," + Trader + "," + Block("GoldBlock", 0f, 5f) + "," + Block("GoldBlock", 1f, 5f));
        // 20 of 64 leaves room for 44 more, so the planner has no need to sell yet.
        scene.Carry("Stones", 20);

        Assert.Equal(GoalKind.Mine, scene.Next().Kind);
    }

    [Fact]
    public void Stone_a_site_still_wants_is_delivered_not_sold()
    {
        // The house wants 20 + 90 stone, more than the 64 carried, so none is spare for the trader
        // even though the tower lacks gold.
        using var scene = new PlanScene(House + "," + Tower + "," + Trader + "," + Row("StoneBlock", 6f, 0f));
        scene.Carry("Stones", 64);

        Assert.Equal(GoalKind.Deliver, scene.Next().Kind);
    }

    [Fact]
    public void The_open_way_out_is_taken_whatever_is_carried()
    {
        // StartStage 2 has the gate open from the start. The house and the stone block are there
        // as rival goals: a delivery could be made with the full pile.
        using var scene = new PlanScene("""
            { "template": "ExitGate", "name": "Gate", "transform": { "position": [0, 0, -8] },
              "components": [ { "type": "ManagerStagesBuilding", "fields": { "StartStage": 2 } } ] }
            """ + "," + House + "," + Row("StoneBlock", 6f, 0f));
        scene.Carry("Stones", 64);

        var goal = scene.Next();

        Assert.Equal(GoalKind.Exit, goal.Kind);
        Assert.Equal("Gate", GoalWords.Owner(Assert.IsAssignableFrom<Orebound.Engine.Component>(goal.Target)));
    }

    [Fact]
    public void A_closed_gate_is_no_way_out_and_stands_in_the_way()
    {
        // Without a StartStage of its own the gate starts closed, and it stands on the straight
        // line between the miner and the block at z = -10.
        using var scene = new PlanScene("""
            { "template": "ExitGate", "name": "Gate", "transform": { "position": [0, 0, -8] } }
            """ + "," + Block("StoneBlock", 0f, -10f));

        var goal = scene.Next();

        Assert.Equal(GoalKind.Mine, goal.Kind);
        // The way round the gate's bars, not through them.
        Assert.True(scene.Map.Path(scene.Miner, goal.Point, new Orebound.Engine.Navigation.NavMeshPath()));
        // A path that exists could still run through the bars, so the length of the planned route
        // is checked as well.
        var route = new Route();
        route.Plan(scene.Map, scene.Miner, goal.Point);
        Assert.True(route.Length > 8.5f, $"round the gate: {route.Length}");
    }

    [Fact]
    public void A_bomb_about_to_go_off_nearby_sends_the_miner_clear_of_its_blast()
    {
        using var scene = new PlanScene(Block("Bomb", 1.2f, 0f) + "," + Row("StoneBlock", 6f, 0f));
        // Single also fails the test if the view lists no bomb or more than one.
        var bomb = scene.View.Bombs.Single();
        bomb.SelfCollider!.Enabled = false; // its hit points are gone: it swells

        var goal = scene.Next();

        Assert.Equal(GoalKind.Flee, goal.Kind);
        Assert.Same(bomb, goal.Target);
        // The miner starts 1.2 m from the bomb; the point it flees to must lie a full metre beyond
        // the blast radius.
        Assert.True(Places.Flat(goal.Point, bomb.Transform.Position) >= bomb.Radius + 1f, $"out of the blast: {goal.Point}");
    }

    [Fact]
    public void A_bonus_close_by_is_taken_and_a_far_one_left()
    {
        // The near bonus is about 4.2 m away, closer than the stone at 6 m, and the far one about
        // 21 m. Each level runs in a world of its own.
        using var near = new PlanScene("""{ "template": "SpeedBonus", "name": "Near", "transform": { "position": [3, 0, 3] } }""" + "," + Row("StoneBlock", 6f, 0f));
        using var far = new PlanScene("""{ "template": "SpeedBonus", "name": "Far", "transform": { "position": [15, 0, 15] } }""" + "," + Row("StoneBlock", 6f, 0f));

        Assert.Equal(GoalKind.Bonus, near.Next().Kind);
        Assert.Equal(GoalKind.Mine, far.Next().Kind);
    }

    [Fact]
    public void The_map_walks_round_advertisement_pads_and_the_drop_pad()
    {
        // A pad square in the way from the miner to the block.
        using var scene = new PlanScene("""{ "template": "AdPad", "name": "Pad", "transform": { "position": [0, 0, 4] } }""" + "," + Block("StoneBlock", 0f, 9f));
        // Single proves that the view found the pad as the one area to avoid; its bounds are the
        // measure for the path below.
        var pad = Assert.Single(scene.View.Avoided).Bounds;

        var goal = scene.Next();
        var path = new Orebound.Engine.Navigation.NavMeshPath();
        Assert.True(scene.Map.Path(scene.Miner, goal.Point, path));

        var corners = path.Corners.ToArray();
        // Corners are taken in pairs, each pair one straight leg of the path.
        for (var i = 1; i < corners.Length; i++)
        {
            // A leg can cross the pad while both its corners lie outside, so points along it are
            // tested at steps of a twentieth of its length.
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                // The pad is widened by 0.35 m on each side, and a point exactly on that edge
                // still counts as outside.
                var inside = p.X > pad.Min.X - 0.35f && p.X < pad.Max.X + 0.35f && p.Z > pad.Min.Z - 0.35f && p.Z < pad.Max.Z + 0.35f;
                Assert.False(inside, $"the way crosses the pad at {p}");
            }
        }
    }

    [Fact]
    public void A_full_pile_with_nowhere_to_spend_it_waits_and_says_why()
    {
        // No site, station or trader exists, so a full pile leaves neither mining nor spending.
        using var scene = new PlanScene(Row("StoneBlock", 6f, 0f));
        scene.Carry("Stones", 64);

        Assert.Equal(GoalKind.Wait, scene.Next().Kind);
        Assert.Contains("pile is full", scene.Planner.WaitReason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_block_left_alone_after_a_failure_is_passed_over_for_a_while()
    {
        using var scene = new PlanScene(Row("StoneBlock", 6f, 0f, 3f));
        var first = scene.Next();
        // The skip is stamped with the world's time. No frame runs before the next call, so it is
        // still in force then, and the other block, at x = 3, has to be chosen.
        scene.Planner.Skip(first.Target!, scene.World.Time.Time);

        var second = scene.Next();

        Assert.Equal(GoalKind.Mine, second.Kind);
        Assert.NotSame(first.Target, second.Target);
    }

    /// <summary>
    /// A bare trigger box 3 m square with nothing on it that heals; it becomes the healing zone
    /// when its collider is passed in the threats.
    /// </summary>
    private const string Spring = """
        { "name": "Spring", "transform": { "position": [-8, 0, -8] },
          "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "_Center": [0, 1, 0], "_Size": [3, 2, 3] } } ] }
        """;

    /// <summary>
    /// At 0.3 a zone wins with or without an enemy, and an enemy forces a retreat if there is none.
    /// At 0.6 only an enemy changes the plan, and at full health nothing does. The rows lie on
    /// either side of the planner's limits and do not state them.
    /// </summary>
    public static TheoryData<float, bool, bool, string> FightCases => new()
    {
        // hit points (share of full), an enemy 3 m off, a healing zone, what it does
        { 0.3f, true, true, "Heal" },
        { 0.3f, false, true, "Heal" },
        { 0.3f, true, false, "Retreat" },
        { 0.6f, true, true, "Retreat" },
        { 0.6f, false, true, "Mine" },
        { 1f, true, true, "Mine" },
    };

    [Theory]
    [MemberData(nameof(FightCases))]
    public void Badly_hurt_it_heals_and_hurt_with_an_enemy_close_it_falls_back_to_a_tower(float health, bool enemy, bool zone, string kind)
    {
        using var scene = new PlanScene(Spring + "," + Row("StoneBlock", 6f, 0f));
        // The tower is just a point handed to the planner; no such object stands in the level.
        var tower = new Vector3(10f, 0f, -10f);
        // Null stands for no enemy near and for no healing zone.
        var threats = new Threats(health, enemy ? scene.Miner + new Vector3(3f, 0f, 0f) : null,
            zone ? scene.Find("Spring").GetComponent<Orebound.Engine.Physics.Collider>() : null, tower);

        var goal = scene.Next(threats);

        Assert.True(kind == goal.Kind.ToString(), $"{health:P0}, enemy {enemy}, zone {zone}: {goal}");
        if (goal.Kind == GoalKind.Heal)
        {
            Assert.True(Places.IsIn(Errands.TriggerOf(goal)!, goal.Point), "it stands in the zone");
        }
        if (goal.Kind == GoalKind.Retreat)
        {
            // Falling back means coming within shelter distance of the tower, not standing on its
            // exact spot.
            Assert.InRange(Places.Flat(goal.Point, tower), 0f, Planner.ShelterReach);
        }
    }
}

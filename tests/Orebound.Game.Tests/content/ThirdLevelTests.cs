/*
 * Plays the third level headless: its buildings and exit gate, the gold exchange, the placing of
 * its mine blocks and the raiders' waves. The constructor loads the content, starts the app
 * directly on scene 2 and runs two frames. Tests then put the miner somewhere with StandAt, let
 * time pass and read the result, while Build and Leave combine such stops into putting up a whole
 * building. Storages are found among the world's assets, and everything else in the active scene,
 * so the scene lookups follow a change of level.
 */
using System.Numerics;
using Game.AISystem;
using Game.BuildingSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// The repository's third level, headless: its generated mine kept clear of the base and its ways, the exit that
/// opens only with the fourth building, the way back to the first level, and the raiders' waves.
/// </summary>
public sealed class ThirdLevelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int ThirdLevel = 2;
    private static readonly System.Reflection.Assembly[] Hooks = { typeof(global::Game.SaveLoadSystem.SaveManager).Assembly };
    private readonly TestWorld _t = new();

    public ThirdLevelTests()
    {
        ContentLoader.Load(_t.World, ContentLoader.FindFolder(AppContext.BaseDirectory)!, ContentTypes.FromAssemblies(new[] { Hooks[0], typeof(World).Assembly }));
        _t.World.App.Start(ThirdLevel, Hooks);
        _t.World.RunFrames(2, Frame);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Single throws when no root object has the name or when two share it, so the names used here
    /// must stay unique among the scene's roots.
    /// </summary>
    private SceneObject Root(string name) => _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    private SceneObject Miner => _t.World.Scenes.ActiveScene.RootObjects.Single(o => o.CompareTag("Player"));

    private PickableStorage Storage(string name) => _t.World.Assets.OfType<PickableStorage>().Single(s => s.Name == name);

    private List<SceneObject> All()
    {
        var all = new List<SceneObject>();
        _t.World.Scenes.ActiveScene.GetAllObjects(all);
        return all;
    }

    /// <summary>
    /// Places the miner directly, so it crosses nothing on the way. The cast drops part frames: 8
    /// seconds are 480 frames, and 0.51 seconds would be 30.
    /// </summary>
    private void StandAt(Vector3 position, float seconds)
    {
        Miner.Transform.Position = position;
        _t.World.RunFrames((int)(seconds * 60), Frame);
    }

    /// <summary>Back to the start, away from every site, pad and trading place.</summary>
    private void Leave() => StandAt(new Vector3(0f, 0f, -20f), 0.2f);

    /// <summary>
    /// The gate is a staged building like the others, and the exit test reads its stage as the
    /// number of buildings standing.
    /// </summary>
    private ManagerStagesBuilding Gate => Root("Exit Gate").GetComponent<ManagerStagesBuilding>()!;

    private bool GateOpen => Root("Exit Gate").Transform.Find("Open")!.SceneObject.ActiveSelf;

    /// <summary>Stands on each of the building's two sites in turn until it takes no more.</summary>
    private void Build(string name)
    {
        var building = Root(name).GetComponent<ManagerStagesBuilding>()!;
        for (var stage = 0; stage < 2; stage++)
        {
            // The stage is read again on each pass because a finished site moves it on: site 0
            // first, then site 1, ending at 2. If a site isn't finished in its 8 seconds, the next
            // pass returns to it and the assertion below fails.
            var site = building.stages[building._Data.currentStageBuilding];
            StandAt(site.Transform.Position, 8f);
            Leave();
        }
        Assert.Equal(2, building._Data.currentStageBuilding);
    }

    [Theory]
    [InlineData("Smithy", "Bell Tower", "Storehouse", "Beacon")]
    [InlineData("Beacon", "Storehouse", "Bell Tower", "Smithy")]
    public void The_exit_stays_shut_until_the_fourth_building_stands_in_any_order_and_leads_back_to_the_first_level(string first, string second, string third, string fourth)
    {
        // Stock for all four buildings is handed over at the start, since the test does no mining.
        Storage("Stones").AddResorse(Storage("Stones").Members[0], 600, null);
        Storage("Golds").AddResorse(Storage("Golds").Members[0], 300, null);

        var stage = 0;
        foreach (var name in new[] { first, second, third })
        {
            Build(name);
            stage++;
            // The gate must advance by one for each finished building, whichever it is: 1, 2, then
            // 3, still shut each time. The two data rows use opposite orders to show that order
            // doesn't matter.
            Assert.Equal(stage, Gate._Data.currentStageBuilding);
            Assert.False(GateOpen, $"the gate is open with {stage} buildings standing");
            // Walking against the barred gate loads nothing.
            StandAt(Root("Exit Gate").Transform.Position + new Vector3(0f, 0f, 0.8f), 0.3f);
            Assert.DoesNotContain(_t.Log, l => l.StartsWith("Level exit", StringComparison.Ordinal));
            Leave();
        }

        Build(fourth);
        Assert.True(GateOpen);

        // The miner is put 0.3 to the far side of the gate's centre, where the attempts at the
        // shut gate stopped 0.8 before it.
        StandAt(Root("Exit Gate").Transform.Position + new Vector3(0f, 0f, -0.3f), 0.2f);
        // Waiting for the jobs after each frame lets background loading catch up, so the limit of
        // 2000 counts frames and doesn't hang on the machine's speed. Running out of frames isn't
        // an error here: the assertion on the scene's name reports it.
        for (var i = 0; i < 2000 && _t.World.Scenes.ActiveScene.Name != "Level1"; i++)
        {
            _t.World.RunFrame(Frame);
            _t.World.Jobs.WaitForAll(TimeSpan.FromSeconds(10));
        }
        Assert.Equal("Level1", _t.World.Scenes.ActiveScene.Name);
        Assert.Contains(_t.Log, l => l.StartsWith("Level exit: loading scene 0", StringComparison.Ordinal));
        Assert.Empty(_t.ErrorLines());
    }

    /// <summary>
    /// Looks at the object itself and then at each parent up to the root, so a collider or model
    /// nested at any depth under a block counts as part of it. Reaching the root without a
    /// MineableEntity gives false.
    /// </summary>
    private static bool IsBlockPart(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<MineableEntity>() != null)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void Gold_no_building_wants_any_more_is_taken_back_for_stone_at_the_gold_exchange()
    {
        var (golds, stones) = (Storage("Golds"), Storage("Stones"));
        // Only gold is handed over, so the 12 stones expected below must come from the exchange,
        // at one for one.
        golds.AddResorse(golds.Members[0], 12, null);

        StandAt(Root("Gold Exchange").Transform.Position + new Vector3(0f, 0f, -0.6f), 0.6f);

        Assert.Equal((0, 12), (golds.Amount, stones.Amount));
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void Thousands_of_blocks_stand_clear_of_the_base_its_buildings_and_the_ways_and_every_one_is_an_obstacle_to_the_bots()
    {
        var blocks = All().Where(o => o.GetComponent<MineableEntity>() != null).ToList();
        // Both ends are included. The range leaves room for the number of blocks to vary while
        // still catching a mine that came out nearly empty or overfull.
        Assert.InRange(blocks.Count, 2000, 4000);
        Assert.Contains(blocks, b => b.GetComponent<MineableBomb>() != null);
        Assert.Contains(blocks, b => b.GetComponent<MineableResourse>()?.Config?.Name == "GoldBlock");

        // Everything solid or to stand in that is not a block, the floor or a wall: buildings, sites, the station,
        // the trading post, pads, pickups, towers, the spring, and the clearings of the ways.
        var walls = new[] { "Wall North", "Wall South", "Wall East", "Wall West" };
        // Parts of blocks are left out because each block would otherwise hit its own collider.
        // Disabled or hidden colliders are skipped too, as nothing can bump into them now.
        var others = All()
            .Where(o => !IsBlockPart(o) && o.Layer != LayerMask.NameToLayer("Ground") && !walls.Contains(o.Name))
            .SelectMany(o => o.Components.OfType<Collider>())
            .Where(c => c.Enabled && c.SceneObject.ActiveInHierarchy)
            .ToList();
        // Guards the loop below: if the filter let nothing through, every block would pass without
        // being compared with anything.
        Assert.True(others.Count > 30, $"{others.Count} colliders");
        var refresher = NavMeshRefresher.Instance!;
        foreach (var block in blocks)
        {
            // The negative amount shrinks the box, so a block that only touches its neighbour, or
            // overlaps it by a hair, doesn't count as standing in it.
            var box = block.GetComponent<MineableEntity>()!.SelfCollider!.Bounds.Expanded(-0.04f);
            var hit = others.FirstOrDefault(c => c.Bounds.Intersects(box));
            // The message is built even when the check passes, and hit is null then, hence the
            // "?.".
            Assert.True(hit == null, $"'{block.Name}' stands in '{hit?.SceneObject.Name}'");
            // The obstacle's stored index must lead back to this very block in the refresher's
            // Sources.
            Assert.Same(block, refresher.Sources[block.GetComponent<NavmeshDynamicObstacle>()!.index].Component!.SceneObject);
        }
        Assert.Empty(_t.ErrorLines());
    }

    [Fact]
    public void Raiders_come_down_the_ways_fall_to_guards_and_towers_and_come_back_while_the_miner_holds_the_base()
    {
        var raiders = All().Where(o => o.GetComponent<Targetable>()?.fraction?.Name == "Raiders").ToList();
        Assert.Equal(6, raiders.Count);
        var falls = 0;
        var comings = 0;
        foreach (var raider in raiders)
        {
            raider.GetComponent<Alive>()!.DieEvent.AddListener(() => falls++);
            raider.GetComponent<Alive>()!.OnEnableEvent.AddListener(_ => comings++);
        }
        var shots = 0;
        var towers = All().Select(o => o.GetComponent<TowerAim>()).OfType<TowerAim>().ToList();
        Assert.Equal(4, towers.Count);
        foreach (var tower in towers)
        {
            tower.CanonShot!.Played.AddListener(() => shots++);
        }
        // Looked up once and kept, so the loop goes on with the same object while it is inactive.
        var miner = Miner;
        var minerFalls = 0;
        miner.GetComponent<Alive>()!.DieEvent.AddListener(() => minerFalls++);
        var inTheMine = 0;

        // 100 * 60 frames are 100 seconds, time enough for raiders to arrive, fall and return.
        for (var i = 0; i < 100 * 60; i++)
        {
            if (miner.ActiveSelf)
            {
                // Set again every frame, which holds the miner on the spring against any push. It
                // is skipped while the miner is down.
                miner.Transform.Position = Root("Healing Spring").Transform.Position;
            }
            _t.World.RunFrame(Frame);
            // Counts raiders per frame between z = 0 and z = 24, both ends excluded. A single
            // raider crossing for 50 frames adds 50, so the check below asks only for more than
            // zero.
            inTheMine += raiders.Count(r => r.ActiveInHierarchy && r.Transform.Position.Z is > 0f and < 24f);
        }

        Assert.True(inTheMine > 0, "no raider came through the mine");
        Assert.True(shots >= 5, $"the towers fired {shots} shells");
        // Falls and comings are totals over the six raiders, so six falls need not mean that each
        // one fell.
        Assert.True(falls >= 6, $"{falls} raiders fell");
        Assert.True(comings >= 6, $"{comings} raiders came");
        Assert.Equal(0, minerFalls);
        Assert.Empty(_t.ErrorLines());
    }
}

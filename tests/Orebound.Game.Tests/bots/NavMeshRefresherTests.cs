/*
 * Checks how NavMeshRefresher builds the level's mesh and keeps it current while blocks disappear.
 * A test lays out floor and blocks first and creates the refresher last, because the sources are
 * collected at its creation and each obstacle then learns its index among them. Destroying an
 * obstacle empties its source and asks for an update, which starts about a second of game time
 * later and is built on background jobs. The tests therefore run frames to reach the start, call
 * AwaitUpdates to let the result in, and then look at Updates, the sources or the length of a
 * path.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>
/// The level's mesh built by the refresher when the scene starts, and kept up to date as blocks marked as dynamic
/// obstacles are destroyed: one update a second after the first of a burst of destructions.
/// </summary>
public sealed class NavMeshRefresherTests : TestWorld
{
    private const int LevelLayer = 9;
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames are one second, the wait before an
    /// update, without rounding.
    /// </summary>
    private const float Frame = 0.125f;
    /// <summary>
    /// Real time allowed for the background jobs, unlike Frame, which is game time.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Vector3 _west = new(-5f, 0f, 0f);
    private readonly Vector3 _east = new(5f, 0f, 0f);

    private NavigationWorld Navigation => World.Get<NavigationWorld>();

    /// <summary>
    /// Counts updates started, whether or not they are finished. The build at creation is not among
    /// them, so a level where nothing was destroyed stays at 0.
    /// </summary>
    private int Updates => Navigation.UpdatesStarted;

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top is at y = 0, where the blocks stand and
    /// the paths run. Call it before Refresher, which collects the sources.
    /// </summary>
    private SceneObject Floor()
    {
        var floor = Spawn("floor", new BoxCollider { Size = new Vector3(30f, 1f, 30f) });
        floor.Layer = LevelLayer;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        return floor;
    }

    /// <summary>A unit block at (x, z) on the floor, marked as a dynamic obstacle unless told otherwise.</summary>
    private SceneObject Block(float x, float z, int layer = LevelLayer, bool obstacle = true, int area = NavAreas.Walkable)
    {
        var block = Make($"block {x},{z}", new BoxCollider { Size = Vector3.One });
        if (obstacle)
        {
            block.AddComponent(new NavmeshDynamicObstacle { NavMeshArea = area });
        }
        block.Layer = layer;
        block.Transform.Position = new Vector3(x, 0.5f, z);
        return Add(block);
    }

    /// <summary>A wall of blocks across x = 0 from z = -6 to 6: west and east are joined only round its ends.</summary>
    private List<SceneObject> Wall()
    {
        var blocks = new List<SceneObject>();
        for (var z = -6; z <= 6; z++)
        {
            blocks.Add(Block(0f, z));
        }
        return blocks;
    }

    private NavMeshRefresher Refresher(Action<NavMeshRefresher>? setup = null)
    {
        var refresher = new NavMeshRefresher { BuildMask = LayerMask.FromLayer(LevelLayer) };
        // Must run before Spawn: the mask and bounds are read when the refresher enters the scene,
        // and later changes would miss the first collection.
        setup?.Invoke(refresher);
        Spawn("NavMesh", refresher);
        return refresher;
    }

    private float PathLength(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        // No path counts as infinitely long, so callers can compare lengths without a separate
        // case for failure.
        return Navigation.CalculatePath(from, to, NavAreas.AllAreas, path) ? path.Length : float.PositiveInfinity;
    }

    /// <summary>Frames that take no game time, until the background builds are in.</summary>
    private void AwaitUpdates()
    {
        for (var frames = 0; Navigation.UpdatesRunning > 0; frames++)
        {
            Assert.True(frames < 1000 && World.Jobs.WaitForAll(Patience), "the update never finished");
            World.RunFrame(0f);
        }
        World.RunFrame(0f); // the refresher's routine sees its update done
    }

    [Fact]
    public void On_creation_it_collects_the_sources_builds_the_mesh_and_registers_it_again_before_its_first_frame()
    {
        Floor();
        Wall();
        Block(8f, 8f, layer: 3);

        var refresher = Refresher();

        Assert.Same(refresher, NavMeshRefresher.Instance);
        Assert.Equal(Bounds.FromCenterSize(Vector3.Zero, new Vector3(2500f)), refresher.bounds);
        Assert.True(refresher.sources.Capacity >= 4096);
        // 1 floor and 13 wall blocks make 14.
        Assert.Equal(14, refresher.Sources.Count); // the floor and the wall; the block on another layer is no source
        Assert.Empty(refresher.markups);
        Assert.True(refresher.IsRegistered);
        Assert.NotNull(refresher.NavMeshData);
        // The straight line is 10 long, but the way round an end of the wall at z = 6.5 is at
        // least 2 × 8.2 = 16.4, so a length above 14 shows that the wall is in the mesh.
        Assert.True(PathLength(_west, _east) > 14f);
        World.RunFrame(Frame);
        Assert.True(refresher.IsRegistered);
        // Still one after the first frame: registering again replaces the earlier registration and
        // does not add to it.
        Assert.Equal(1, Navigation.RegisteredCount);
    }

    [Fact]
    public void Collection_gives_each_obstacle_its_area_and_the_index_of_its_last_source()
    {
        Floor();
        var plain = Block(3f, 3f, obstacle: false);
        var marked = Block(5f, 5f, area: NavAreas.Jump);
        var twoBoxes = Block(7f, 7f, area: 4);
        // Puts a second source on the same object. Both must get area 4, while the obstacle's
        // single index names the later of the two.
        twoBoxes.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = Vector3.One });

        var refresher = Refresher();

        var sources = refresher.Sources;
        Assert.Equal(NavAreas.Walkable, sources.Single(s => s.Component!.SceneObject == plain).Area);
        var markedIndex = marked.GetComponent<NavmeshDynamicObstacle>()!.index;
        Assert.Same(marked, sources[markedIndex].Component!.SceneObject);
        Assert.Equal(NavAreas.Jump, sources[markedIndex].Area);
        var twoIndex = twoBoxes.GetComponent<NavmeshDynamicObstacle>()!.index;
        Assert.Equal(twoIndex, sources.ToList().FindLastIndex(s => s.Component!.SceneObject == twoBoxes));
        Assert.All(sources.Where(s => s.Component!.SceneObject == twoBoxes), s => Assert.Equal(4, s.Area));
    }

    [Fact]
    public void Keeping_the_mesh_up_to_date_block_after_block_allocates_nothing_on_any_thread_once_its_builders_have_grown()
    {
        Floor();
        var blocks = new List<SceneObject>();
        for (var i = 0; i < 30; i++)
        {
            // Ten blocks to a row, the rows 3 apart: i = 13 gives x = -10 + 3 × 2 = -4 and z = -6
            // + 1 × 3 = -3. The division i / 10 is a whole-number one.
            blocks.Add(Block(-10f + i % 10 * 2f, -6f + i / 10 * 3f));
        }
        Refresher();
        World.RunFrame(Frame);
        // Takes one block through a whole update: ten frames are 1.25 s, enough for the wait, and
        // AwaitUpdates then lets the build finish, so each block gets an update of its own.
        void MineOut(SceneObject block)
        {
            Component.Destroy(block);
            for (var f = 0; f < 10; f++)
            {
                World.RunFrame(Frame); // past the second the update waits
            }
            AwaitUpdates();
        }
        // Four updates outside the measurement let buffers grow to their working size and code be
        // compiled.
        for (var i = 0; i < 4; i++)
        {
            MineOut(blocks[i]);
        }

        // Every thread's bytes, over three runs of six blocks each, the fewest counted: on a busy machine the runtime
        // itself allocates now and then on some thread (a thread-pool worker started, a method compiled again), while a
        // builder's grid or a copy of the sources made again shows in every run.
        var fewest = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            // The runs take blocks 4 to 9, 10 to 15 and 16 to 21, so no block is destroyed twice.
            for (var i = 4 + run * 6; i < 10 + run * 6; i++)
            {
                MineOut(blocks[i]);
            }
            fewest = Math.Min(fewest, GC.GetTotalAllocatedBytes(precise: true) - before);
        }

        // 4 blocks for warming up and 3 × 6 measured ones make 22 updates. The 1024 bytes are the
        // leeway for a whole run of six updates, not for each.
        Assert.Equal(22, Updates);
        Assert.InRange(fewest, 0, 1024);
    }

    [Fact]
    public void Three_obstacles_destroyed_within_half_a_second_share_one_update_a_second_after_the_first()
    {
        Floor();
        var wall = Wall();
        var refresher = Refresher();
        World.RunFrame(Frame);
        // Taken before the blocks are destroyed, as the obstacles' indexes are needed afterwards
        // to find their sources.
        var gap = wall.GetRange(5, 3).Select(b => b.GetComponent<NavmeshDynamicObstacle>()!).ToList();

        Component.Destroy(wall[5]);
        World.RunFrame(Frame);                 // destroyed at the end of this frame: the update is due a second later
        Component.Destroy(wall[6]);
        RunFrames(2, Frame);
        Component.Destroy(wall[7]);
        RunFrames(5, Frame);                   // 0.875 s after the first

        Assert.Equal(0, Updates);
        // The sources are emptied at once, ahead of the update, and keep their places in the list,
        // so the indexes held by the other obstacles stay right.
        foreach (var obstacle in gap)
        {
            var source = refresher.Sources[obstacle.index];
            Assert.Equal(default, source.Transform);
            Assert.Equal(Vector3.Zero, source.Size);
        }
        // Two more frames reach 1.125 s after the first destruction. Had each later block
        // restarted the wait, nothing would have started yet, since the last went 0.375 s after
        // the first.
        RunFrames(2, Frame);
        Assert.Equal(1, Updates);
        AwaitUpdates();
        // Two further seconds, in which a second update asked for by the later two blocks would
        // show.
        RunFrames(16, Frame);
        Assert.Equal(1, Updates);
        Assert.True(PathLength(_west, _east) < 10.2f, "the gap of three blocks is open");
    }

    [Fact]
    public void An_obstacle_destroyed_while_an_update_runs_is_emptied_at_once_and_gets_an_update_of_its_own()
    {
        Floor();
        var wall = Wall();
        var refresher = Refresher();
        World.RunFrame(Frame);
        Component.Destroy(wall[2]);
        RunFrames(10, Frame);
        Assert.Equal(1, Updates);              // started this frame: in the refresher's eyes it runs until a frame sees it done

        var lateObstacle = wall[10].GetComponent<NavmeshDynamicObstacle>()!;
        // These blocks stand at z = 4 and 5, which opens a gap from 3.5 to 5.5; the paths measured
        // below cross its middle at 4.5.
        Component.Destroy(wall[10]);
        Component.Destroy(wall[11]); // two blocks: a gap an agent fits through
        // Carries out the destruction without game time, so the source is checked while the first
        // update still counts as running.
        World.RunFrame(0f);

        var late = refresher.Sources[lateObstacle.index];
        Assert.Equal(Vector3.Zero, late.Size);
        AwaitUpdates();
        // Straight across is 4, and round the end at z = 6.5 at least 2 × 2.83 = 5.66. A length
        // above 5 therefore means the gap is still closed in this mesh, although its sources were
        // emptied before the result came in.
        Assert.True(PathLength(new Vector3(-2f, 0f, 4.5f), new Vector3(2f, 0f, 4.5f)) > 5f, "the first update went on the sources as they were");
        RunFrames(9, Frame);
        Assert.Equal(2, Updates);
        AwaitUpdates();
        Assert.True(PathLength(new Vector3(-2f, 0f, 4.5f), new Vector3(2f, 0f, 4.5f)) < 4.5f);
    }

    [Fact]
    public void An_obstacle_that_was_never_collected_leaves_the_sources_alone_when_destroyed()
    {
        Floor();
        Wall();
        var offMask = Block(9f, 9f, layer: 3);
        var outside = Block(40f, 40f);
        var refresher = Refresher(r =>
        {
            // The bounds reach 16 from the centre in x and z: the floor, 15 each way, is inside
            // and the block at (40, 40) is not. The other block is inside but on a layer outside
            // the mask.
            r.BoundsCenter = Vector3.Zero;
            r.BoundsSize = new Vector3(32f, 10f, 32f);
        });
        World.RunFrame(Frame);
        // A copy is needed, because the refresher changes its list in place and a reference would
        // compare the list with itself.
        var before = refresher.Sources.ToArray();
        var offMaskObstacle = offMask.GetComponent<NavmeshDynamicObstacle>()!;

        Component.Destroy(offMask);
        Component.Destroy(outside);
        RunFrames(12, Frame);

        Assert.Equal(0, offMaskObstacle.index); // as it was made: it points at the floor's source, which stays
        Assert.Equal(before, refresher.Sources.ToArray());
        Assert.Equal(0, Updates);
    }

    [Fact]
    public void A_request_while_the_refresher_is_inactive_is_dropped_and_a_later_one_counts()
    {
        Floor();
        var wall = Wall();
        var refresher = Refresher();
        World.RunFrame(Frame);
        refresher.SceneObject.SetActive(false);

        Component.Destroy(wall[0]);
        RunFrames(12, Frame);
        Assert.Equal(0, Updates);

        refresher.SceneObject.SetActive(true);
        // The total of 1 below belongs to this block: the request made while inactive is neither
        // kept nor made up for on activation.
        Component.Destroy(wall[1]);
        RunFrames(10, Frame);
        Assert.Equal(1, Updates);
    }

    [Fact]
    public void A_pending_update_cut_short_by_a_deactivation_does_not_block_later_requests()
    {
        Floor();
        var wall = Wall();
        var refresher = Refresher();
        World.RunFrame(Frame);
        Component.Destroy(wall[0]);
        World.RunFrame(Frame);
        refresher.SceneObject.SetActive(false); // ends the pending routine
        refresher.SceneObject.SetActive(true);

        // If the refresher still took the ended routine for a pending one, this request would wait
        // on it for good and Updates would stay 0.
        Component.Destroy(wall[1]);
        RunFrames(10, Frame);

        Assert.Equal(1, Updates);
    }

    [Fact]
    public void A_new_world_starts_without_a_refresher()
    {
        Floor();
        Refresher();

        Restart();

        // Instance is reached through the type and not through a world, so it has to be cleared
        // when one world gives way to the next.
        Assert.Null(NavMeshRefresher.Instance);
    }

    [Fact]
    public void Quitting_removes_every_mesh()
    {
        Floor();
        Refresher();
        World.RunFrame(Frame);

        World.App.Quit();

        Assert.Equal(0, Navigation.RegisteredCount);
    }

    [Fact]
    public void A_new_scene_s_refresher_takes_over_and_a_scene_without_one_keeps_no_old_mesh()
    {
        // The height of the floor tells the levels apart: the mesh of Two lies at y = 3, those of
        // the others would lie at 0. The refresher is added after the floor it collects.
        ISceneSource Level(string name, float floorY, bool refresher) => new CodeScene(name, scene =>
        {
            var floor = new SceneObject("floor") { Layer = LevelLayer };
            floor.Transform.Position = new Vector3(0f, floorY - 0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            scene.Add(floor);
            if (refresher)
            {
                var nav = new SceneObject("NavMesh");
                nav.AddComponent(new NavMeshRefresher { BuildMask = LayerMask.FromLayer(LevelLayer) });
                scene.Add(nav);
            }
        });
        this.Start(0, Level("One", 0f, true), Level("Two", 3f, true), Level("Three", 0f, false));
        var first = NavMeshRefresher.Instance;

        World.Scenes.LoadScene(1);
        World.RunFrame(Frame);

        Assert.NotSame(first, NavMeshRefresher.Instance);
        Assert.Equal(1, Navigation.RegisteredCount);
        // Searches up to 10 around the origin, far enough to find the floor at 3. A mesh left over
        // from the first level would answer with a height of 0.
        Assert.True(Navigation.SamplePosition(Vector3.Zero, out var hit, 10f));
        Assert.Equal(3f, hit.Position.Y, 3);
        World.Scenes.LoadScene(2);
        World.RunFrame(Frame);
        Assert.Equal(0, Navigation.RegisteredCount);
    }

    [Fact]
    public void Obstacles_destroyed_with_the_refresher_at_a_scene_change_ask_for_nothing()
    {
        ISceneSource Level(string name) => new CodeScene(name, scene =>
        {
            var floor = new SceneObject("floor") { Layer = LevelLayer };
            floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
            scene.Add(floor);
            for (var i = 0; i < 5; i++)
            {
                var block = new SceneObject("block") { Layer = LevelLayer };
                block.Transform.Position = new Vector3(i * 2f, 1f, 0f);
                block.AddComponent(new BoxCollider());
                block.AddComponent(new NavmeshDynamicObstacle());
                scene.Add(block);
            }
            var nav = new SceneObject("NavMesh");
            nav.AddComponent(new NavMeshRefresher { BuildMask = LayerMask.FromLayer(LevelLayer) });
            scene.Add(nav);
        });
        this.Start(0, Level("One"), Level("Two"));

        World.Scenes.LoadScene(1);
        // 1.5 s, longer than the wait, so an update asked for during the scene change would have
        // started by now.
        RunFrames(12, Frame);

        Assert.Equal(0, Updates);
        Assert.Empty(ErrorLines());
    }
}

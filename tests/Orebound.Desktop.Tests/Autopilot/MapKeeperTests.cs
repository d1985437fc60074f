using System.Numerics;
using Orebound.Autopilot;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The scripted player's map rebuilt off the frame: the map in use answers until a rebuild is taken in, a fixed count of frames after it started.</summary>
public class MapKeeperTests
{
    private static string Block(float x, float z)
        => $$"""{ "template": "StoneBlock", "name": "StoneBlock {{x}},{{z}}", "transform": { "position": [{{x}}, 0, {{z}}] } }""";

    private static string Wall(string name, float x, float z, float sizeX, float sizeZ)
        => $$"""{ "name": "{{name}}", "transform": { "position": [{{x}}, 1, {{z}}] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [{{sizeX}}, 2, {{sizeZ}}] } } ] }""";

    // Two walls across the floor at x = 3 with a gap of two blocks between them, the only way east.
    private static string Gap => Wall("Wall N", 3f, 5.5f, 0.4f, 9f) + "," + Wall("Wall S", 3f, -5.5f, 0.4f, 9f) + "," + Block(3f, -0.5f) + "," + Block(3f, 0.5f);

    private static bool Open(MapKeeper keeper, PlanScene scene, NavMeshPath path)
        => keeper.Map.Path(scene.Miner, new Vector3(8f, 0f, 0f), path) && path.Length < 12f;

    [Fact]
    public void A_rebuild_is_in_use_only_the_set_count_of_frames_after_it_started()
    {
        using var scene = new PlanScene(Gap, miner: new Vector3(-2f, 0f, 0f));
        var keeper = new MapKeeper(scene.World);
        keeper.Build(scene.View, 0);
        var path = new NavMeshPath();
        Assert.False(Open(keeper, scene, path), "the blocks close the gap");

        scene.Find("StoneBlock 3,-0.5").SetActive(false);
        scene.Find("StoneBlock 3,0.5").SetActive(false);
        Assert.True(keeper.Refresh(scene.View, scene.Miner, MapKeeper.Every));
        Assert.False(keeper.Refresh(scene.View, scene.Miner, 2 * MapKeeper.Every, force: true), "one rebuild at a time");

        for (var f = 1; f < MapKeeper.TakeInAfter; f++)
        {
            Assert.False(keeper.Tick());
            Assert.False(Open(keeper, scene, path), $"frame {f}: the map in use still has the blocks");
        }
        Assert.True(keeper.Tick());
        Assert.True(Open(keeper, scene, path), "the rebuild knows the gap is open");
        Assert.False(keeper.Tick(), "taken in once");
    }

    [Fact]
    public void Rebuilds_while_blocks_go_allocate_nothing_on_any_thread_once_grown()
    {
        var row = string.Join(",", Enumerable.Range(0, 24).Select(i => Block(-6f + i * 0.5f, 4f)));
        using var scene = new PlanScene(row + "," + Gap, miner: new Vector3(-2f, 0f, 0f));
        var keeper = new MapKeeper(scene.World);
        keeper.Build(scene.View, 0);
        var blocks = Enumerable.Range(0, 24).Select(i => scene.Find($"StoneBlock {-6f + i * 0.5f},4")).ToArray();
        var now = 0.0;
        var mined = 0;
        void MineAndRebuild()
        {
            blocks[mined++].SetActive(false);
            now += MapKeeper.Every;
            Assert.True(keeper.Refresh(scene.View, scene.Miner, now));
            for (var f = 0; f < MapKeeper.TakeInAfter; f++)
            {
                keeper.Tick();
            }
        }
        for (var i = 0; i < 12; i++)
        {
            MineAndRebuild();
        }

        // Every thread's bytes, rebuild by rebuild: a map's buffer made again is tens of kilobytes or more; the runtime on
        // a busy machine (a pool thread started, code tiered up) may add a few kilobytes.
        for (var i = 0; i < 12; i++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            MineAndRebuild();
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(allocated < 16 * 1024, $"rebuild {i + 13} allocated {allocated} B");
        }
    }
}

using System.Numerics;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>A planner's own mesh built on the thread pool beside the one in use and swapped in when its owner takes it.</summary>
public sealed class PlannerMeshBuildTests : NavTestLevel
{
    private readonly Vector3 _west = new(-4f, 0f, 0f);
    private readonly Vector3 _east = new(4f, 0f, 0f);

    [Fact]
    public void The_mesh_in_use_answers_until_the_build_is_taken_in()
    {
        Floor();
        var wall = Block(new Vector3(-0.5f, 0f, -6f), new Vector3(0.5f, 2f, 6f), "wall");
        var data = Build();
        var build = new PlannerMeshBuild();
        wall.SceneObject.Destroy();
        RunFrames(1);
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);

        build.Start(NavMeshBuildSettings.Default(), Sources, Everywhere);
        Sources.Clear(); // the build works on its own copy
        Assert.True(Path(_west, _east).Length > 12f, "round the wall, as before");

        build.TakeInto(Navigation, data);
        Assert.Equal(8f, Path(_west, _east).Length, 2);
        Assert.Equal(1, Navigation.RegisteredCount);
        Assert.Throws<InvalidOperationException>(() => build.TakeInto(Navigation, data));
    }

    [Fact]
    public void Rebuilds_that_open_a_little_more_floor_each_time_allocate_nothing_after_the_first_two()
    {
        Floor();
        var blocks = Enumerable.Range(0, 12).Select(i => Block(new Vector3(-6f + i, 0f, 3f), new Vector3(-5f + i, 1f, 4f))).ToArray();
        var data = Build();
        var build = new PlannerMeshBuild();
        var settings = NavMeshBuildSettings.Default();
        var mined = 0;
        void MineOneAndRebuild()
        {
            blocks[mined++].SceneObject.Destroy();
            RunFrames(1);
            Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
            build.Start(settings, Sources, Everywhere);
            build.TakeInto(Navigation, data);
        }
        // One build into each of the two meshes it takes turns with.
        MineOneAndRebuild();
        MineOneAndRebuild();

        // Every thread's bytes, rebuild by rebuild: a mesh's buffer made again on this floor is a hundred kilobytes or
        // more; the runtime on a busy machine (a pool thread started, code tiered up) may add a few kilobytes.
        for (var i = 0; i < 8; i++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            MineOneAndRebuild();
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(allocated < 16 * 1024, $"rebuild {i + 3} allocated {allocated} B");
        }
    }
}

using System.Numerics;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>A planner's own mesh rebuilt now, on the main thread, into the mesh object it already has.</summary>
public sealed class RebuildInPlaceTests : NavTestLevel
{
    private readonly Vector3 _west = new(-4f, 0f, 0f);
    private readonly Vector3 _east = new(4f, 0f, 0f);

    [Fact]
    public void A_wall_taken_away_opens_the_straight_way_on_the_same_mesh_object()
    {
        Floor();
        var wall = Block(new Vector3(-0.5f, 0f, -6f), new Vector3(0.5f, 2f, 6f), "wall");
        var data = Build();
        Assert.True(Path(_west, _east).Length > 12f, "round the wall");

        wall.SceneObject.Destroy();
        RunFrames(1);
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
        Navigation.RebuildNavMeshData(data, NavMeshBuildSettings.Default(), Sources, Everywhere);

        // The registered object itself holds the new mesh: nothing was added or swapped.
        Assert.Equal(1, Navigation.RegisteredCount);
        Assert.Equal(8f, Path(_west, _east).Length, 2);
    }

    [Fact]
    public void A_mesh_that_agents_walk_on_is_not_rebuilt_under_them()
    {
        Floor();
        var data = Build();
        Agent(_west);
        RunFrames(2);

        Assert.Throws<InvalidOperationException>(() => Navigation.RebuildNavMeshData(data, NavMeshBuildSettings.Default(), Sources, Everywhere));
    }
}

using System.Numerics;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>Paths over the mesh: A* over its rectangles, the string pulled tight, and what no path reaches.</summary>
public sealed class PathQueryTests : NavTestLevel
{
    [Fact]
    public void An_open_floor_gives_a_straight_path()
    {
        Floor();
        Block(new Vector3(5f, 0f, 5f), new Vector3(6f, 1f, 6f)); // off to the side, so the mesh has several rectangles
        Build();

        var path = Path(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, -2f));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new[] { new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, -2f) }, path.Corners.ToArray());
    }

    [Fact]
    public void A_path_round_a_wall_turns_at_its_inflated_ends_and_is_nearly_the_shortest()
    {
        Floor();
        Block(new Vector3(-0.5f, 0f, -6f), new Vector3(0.5f, 2f, 4f), "wall");
        Build();
        var from = new Vector3(-4f, 0f, 0f);
        var to = new Vector3(4f, 0f, 0f);

        var path = Path(from, to);

        // Round the wall's nearer end (z = 4); the string keeps the radius from its corners.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.All(path.Corners[1..^1].ToArray(), c => Assert.InRange(c.Z, 4.3f, 4.6f));
        Assert.All(path.Corners[1..^1].ToArray(), c => Assert.InRange(MathF.Abs(c.X), 0.6f, 1.05f));
        // The shortest way past the end with its corners rounded by the radius is about 12.5 (tangents, arcs and the
        // end's width); the cells' square corners make the mesh's a little longer.
        Assert.InRange(path.Length, 12.3f, 12.5f * 1.04f);
        AssertStaysOnMesh(path);
    }

    [Fact]
    public void A_winding_corridor_is_followed_corner_by_corner()
    {
        Floor(halfWidth: 12f);
        // Two walls with gaps at opposite ends: the way goes up, across and down again.
        Block(new Vector3(-12f, 0f, -2f), new Vector3(8f, 2f, -1f), "lower wall");
        Block(new Vector3(-8f, 0f, 3f), new Vector3(12f, 2f, 4f), "upper wall");
        Build();

        var path = Path(new Vector3(-6f, 0f, -8f), new Vector3(-6f, 0f, 9f));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.CornerCount >= 4, $"expected turns at both gaps, got {path.CornerCount} corners");
        Assert.Contains(path.Corners.ToArray(), c => c.X > 8f && c.Z < -1f);
        Assert.Contains(path.Corners.ToArray(), c => c.X < -8f && c.Z > 3f);
        AssertStaysOnMesh(path);
    }

    [Fact]
    public void A_goal_inside_a_walled_pocket_is_answered_at_once_without_a_search()
    {
        Floor();
        Block(new Vector3(2f, 0f, 2f), new Vector3(8f, 2f, 3f));
        Block(new Vector3(2f, 0f, 7f), new Vector3(8f, 2f, 8f));
        Block(new Vector3(2f, 0f, 3f), new Vector3(3f, 2f, 7f));
        Block(new Vector3(7f, 0f, 3f), new Vector3(8f, 2f, 7f));
        var data = Build();
        var inside = new Vector3(5f, 0f, 5f);

        var path = Path(new Vector3(-5f, 0f, -5f), inside);

        Assert.True(OnMesh(inside));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(0, data.Surface.LastSearchExpanded);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(4.5f, 0f, 4.5f), new Vector3(5.5f, 0f, 5.5f)).Status);
    }

    [Theory]
    [InlineData(3f, 0.5f, 3f, 3f, 0f, 3f)]          // above the floor: straight down
    [InlineData(0.6f, 0f, 0f, 1.5f, 0f, 0f)]        // inside the margin round a block: out to its edge
    [InlineData(0.2f, 1f, 0.9f, 0.2f, 0f, 1.5f)]    // inside the block: out through its nearest side
    [InlineData(30f, 0f, 2f, 19.5f, 0f, 2f)]        // off the level: the nearest edge
    public void A_point_snaps_to_the_nearest_point_of_the_mesh(float x, float y, float z, float ex, float ey, float ez)
    {
        Floor();
        Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f));
        Build();

        var snapped = Snap(new Vector3(x, y, z));

        Assert.NotNull(snapped);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), snapped!.Value) < 1e-3f, $"expected {new Vector3(ex, ey, ez)}, got {snapped}");
    }

    [Fact]
    public void Sampling_within_a_distance_finds_nothing_farther()
    {
        Floor(halfWidth: 5f);
        Build();

        Assert.Null(Snap(new Vector3(8f, 0f, 0f), maxDistance: 2f));
        Assert.Equal(new Vector3(4.5f, 0f, 0f), Snap(new Vector3(8f, 0f, 0f), maxDistance: 4f));
        Assert.Null(Snap(new Vector3(float.NaN, 0f, 0f)));
    }

    [Fact]
    public void Paths_on_a_field_of_blocks_stay_on_the_mesh_and_are_about_as_short_as_a_grid_search_finds()
    {
        Floor(halfWidth: 25f);
        var random = new Random(3);
        for (var i = 0; i < 250; i++)
        {
            var x = random.Next(-23, 23);
            var z = random.Next(-23, 23);
            Block(new Vector3(x, 0f, z), new Vector3(x + 1f, 1f, z + 1f));
        }
        var data = Build();
        var checkedPaths = 0;
        for (var i = 0; i < 60; i++)
        {
            var a = Snap(new Vector3(random.Next(-24, 24), 0f, random.Next(-24, 24)))!.Value;
            var b = Snap(new Vector3(random.Next(-24, 24), 0f, random.Next(-24, 24)))!.Value;
            var path = Path(a, b);
            var grid = GridDistance(data.Surface, a, b);
            Assert.Equal(grid >= 0f, path.Status == NavMeshPathStatus.PathComplete);
            if (grid < 0f)
            {
                continue;
            }
            checkedPaths++;
            Assert.InRange(path.Length, Vector3.Distance(a, b) - 1e-3f, grid * 1.15f);
            AssertStaysOnMesh(path);
        }
        Assert.True(checkedPaths > 30);
    }

    /// <summary>Every point along the path's segments lies on the mesh.</summary>
    private void AssertStaysOnMesh(NavMeshPath path)
    {
        var corners = path.Corners.ToArray();
        for (var i = 1; i < corners.Length; i++)
        {
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                var q = Snap(p)!.Value;
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < 0.02f, $"{p} on segment {i} is off the mesh (nearest {q})");
            }
        }
    }

    /// <summary>Dijkstra over the cells, 8 ways (a diagonal only when both sides are open): up to 8% longer than the shortest way.</summary>
    private static float GridDistance(NavSurface s, Vector3 from, Vector3 to)
    {
        var start = s.Locate(from, NavAreas.AllAreas);
        var goal = s.Locate(to, NavAreas.AllAreas);
        Assert.True(start.IsValid && goal.IsValid);
        var cost = new float[s.CellCount];
        Array.Fill(cost, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        cost[start.Cell] = 0f;
        open.Enqueue(start.Cell, 0f);
        while (open.TryDequeue(out var c, out var d))
        {
            if (d > cost[c])
            {
                continue;
            }
            if (c == goal.Cell)
            {
                return d;
            }
            for (var dir = 0; dir < 4; dir++)
            {
                var n = s.Link(c, dir);
                if (n < 0)
                {
                    continue;
                }
                Relax(n, d + s.CellSize);
                var side = s.Link(c, (dir + 1) & 3);
                var corner = side >= 0 ? s.Link(n, (dir + 1) & 3) : -1;
                if (corner >= 0 && s.Link(side, dir) == corner)
                {
                    Relax(corner, d + s.CellSize * 1.41421356f);
                }
            }
        }
        return -1f;

        void Relax(int n, float d)
        {
            if (d < cost[n])
            {
                cost[n] = d;
                open.Enqueue(n, d);
            }
        }
    }
}

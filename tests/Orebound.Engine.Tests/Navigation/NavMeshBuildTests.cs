/*
 * Lays out small collider levels and checks which points of the resulting mesh are walkable, how
 * its parts connect and what a rebuild allocates. Colliders must be in the world before sources
 * are collected, because a mesh is built from the collected `Sources` list and not from the live
 * scene. `Build` runs the whole chain of collecting, building and registering; tests that need
 * markups, edited sources or another volume run those steps themselves. `OnMesh`, `Snap` and
 * `Path` then query the registered mesh. The allocation tests bypass registration and drive one
 * `SurfaceBuilder` and `NavSurface` repeatedly, so that buffers carry over between builds.
 */
using System.Numerics;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>What the built mesh holds: walkable floors, obstacles inflated by the agent's radius, steps, headroom, slopes.</summary>
public sealed class NavMeshBuildTests : NavTestLevel
{
    /// <summary>
    /// The faces stand at 1, so the limit along an axis is 1 + 0.5 = 1.5: 1.45 must fail and 1.55
    /// pass. Both lie within one 0.25 cell of that limit, which makes these rows sensitive to any
    /// change in how cells are rounded.
    /// </summary>
    [Theory]
    // A 2 × 2 block at the origin on a floor: the mesh keeps the agent's radius (0.5) from its faces and corners.
    [InlineData(1.3f, 0f, false)]
    [InlineData(1.45f, 0f, false)]
    [InlineData(1.55f, 0f, true)]
    [InlineData(3f, 0f, true)]
    [InlineData(0f, -1.45f, false)]
    [InlineData(0f, -1.55f, true)]
    [InlineData(1.3f, 1.3f, false)]     // 0.42 from the corner
    [InlineData(1.45f, 1.45f, false)]   // 0.64 from the corner, but its cell reaches within 0.36 of it
    [InlineData(1.6f, 1.6f, true)]      // 0.85 from the corner
    [InlineData(0f, 0f, false)]         // on top: a 2-unit top less the radius each side leaves 1 unit, but 2 high is out of reach
    public void Obstacles_are_inflated_by_the_agent_radius(float x, float z, bool walkable)
    {
        Floor();
        Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f));
        Build();
        // `OnMesh` snaps the point and accepts a move of less than 0.001, so false means that the
        // nearest mesh is somewhere else, not that there is none.
        Assert.Equal(walkable, OnMesh(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void The_floor_edge_is_kept_a_radius_away_and_a_wide_block_top_is_a_separate_walkable_part()
    {
        Floor(halfWidth: 10f);
        Block(new Vector3(-3f, 0f, -3f), new Vector3(3f, 2f, 3f), "table");
        var data = Build();

        // The floor ends at 10, so the mesh ends at 10 - 0.5 = 9.5, between the two points tried.
        Assert.False(OnMesh(new Vector3(9.6f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(9.4f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(0f, 2f, 0f)));
        // One part is the floor around the table, the other its top, where 6 units less 0.5 on
        // each side leave a 5 × 5 area. The 2-unit drop links them nowhere, hence the invalid path
        // below.
        Assert.Equal(2, data.ComponentCount);
        Assert.Equal(NavMeshPathStatus.PathInvalid, Path(new Vector3(-6f, 0f, 0f), new Vector3(0f, 2f, 0f)).Status);
    }

    [Fact]
    public void An_emptied_source_contributes_nothing()
    {
        Floor();
        var block = Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f));
        // Collected by hand because `Build` would gather the sources again and hand the builder an
        // intact block.
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
        var index = Sources.FindIndex(s => s.Component == block);
        var emptied = Sources[index];
        // The entry stays in the list with a zero transform and size, so the builder itself has to
        // pass over it.
        emptied.Transform = default;
        emptied.Size = Vector3.Zero;
        Sources[index] = emptied;

        var data = Navigation.BuildNavMeshData(NavMeshBuildSettings.Default(), Sources, Everywhere, Vector3.Zero, Quaternion.Identity);
        Navigation.AddNavMeshData(data);

        Assert.True(Sources[index].IsEmpty);
        // The origin lies inside the block as it was placed, so it is on the mesh only if the
        // block left no trace. The single component likewise shows that no block top was built.
        Assert.True(OnMesh(Vector3.Zero));
        Assert.Equal(1, data.ComponentCount);
    }

    [Fact]
    public void Collection_takes_solid_colliders_on_the_mask_inside_the_box_in_the_physics_order()
    {
        Floor();
        var inside = Block(new Vector3(2f, 0f, 2f), new Vector3(3f, 1f, 3f), "inside");
        Block(new Vector3(4f, 0f, 4f), new Vector3(5f, 1f, 5f), "other layer", layer: 3);
        var trigger = Block(new Vector3(6f, 0f, 6f), new Vector3(7f, 1f, 7f), "zone");
        // Set after the block has joined the world, so collection has to read the flag as it
        // stands at the time of the call.
        trigger.IsTrigger = true;
        Block(new Vector3(100f, 0f, 100f), new Vector3(101f, 1f, 101f), "far away");
        var ball = Spawn("ball", new SphereCollider { Radius = 0.5f });
        // `Spawn` is given no layer here, so the ball must be moved to the level layer or the mask
        // would drop it.
        ball.Layer = LevelLayer;
        ball.Transform.Position = new Vector3(-4f, 0.5f, 0f);

        // The box reaches 25 each way from the origin, which leaves out the block at 100. Jump is
        // passed as the default area so that the check below can tell it from the usual Walkable.
        Navigation.CollectSources(Bounds.FromCenterSize(Vector3.Zero, new Vector3(50f)), Level, NavAreas.Jump, null, Sources);

        Assert.Equal(new[] { "floor", "inside", "ball" }, Sources.Select(s => s.Component!.Name));
        Assert.All(Sources, s => Assert.Equal(NavAreas.Jump, s.Area));
        var box = Sources[1];
        Assert.Equal(NavMeshBuildSourceShape.Box, box.Shape);
        Assert.Equal(Vector3.One, box.Size);
        // A source's translation is the centre of the box, not its lowest corner: (2 + 3) / 2 =
        // 2.5 across and 0.5 up.
        Assert.Equal(new Vector3(2.5f, 0.5f, 2.5f), box.Transform.Translation);
        Assert.Equal(NavMeshBuildSourceShape.Sphere, Sources[2].Shape);
        // A sphere's size is its diameter on each axis: radius 0.5 gives 1.
        Assert.Equal(new Vector3(1f), Sources[2].Size);
        Assert.Same(inside, box.Component);
    }

    [Fact]
    public void Markups_leave_objects_out_or_change_their_area()
    {
        Floor();
        var skipped = Block(new Vector3(2f, 0f, 2f), new Vector3(3f, 1f, 3f), "skipped");
        var marked = Block(new Vector3(4f, 0f, 4f), new Vector3(5f, 1f, 5f), "marked");
        var markups = new List<NavMeshBuildMarkup>
        {
            new() { Root = skipped.Transform, IgnoreFromBuild = true },
            new() { Root = marked.Transform, OverrideArea = true, Area = NavAreas.NotWalkable },
        };

        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, markups, Sources);

        Assert.Equal(new[] { "floor", "marked" }, Sources.Select(s => s.Component!.Name));
        // An area override keeps the object among the sources with the new area; only
        // `IgnoreFromBuild` removes it.
        Assert.Equal(NavAreas.NotWalkable, Sources[1].Area);
    }

    [Fact]
    public void A_low_step_is_walked_over_and_a_high_one_walked_round()
    {
        Floor();
        // The two heights, 0.3 and 0.6, lie on either side of what the default agent can step up.
        // A change to the default step height past either one breaks this test.
        Block(new Vector3(-1f, 0f, -10f), new Vector3(1f, 0.3f, 10f), "kerb");
        Block(new Vector3(-1f, 0f, 12f), new Vector3(1f, 0.6f, 16f), "ledge");
        Build();

        Assert.True(OnMesh(new Vector3(0f, 0.3f, 0f)));
        var overKerb = Path(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f));
        // Start and end only: the line runs straight over the kerb, and the change of height adds
        // no corner.
        Assert.Equal(2, overKerb.CornerCount);
        var pastLedge = Path(new Vector3(-4f, 0f, 14f), new Vector3(4f, 0f, 14f));
        Assert.True(pastLedge.CornerCount > 2);
        // The straight line would be 8 long. The ledge's ends are 2 units to either side of it, so
        // a way round has to be clearly longer.
        Assert.True(pastLedge.Length > 8.5f);
    }

    [Fact]
    public void The_floor_under_a_low_ceiling_is_not_walkable()
    {
        Floor();
        // The roof's underside leaves 1.5 of headroom over the floor, too little for the default
        // agent, while the 2.2 under the high roof is enough.
        Block(new Vector3(-3f, 1.5f, -3f), new Vector3(3f, 1.7f, 3f), "low roof");
        Block(new Vector3(-3f, 0f, 6f), new Vector3(3f, 0.2f, 9f), "plinth");
        Block(new Vector3(-3f, 2.4f, 6f), new Vector3(3f, 2.6f, 9f), "high roof");
        Build();

        Assert.False(OnMesh(new Vector3(0f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(0f, 0.2f, 7.5f))); // 2.2 of headroom over the plinth
    }

    [Fact]
    public void A_ramp_leads_up_to_a_platform_and_walkers_follow_its_height()
    {
        Floor();
        // A platform 2 high, and a ramp of about 27 degrees up to it from the -z side.
        Block(new Vector3(-3f, 0f, 4f), new Vector3(3f, 2f, 10f), "platform");
        // The ramp rises 2 over a run of 4, so its surface is √20 = 4.472 long, twice the 2.236
        // used for the half length below. The angle is negated because a negative turn about X
        // lifts the +z end, where the platform is.
        var slope = MathF.Atan2(2f, 4f);
        var ramp = Block(new Vector3(-1.5f, -0.25f, -2.236f), new Vector3(1.5f, 0.25f, 2.236f), "ramp",
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        // Replaces the position `Block` worked out from the corners, which here only give the
        // size. The top face should pass through height 1 at z = 2, and the box's centre lies 0.25
        // / cos(slope) ≈ 0.28 straight below it, so y ≈ 0.72.
        ramp.Transform.Position = new Vector3(0f, 1f - 0.25f / MathF.Cos(slope), 2f);
        Build();

        var path = Path(new Vector3(0f, 0f, -4f), new Vector3(0f, 2f, 7f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2f, path.Corners[^1].Y, 2);
        // The ramp's true height here is 1; the range leaves room for the height being taken per
        // cell.
        Assert.InRange(Snap(new Vector3(0f, 1f, 2f))!.Value.Y, 0.8f, 1.25f);
    }

    [Fact]
    public void Too_steep_a_slope_is_not_walkable()
    {
        Floor();
        var wedge = Block(new Vector3(-2f, -0.5f, -2f), new Vector3(2f, 0.5f, 2f), "steep",
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * Rotations.Deg2Rad));
        // Tilted 60°, the slab measures 0.5 / cos 60° = 1 straight up and down from its centre.
        // Over the origin it therefore fills heights 0 to 2, and the `Snap` query at height 2 sits
        // right on its sloping face.
        wedge.Transform.Position = new Vector3(0f, 1f, 0f);
        Build();

        Assert.False(OnMesh(new Vector3(0f, 0f, 0f)));
        Assert.True(Snap(new Vector3(0f, 2f, 0f))!.Value.Y < 0.01f, "nothing on the slope itself: the nearest mesh is the floor");
    }

    [Fact]
    public void A_block_turned_about_the_vertical_is_inflated_along_its_own_faces()
    {
        Floor();
        // A 2 × 2 block turned 45°: its corners point along the axes, 1.41 from the centre.
        Block(new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        Build();

        // The faces are 1 from the centre along the diagonals. The point (1.05, 1.05) is 1.485
        // out, so 0.485 from the face and just within the radius; (1.5, 1.5) is 2.12 out and
        // clear. Inflating the block's axis-aligned bounds instead, 1.41 + 0.5 = 1.91 each way,
        // would swallow that last point.
        Assert.False(OnMesh(new Vector3(1.8f, 0f, 0f)));   // 0.39 past the corner
        Assert.True(OnMesh(new Vector3(2.1f, 0f, 0f)));    // 0.69 past it
        Assert.False(OnMesh(new Vector3(1.05f, 0f, 1.05f))); // 0.08 off the middle of a face
        Assert.True(OnMesh(new Vector3(1.5f, 0f, 1.5f)));  // 0.71 off it
    }

    [Fact]
    public void Round_colliders_block_like_their_shapes()
    {
        Floor();
        var ball = Spawn("ball", new SphereCollider { Radius = 1f });
        ball.Layer = LevelLayer;
        // The ball touches the floor at one point only, but its underside is nowhere more than 1
        // above it, so the floor is blocked for want of headroom out to the full radius of 1, then
        // by 0.5 more.
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        var post = Spawn("post", new CapsuleCollider { Radius = 0.5f, Height = 3f });
        post.Layer = LevelLayer;
        post.Transform.Position = new Vector3(6f, 1.5f, 0f);
        Build();

        Assert.False(OnMesh(new Vector3(1.3f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(1.8f, 0f, 0f)));
        // The post's radius and the agent's add up to 1, so the mesh begins near x = 7.
        Assert.False(OnMesh(new Vector3(6.8f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(7.3f, 0f, 0f)));
    }

    [Fact]
    public void A_blocked_area_is_left_out_of_the_mesh_and_walked_round()
    {
        Floor();
        // At 0.05 high the mat could simply be stepped onto, so only its area can keep walkers off
        // it.
        var mat = Block(new Vector3(-1f, 0f, -6f), new Vector3(1f, 0.05f, 6f), "blocked mat");
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, new List<NavMeshBuildMarkup>
        {
            new() { Root = mat.Transform, OverrideArea = true, Area = NavAreas.NotWalkable },
        }, Sources);
        Navigation.AddNavMeshData(Navigation.BuildNavMeshData(NavMeshBuildSettings.Default(), Sources, Everywhere, Vector3.Zero, Quaternion.Identity));

        Assert.False(OnMesh(new Vector3(0f, 0.05f, 0f)));
        // Straight across is 8; rounding an end of the mat, 6 units to the side, takes well over
        // 12.
        Assert.True(Path(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)).Length > 12f);
    }

    [Fact]
    public void The_mesh_keeps_only_what_is_inside_the_build_volume()
    {
        Floor(halfWidth: 20f);
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
        // The floor reaches 20, so only the volume can cut off the point at x = 8.
        var volume = new Bounds(new Vector3(-5f, -5f, -5f), new Vector3(5f, 5f, 5f));
        Navigation.AddNavMeshData(Navigation.BuildNavMeshData(NavMeshBuildSettings.Default(), Sources, volume, Vector3.Zero, Quaternion.Identity));

        Assert.True(OnMesh(new Vector3(4f, 0f, 4f)));
        Assert.False(OnMesh(new Vector3(8f, 0f, 0f)));
    }

    [Fact]
    public void Impossible_settings_are_replaced_with_a_warning_and_the_build_still_works()
    {
        Floor();
        // The negative radius and the NaN voxel size are the values checked below. The warning has
        // to carry both the name given here and the field at fault, so that a log reader can find
        // the setting.
        Navigation.SetSettings(new NavMeshBuildSettings { AgentTypeID = 3, AgentRadius = -1f, AgentHeight = 0f, VoxelSize = float.NaN, AgentSlope = 45f }, "Bots");

        var settings = Navigation.GetSettingsByID(3);
        Assert.Equal(NavMeshBuildSettings.DefaultAgentRadius, settings.AgentRadius);
        Assert.Equal(NavMeshBuildSettings.DefaultVoxelSize, settings.VoxelSize);
        Assert.Contains(World.Log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Message.Contains("Bots", StringComparison.Ordinal) && e.Message.Contains("AgentRadius", StringComparison.Ordinal));
        // No settings were stored for type 7, so the lookup must fall back to the defaults.
        Assert.Equal(NavMeshBuildSettings.Default(7).AgentRadius, Navigation.GetSettingsByID(7).AgentRadius);
    }

    [Fact]
    public void A_rebuilt_mesh_reuses_its_arrays()
    {
        Floor();
        for (var i = 0; i < 30; i++)
        {
            Block(new Vector3(i - 15f, 0f, 3f), new Vector3(i - 14.5f, 1f, 3.5f));
        }
        Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
        var builder = new SurfaceBuilder();
        var surface = new NavSurface();
        var settings = NavMeshBuildSettings.Default();
        // The first build grows the arrays to fit this level and is left out of the measurement.
        builder.Build(surface, settings, Sources.ToArray(), Everywhere);
        // Copied once, outside the measured span, since `ToArray` allocates.
        var sources = Sources.ToArray();

        // The least of a few rebuilds: the runtime itself (tiering up the code) may allocate now and then.
        var allocated = long.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            // The counter covers this thread only, so work handed to another thread would go
            // unnoticed.
            var before = GC.GetAllocatedBytesForCurrentThread();
            builder.Build(surface, settings, sources, Everywhere);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(allocated == 0, $"a rebuild allocated {allocated} bytes");
    }

    [Fact]
    public void Rebuilds_whose_runs_creep_up_one_at_a_time_grow_the_buffers_only_now_and_then()
    {
        // A mine mined out splits a stack here and there: each update holds a few more runs than the last, and a
        // buffer grown to the exact count was made again at every update (tens of megabytes on a great level).
        Floor();
        var builder = new SurfaceBuilder();
        var surface = new NavSurface();
        var settings = NavMeshBuildSettings.Default();
        var grown = 0;
        for (var slab = 0; slab < 16; slab++)
        {
            // One more floating slab over the same corner: one more run in each of its columns.
            Block(new Vector3(-19f, 3f + slab * 3f, -19f), new Vector3(-17f, 3.2f + slab * 3f, -17f));
            Navigation.CollectSources(Everywhere, Level, NavAreas.Walkable, null, Sources);
            var sources = Sources.ToArray();
            // Read after collecting and copying, so that only the build's own allocations count.
            // The first round is skipped below because every buffer is new then.
            var before = GC.GetAllocatedBytesForCurrentThread();
            builder.Build(surface, settings, sources, Everywhere);
            // A buffer made again is kilobytes; a stray few bytes of the runtime's own (a busy machine) are no growth.
            if (slab > 0 && GC.GetAllocatedBytesForCurrentThread() - before > 1024)
            {
                grown++;
            }
        }

        // Buffers that double (the rectangles' and portals' too) grow a few times in 15 rebuilds, not at each.
        Assert.True(grown <= 4, $"{grown} of 15 rebuilds allocated");
    }
}

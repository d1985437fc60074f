/*
 * Starts navigation mesh updates in the background and checks which mesh paths and agents use
 * before, during and after the swap. Most tests build a floor with a wall, empty the wall's source
 * and start an update; the path from west to east then tells the meshes apart, long with the wall
 * and straight without it. The BeforeBackgroundBuild hook, often with a gate, holds or breaks a
 * build at a chosen moment. A finished build takes effect only when a frame runs, which is why
 * FramesUntil alternates waiting and frames.
 */
using System.Numerics;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>Meshes updated in the background: built off the main thread, swapped in by a frame's poll, never waited for.</summary>
public sealed class AsyncUpdateTests : NavTestLevel
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Bounds each wait on a gate or on background work, so a fault shows as a failed test and not
    /// as a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// West and east lie 8 apart on either side of the wall. Going round its end at z = 6 takes
    /// about 6.9 + 1 + 6.9 = 14.9, so a length over 12 means the wall is still in the mesh.
    /// </summary>
    private readonly Vector3 _west = new(-4f, 0f, 0f);
    private readonly Vector3 _east = new(4f, 0f, 0f);

    /// <summary>A floor with a wall between west and east, built; the wall's source index.</summary>
    private int WallLevel()
    {
        Floor();
        var wall = Block(new Vector3(-0.5f, 0f, -6f), new Vector3(0.5f, 2f, 6f), "wall");
        Build();
        return Sources.FindIndex(s => s.Component == wall);
    }

    /// <summary>
    /// Shrinks the source to nothing but leaves it in the list, so other indexes stay valid. The
    /// mesh does not change until an update is started with these sources.
    /// </summary>
    private void Empty(int index)
    {
        var source = Sources[index];
        source.Transform = default;
        source.Size = Vector3.Zero;
        Sources[index] = source;
    }

    /// <summary>Frames until <paramref name="update"/> is in, waiting for its background work (and only its) between frames.</summary>
    private void FramesUntil(NavMeshBuildOperation update, Func<bool>? done = null)
    {
        // A caller may wait for something that comes later than the update itself, such as a
        // routine going on.
        done ??= () => update.IsDone;
        for (var frames = 0; !done(); frames++)
        {
            // Work is needed on each pass where the condition is not yet met, so the update must
            // have its background work by then and not still be waiting for a place.
            Assert.True(frames < 1000 && update.Work!.WaitForWork(Patience), "the update never finished");
            World.RunFrame(Frame);
        }
    }

    [Fact]
    public void The_new_mesh_comes_in_with_a_frame_after_the_build_and_frames_go_on_meanwhile()
    {
        var wall = WallLevel();
        using var gate = new ManualResetEventSlim(false);
        // The hook runs on the background side, so waiting here holds the build but not the
        // frames.
        Navigation.BeforeBackgroundBuild = _ => gate.Wait(Patience);
        Empty(wall);

        var update = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        RunFrames(5, Frame);

        Assert.False(update.IsDone);
        Assert.Equal(1, Navigation.UpdatesRunning);
        Assert.True(Path(_west, _east).Length > 12f, "the old mesh, with the wall, is still the one walked on");
        gate.Set();
        update.Work!.WaitForWork(Patience);
        Assert.False(update.IsDone, "the result waits for a frame to take it in");
        World.RunFrame(Frame);
        Assert.True(update.IsDone);
        Assert.Null(update.Error);
        // Two corners are just the start and the end: a straight line where the wall stood.
        Assert.Equal(2, Path(_west, _east).CornerCount);
        Assert.Equal(0, Navigation.UpdatesRunning);
    }

    [Fact]
    public void An_update_works_on_the_sources_as_they_were_when_it_started()
    {
        var wall = WallLevel();
        using var gate = new ManualResetEventSlim(false);
        Navigation.BeforeBackgroundBuild = _ => gate.Wait(Patience);

        var update = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        Empty(wall); // too late for this update
        gate.Set();
        FramesUntil(update);

        // The path still goes round the wall, so the update did not see the source emptied after
        // its start.
        Assert.True(Path(_west, _east).Length > 12f);
    }

    [Fact]
    public void An_older_update_finishing_after_a_newer_one_is_dropped()
    {
        var wall = WallLevel();
        // Holds both builds until both updates exist. The older one is assigned only after its
        // start call returns, so without this its hook could compare against null and run on
        // without being held.
        using var started = new ManualResetEventSlim(false);
        using var holdOlder = new ManualResetEventSlim(false);
        NavMeshBuildOperation? older = null;
        Navigation.BeforeBackgroundBuild = op =>
        {
            started.Wait(Patience);
            if (op == older)
            {
                holdOlder.Wait(Patience);
            }
        };
        older = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        // Emptied between the two starts: the older update still has the wall and the newer one
        // does not, so the path shows whose mesh is in use.
        Empty(wall);
        var newer = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        started.Set();

        FramesUntil(newer);
        Assert.Equal(2, Path(_west, _east).CornerCount);
        // Released only now, so the older build is sure to finish after the newer one was taken
        // in.
        holdOlder.Set();
        FramesUntil(older);

        Assert.True(older.WasOvertaken);
        Assert.Equal(2, Path(_west, _east).CornerCount);
    }

    [Fact]
    public void Updates_started_faster_than_they_build_wait_in_one_place_and_the_newest_is_built()
    {
        var wall = WallLevel();
        using var gate = new ManualResetEventSlim(false);
        var built = new List<NavMeshBuildOperation>();
        Navigation.BeforeBackgroundBuild = op =>
        {
            // Several builds may call the hook at once from different threads, and the list is not
            // made for that.
            lock (built)
            {
                built.Add(op);
            }
            gate.Wait(Patience);
        };
        var updates = new List<NavMeshBuildOperation>();
        for (var i = 0; i < 6; i++)
        {
            if (i == 5)
            {
                Empty(wall); // only the last one knows the wall is gone
            }
            updates.Add(Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere));
        }

        // Leaves out the updates that got a build and the newest, which waits. With two builds per
        // mesh, updates 0 and 1 build, 2 to 4 are overtaken and 5 waits.
        Assert.True(updates.Skip(NavigationWorld.BuildsPerMesh).SkipLast(1).All(u => u.IsDone && u.WasOvertaken), "those waiting gave way to the newest");
        // The one waiting counts as running too, hence the one more.
        Assert.Equal(NavigationWorld.BuildsPerMesh + 1, Navigation.UpdatesRunning);
        gate.Set();
        FramesUntil(updates[0]); // the one waiting starts as a build ends
        FramesUntil(updates[1]);
        FramesUntil(updates[^1]);

        // The hook was called for no overtaken update, so those cost no build.
        Assert.Equal(NavigationWorld.BuildsPerMesh + 1, built.Count);
        Assert.Equal(2, Path(_west, _east).CornerCount);
        Assert.True(updates.All(u => u.IsDone));
        Assert.Equal(0, Navigation.UpdatesRunning);
    }

    [Fact]
    public void A_failed_update_is_logged_and_leaves_the_mesh_as_it_was()
    {
        var wall = WallLevel();
        Navigation.BeforeBackgroundBuild = _ => throw new InvalidOperationException("out of memory, say");
        // With the wall emptied, a mesh swapped in by mistake would give a short path and be
        // noticed.
        Empty(wall);

        var update = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        FramesUntil(update);

        Assert.Contains("out of memory", update.Error, StringComparison.Ordinal);
        Assert.Contains(World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("failed and the mesh stays as it was", StringComparison.Ordinal));
        Assert.True(Path(_west, _east).Length > 12f);
    }

    [Fact]
    public void Agents_walking_round_an_obstacle_go_straight_once_it_is_gone()
    {
        var wall = WallLevel();
        var agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.SetDestination(_east);
        RunFrames(10, Frame);
        // More than two corners shows the agent is on its way round the wall before the update
        // starts.
        Assert.True(agent.Path.CornerCount > 2);

        Empty(wall);
        var update = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        FramesUntil(update);
        // One frame more after the swap gives the agent time to find its path again on the new
        // mesh.
        World.RunFrame(Frame);

        Assert.Equal(2, agent.Path.CornerCount);
        Assert.True(agent.Destination == _east);
    }

    [Fact]
    public void After_a_rebuild_agents_move_onto_the_new_mesh_a_few_a_frame_and_the_old_one_is_kept_till_then()
    {
        var wall = WallLevel();
        // The agents stand in a line at x = -6, with z from -10 to 9, and each walks straight
        // across to x = 6.
        var agents = Enumerable.Range(0, 20).Select(i => Agent(new Vector3(-6f, 0f, i - 10f), $"agent {i}")).ToList();
        foreach (var agent in agents)
        {
            agent.SetDestination(new Vector3(6f, 0f, agent.Transform.Position.Z));
        }
        RunFrames(20, Frame);
        var old = Data!.Surface;
        Empty(wall);
        using var gate = new ManualResetEventSlim(false);
        Navigation.BeforeBackgroundBuild = _ => gate.Wait(Patience);
        var update = Navigation.UpdateNavMeshDataAsync(Data, NavMeshBuildSettings.Default(), Sources, Everywhere);
        gate.Set();
        // With the work over before the next frame, that frame is the one that swaps the mesh.
        update.Work!.WaitForWork(Patience);

        World.RunFrame(Frame); // swapped in; the first agents move over
        Assert.NotSame(old, Data.Surface);
        Assert.Equal(1, Navigation.RetiredCount);
        // Of 20 agents at least one has moved over and at least one has not, so the move is spread
        // over frames.
        Assert.InRange(old.Users, 1, 19);
        RunFrames(3, Frame);

        // Once the last agent has left, the old surface is no longer kept as retired and its
        // memory is free for the next build.
        Assert.Equal(0, old.Users);
        Assert.Equal(0, Navigation.RetiredCount);
        var next = Navigation.UpdateNavMeshDataAsync(Data, NavMeshBuildSettings.Default(), Sources, Everywhere);
        FramesUntil(next);
        Assert.Same(old, Data.Surface); // the old mesh's arrays were used again
        Assert.True(agents.All(a => a.IsOnNavMesh));
    }

    [Fact]
    public void A_routine_can_wait_for_an_update()
    {
        var wall = WallLevel();
        Empty(wall);
        var waiter = Spawn("waiter", new WaitsForUpdate());
        var update = Navigation.UpdateNavMeshDataAsync(Data!, NavMeshBuildSettings.Default(), Sources, Everywhere);
        var component = waiter.GetComponent<WaitsForUpdate>()!;

        component.StartRoutine(component.Wait(update));
        // Waits for the routine and not for IsDone, since the routine may go on only after the
        // update is done.
        FramesUntil(update, () => component.Resumed);

        Assert.True(update.IsDone);
    }

    private sealed class WaitsForUpdate : Component
    {
        public bool Resumed;

        public System.Collections.IEnumerator Wait(NavMeshBuildOperation update)
        {
            // Yielding the operation itself suspends the routine until the update is done, so
            // Resumed cannot be set earlier.
            yield return update;
            Resumed = true;
        }
    }
}

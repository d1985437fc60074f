/*
 * Puts agents on small levels made of a floor and blocks, sends them off and runs frames until
 * they arrive or settle. A typical test adds the geometry, builds the mesh, creates the agents,
 * sets destinations and only then runs frames, since searching and walking happen inside frames.
 * Results are read from the agents and from the shared Navigation.Agents roster, whose AwakeCount
 * falls to zero once they have settled. RunUntil does the waiting, with a frame limit that turns
 * an agent that never gets there into a failed assertion.
 */
using System.Numerics;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Engine.Tests.Navigation;

/// <summary>Agents walking the mesh: destination, path, speed, acceleration, braking, stopping, turning, spacing.</summary>
public sealed class NavAgentTests : NavTestLevel
{
    private const float Frame = 1f / 60f;

    private void Frames(int count) => RunFrames(count, Frame);

    /// <summary>Runs frames until <paramref name="done"/> holds (false if it never does within the limit).</summary>
    private bool RunUntil(Func<bool> done, int limit = 2000)
    {
        // The condition is checked before each frame, so one that already holds runs no frame, and
        // once more after the last. Callers rely on this to gather extremes inside the condition.
        // The default limit is about 33 seconds of game time.
        for (var i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }
            World.RunFrame(Frame);
        }
        return done();
    }

    /// <summary>
    /// Distance on the ground alone; Y is left out so that the height of the surface or a
    /// BaseOffset does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_walks_round_a_wall_and_stops_at_its_destination()
    {
        Floor();
        // The wall reaches z -6 on one side but only 4 on the other, so from z 0 the shorter way
        // is round the +z end, where maxZ is measured.
        Block(new Vector3(-0.5f, 0f, -6f), new Vector3(0.5f, 2f, 4f), "wall");
        Build();
        var agent = Agent(new Vector3(-4f, 0f, 0f));
        var goal = new Vector3(4f, 0f, 0f);

        Assert.True(agent.SetDestination(goal));
        // SetDestination only takes the request in; the search waits for the next frame, and
        // PathPending holds until then.
        Assert.True(agent.PathPending);
        World.RunFrame(Frame);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        var maxZ = 0f;
        Assert.True(RunUntil(() =>
        {
            maxZ = MathF.Max(maxZ, agent.Transform.Position.Z);
            // Standing still is asked for as well, so the position checked below is the final one
            // and not one the agent is passing through.
            return agent.HasArrived && agent.Velocity == Vector3.Zero;
        }));

        Assert.True(Flat(goal, agent.Transform.Position) < 0.01f);
        // The wall ends at 4 and the agent's radius is 0.5, so the path turns at about 4.5.
        Assert.InRange(maxZ, 4.4f, 5.5f); // it went round the wall's end, clear of it (swinging out a little as it turns)
        // A few frames more for the agent, now standing, to drop out of the awake count.
        Frames(2);
        Assert.Equal(0, Navigation.Agents.AwakeCount);
    }

    [Fact]
    public void Speed_builds_up_at_the_acceleration_never_passes_the_top_speed_and_brakes_before_the_end()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(-15f, 0f, 0f), setup: a =>
        {
            a.Speed = 4f;
            a.Acceleration = 6f;
        });
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        World.RunFrame(0.1f);
        // One step of 0.1 s at an acceleration of 6 gives a speed of 0.6.
        Assert.InRange(agent.Velocity.Length(), 0.55f, 0.61f);

        var top = 0f;
        // Starts at infinity, so the check below also fails if no frame falls between 0.05 and 0.3
        // from the end.
        var nearEnd = float.PositiveInfinity;
        RunUntil(() =>
        {
            var speed = agent.Velocity.Length();
            top = MathF.Max(top, speed);
            if (agent.RemainingDistance is > 0.05f and < 0.3f)
            {
                nearEnd = MathF.Min(nearEnd, speed);
            }
            return agent.HasArrived;
        });
        Assert.InRange(top, 3.99f, 4.001f);
        // To stop within 0.3 at a braking rate of 6, the speed can be at most √(2 · 6 · 0.3) ≈
        // 1.9, hence the limit of 2.
        Assert.True(nearEnd < 2f, $"still at {nearEnd} just before the end");
        Assert.True(Flat(new Vector3(15f, 0f, 0f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_stopping_distance_is_kept_from_the_destination()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(-8f, 0f, 0f), setup: a => a.StoppingDistance = 1.5f);
        agent.SetDestination(new Vector3(4f, 0f, 0f));

        Assert.True(RunUntil(() => agent.HasArrived && agent.Velocity == Vector3.Zero));

        // The goal at x 4 less the stopping distance of 1.5 is 2.5.
        Assert.InRange(agent.Transform.Position.X, 2.4f, 2.55f);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_stands_keeping_its_path_and_walks_on_when_let_go()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        Frames(60);
        var moving = agent.Velocity.Length();

        agent.IsStopped = true;
        Frames(60);
        // Taken after a second of braking; ten more frames must leave the agent on exactly this
        // spot.
        var standingAt = agent.Transform.Position;
        Frames(10);

        Assert.True(moving > 3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(standingAt, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Assert.True(RunUntil(() => agent.HasArrived));
        Assert.True(Flat(new Vector3(10f, 0f, 0f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_agent_turns_to_face_where_it_goes_no_faster_than_its_angular_speed()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(0f, 0f, 0f), setup: a => a.AngularSpeed = 90f);
        agent.SetDestination(new Vector3(10f, 0f, 0f)); // to its right: a quarter turn
        World.RunFrame(Frame);
        // Two frames of 0.25 s at 90 degrees a second turn it 45 degrees, and the short frame
        // before adds at most 1.5, so it is caught about halfway through the quarter turn.
        RunFrames(2, 0.25f);

        var halfway = Rotations.ToEuler(agent.Transform.Rotation).Y;
        Assert.InRange(halfway, 40f, 48f);
        Frames(60);
        Assert.True(Vector3.Distance(Vector3.UnitX, agent.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void The_accepted_destination_is_the_nearest_point_of_the_mesh()
    {
        Floor();
        Block(new Vector3(2f, 0f, -1f), new Vector3(4f, 3f, 1f), "pillar");
        Build();
        var agent = Agent(new Vector3(-5f, 0f, 0f));

        agent.SetDestination(new Vector3(2.2f, 1f, 0.3f)); // inside the pillar, near its -x face

        Assert.Equal(new Vector3(2.2f, 1f, 0.3f), agent.RequestedDestination);
        // The pillar's face at x 2 less the radius of 0.5 puts the edge of the mesh at 1.5. That
        // edge is 0.7 from the requested point and the nearest one, so z stays at 0.3 and y drops
        // to the floor.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0.3f), agent.Destination) < 1e-3f, $"accepted {agent.Destination}");
        Assert.True(RunUntil(() => agent.HasArrived));
        Assert.True(Flat(agent.Destination, agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_destination_out_of_reach_is_refused_at_once_and_the_agent_stands()
    {
        Floor();
        // The four blocks close a ring round the square from 3 to 7. Its middle is still walkable
        // floor, but no path joins it to the rest.
        Block(new Vector3(2f, 0f, 2f), new Vector3(8f, 2f, 3f));
        Block(new Vector3(2f, 0f, 7f), new Vector3(8f, 2f, 8f));
        Block(new Vector3(2f, 0f, 3f), new Vector3(3f, 2f, 7f));
        Block(new Vector3(7f, 0f, 3f), new Vector3(8f, 2f, 7f));
        Build();
        var agent = Agent(new Vector3(-5f, 0f, -5f));

        // True says that the mesh has a point there, not that it can be reached; the failure shows
        // in PathStatus before a frame has run.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));

        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.PathStatus);
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Destination);
        Frames(30);
        Assert.Equal(new Vector3(-5f, 0f, -5f), agent.Transform.Position);
    }

    [Fact]
    public void Without_a_mesh_an_agent_accepts_no_destination()
    {
        var agent = Agent(new Vector3(1f, 0f, 1f));

        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)));
        Assert.False(agent.IsOnNavMesh);
        // An infinite Destination marks that the agent has none.
        Assert.True(float.IsPositiveInfinity(agent.Destination.X));

        Floor();
        Build();
        // The agent was made before the mesh, and must find itself on it without being made again
        // and without a frame in between.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 3f)));
    }

    [Fact]
    public void An_agent_put_somewhere_from_outside_stands_on_the_floor_below()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(0f, 0f, 0f));
        World.RunFrame(Frame);

        agent.Transform.Position = new Vector3(6f, -0.5f, 3f); // as a spawner places its bots
        // The new position is half a unit under the floor, so this frame has to notice the outside
        // move and lift the agent to the mesh, keeping x and z.
        World.RunFrame(Frame);

        Assert.Equal(new Vector3(6f, 0f, 3f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 8f)));
        Assert.True(RunUntil(() => agent.HasArrived));
        Assert.Equal(8f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void An_agent_walks_up_a_step_and_along_the_top_at_its_height()
    {
        Floor();
        Block(new Vector3(2f, 0f, -5f), new Vector3(10f, 0.3f, 5f), "dais");
        Build();
        var agent = Agent(new Vector3(-4f, 0f, 0f), setup: a => a.BaseOffset = 0.1f);
        agent.SetDestination(new Vector3(8f, 0.3f, 0f));

        Assert.True(RunUntil(() => agent.HasArrived));

        // The top of the dais at 0.3 plus the BaseOffset of 0.1.
        Assert.Equal(0.4f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_crowd_sent_to_one_point_gathers_round_it_without_piling_up()
    {
        Floor();
        Build();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
        {
            // Three rows of four, 1.5 apart: raider 5 starts at x -12 + 1.5 = -10.5 and z -6 + 1.5
            // = -4.5.
            agents.Add(Agent(new Vector3(-12f + (i % 4) * 1.5f, 0f, -6f + (i / 4) * 1.5f), $"raider {i}"));
        }
        var goal = new Vector3(6f, 0f, 2f);
        foreach (var a in agents)
        {
            a.SetDestination(goal);
        }

        // Twelve agents cannot all stand on one point, so the test waits for the whole crowd to
        // fall asleep and not for each to reach the goal.
        Assert.True(RunUntil(() => Navigation.Agents.AwakeCount == 0, limit: 3000), $"{Navigation.Agents.AwakeCount} agents never settled");

        var closest = float.PositiveInfinity;
        for (var i = 0; i < agents.Count; i++)
        {
            // Starting past i measures each pair once and keeps an agent from being compared with
            // itself.
            for (var j = i + 1; j < agents.Count; j++)
            {
                closest = MathF.Min(closest, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
            }
            Assert.True(Flat(goal, agents[i].Transform.Position) < 4.5f, $"{agents[i].Name} stopped {Flat(goal, agents[i].Transform.Position)} from the goal");
        }
        // Two agents of radius 0.5 touch at 1 apart, so 0.8 allows a slight overlap but no piling
        // up.
        Assert.True(closest > 0.8f, $"two agents ended {closest} apart");
    }

    [Fact]
    public void Agents_placed_on_one_spot_move_apart()
    {
        Floor();
        Build();
        var a = Agent(new Vector3(1f, 0f, 1f), "a");
        // With both centres equal there is no direction from one agent to the other, so the
        // spacing has to come up with one to part them.
        var b = Agent(new Vector3(1f, 0f, 1f), "b");

        Assert.True(RunUntil(() => Navigation.Agents.AwakeCount == 0));

        Assert.True(Flat(a.Transform.Position, b.Transform.Position) > 0.9f);
    }

    [Fact]
    public void Paths_are_found_a_few_agents_a_frame()
    {
        Floor();
        Build();
        // With two searches a frame, the five waiting agents go down to 3, then 1, then 0.
        Navigation.MaxPathSearchesPerFrame = 2;
        var agents = Enumerable.Range(0, 5).Select(i => Agent(new Vector3(i * 2f - 4f, 0f, -5f), $"agent {i}")).ToList();
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(0f, 0f, 8f));
        }

        World.RunFrame(Frame);
        Assert.Equal(3, agents.Count(a => a.PathPending));
        World.RunFrame(Frame);
        Assert.Equal(1, agents.Count(a => a.PathPending));
        World.RunFrame(Frame);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    [Fact]
    public void Asking_again_for_the_destination_it_has_searches_nothing()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        // The path is found in this frame; a repeated request that started a search would set
        // PathPending again.
        World.RunFrame(Frame);

        agent.SetDestination(new Vector3(5f, 0f, 0f));

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void A_disabled_agent_forgets_its_path_and_leaves_the_roster()
    {
        Floor();
        Build();
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        Frames(10);

        agent.Enabled = false;
        Frames(10);

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0, Navigation.Agents.Count);
        // Nothing is remembered from before, so the agent needs a new destination once it is back.
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(RunUntil(() => agent.HasArrived));
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        Floor(halfWidth: 30f);
        for (var i = 0; i < 20; i++)
        {
            // The blocks stand 1 apart and a radius of 0.5 from each side fills the gap, so the
            // row acts as one barrier that gives the paths corners.
            Block(new Vector3(-20f + i * 2f, 0f, -1f), new Vector3(-19f + i * 2f, 1f, 1f));
        }
        Build();
        var agents = Enumerable.Range(0, 30).Select(i => Agent(new Vector3(-25f + i * 1.5f, 0f, -10f), $"agent {i}")).ToList();
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(new Vector3(25f - i * 1.5f, 0f, 10f));
        }
        Frames(400); // there and back once: paths found, buffers and grid cells grown
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(new Vector3(-25f + i * 1.5f, 0f, -10f));
        }
        // The frame that first meets the new destinations is kept out of the measured 120.
        Frames(1);

        // Counts this thread alone, so what the runtime or other tests allocate elsewhere does not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured frames had walking agents in them; a sleeping crowd would pass
        // without proving anything.
        Assert.True(Navigation.Agents.AwakeCount > 20);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }

    [Fact]
    public void Clones_of_an_agent_template_walk_on_their_own()
    {
        Floor();
        Build();
        var template = TestWorld.Make("raider", new NavAgent { Speed = 5f, StoppingDistance = 0.25f });

        var a = Component.Instantiate(template).GetComponent<NavAgent>()!; // clones join the running scene
        var b = Component.Instantiate(template).GetComponent<NavAgent>()!;
        a.Transform.Position = new Vector3(-6f, 0f, 3f);
        b.Transform.Position = new Vector3(-6f, 0f, -3f);
        a.SetDestination(new Vector3(6f, 0f, 3f));
        b.SetDestination(new Vector3(6f, 0f, -3f));

        Assert.True(RunUntil(() => a.HasArrived && b.HasArrived));
        Assert.Equal(5f, a.Speed);
        // The clone also took over the template's stopping distance of 0.25, so it may stand that
        // far from the goal.
        Assert.True(Flat(new Vector3(6f, 0f, 3f), a.Transform.Position) < 0.3f);
        Assert.True(Flat(new Vector3(6f, 0f, -3f), b.Transform.Position) < 0.3f);
    }

    [Fact]
    public void The_agent_makes_its_object_reported_to_trigger_volumes()
    {
        var agent = Agent(Vector3.Zero);
        var box = new Orebound.Engine.Physics.BoxCollider();
        // No mesh is built and the collider is added after the agent: having the agent on the same
        // object is enough.
        agent.SceneObject.AddComponent(box);

        Assert.True(box.IsReportedToTriggers);
    }
}

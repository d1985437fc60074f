/*
 * Exercises how a world makes, orders, runs and disposes its services. The tests work on the World
 * of the TestWorld base: Get makes or returns a service, AddSystem enters an instance the test
 * built, and Systems shows the resulting run order. Three nested types play the parts: Notebook is
 * a service outside the frame, Recorder is both service and system, and Observer is a system only.
 * The world's calls raise their public counters, which the asserts then read.
 */
using Orebound.Engine.Audio;
using Orebound.Engine.Input;
using Orebound.Engine.Navigation;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class WorldServiceTests : TestWorld
{
    /// <summary>A service that is no system and cleans up after itself.</summary>
    private sealed class Notebook : IWorldService<Notebook>, IDisposable
    {
        /// <summary>
        /// A count and not a flag, so that a second disposal would show as 2.
        /// </summary>
        public int Disposed;

        static Notebook IWorldService<Notebook>.Create(World world) => new();

        public void Dispose() => Disposed++;
    }

    /// <summary>A service that runs in the frame and cleans up after itself.</summary>
    private sealed class Recorder : IWorldService<Recorder>, IWorldSystem, IDisposable
    {
        public int Disposed;
        public int Frames;

        static Recorder IWorldService<Recorder>.Create(World world) => new();

        /// <summary>
        /// The same value as Observer's, so that only the order of joining can separate the two.
        /// </summary>
        public int Order => SystemOrder.Observers;

        public void OnLateFrame(World world) => Frames++;

        public void Dispose() => Disposed++;
    }

    /// <summary>
    /// Being no service, it enters a world only through AddSystem, and several instances may sit
    /// side by side.
    /// </summary>
    private sealed class Observer : IWorldSystem
    {
        public int Frames;

        public int Order => SystemOrder.Observers;

        public void OnLateFrame(World world) => Frames++;
    }

    [Fact]
    public void A_service_is_made_when_first_asked_for_and_kept()
    {
        Assert.False(World.Has<PhysicsWorld>());
        // Taken as a baseline, so the test does not depend on how many systems the world starts
        // with.
        var systems = World.Systems.Count;

        var physics = World.Get<PhysicsWorld>();

        Assert.True(World.Has<PhysicsWorld>());
        Assert.Same(physics, World.Get<PhysicsWorld>());
        Assert.Equal(systems + 1, World.Systems.Count);
        Assert.Same(World.Get<RenderRegistry>(), World.Get<RenderRegistry>());
        Assert.Equal(systems + 1, World.Systems.Count); // a registry takes no part in the frame
    }

    [Theory]
    [InlineData("audio physics ui keys navigation display")]
    [InlineData("display navigation keys ui physics audio")]
    [InlineData("keys display audio ui navigation physics")]
    public void Services_run_in_their_declared_order_whichever_was_made_first(string madeInOrder)
    {
        foreach (var name in madeInOrder.Split(' '))
        {
            // The cast makes object the common type of the arms. An unknown name throws, so a slip
            // in the inline data fails the test.
            _ = name switch
            {
                "audio" => (object)World.Get<AudioSystem>(),
                "physics" => World.Get<PhysicsWorld>(),
                "ui" => World.Get<UIEventSystem>(),
                "keys" => World.Get<KeyInput>(),
                "navigation" => World.Get<NavigationWorld>(),
                "display" => World.Get<DisplaySettings>(),
                _ => throw new ArgumentException(name),
            };
        }

        // The whole list is compared: a system too many fails this just as a wrong order does.
        Assert.Equal(
            new[] { typeof(UIEventSystem), typeof(KeyInput), typeof(PhysicsWorld), typeof(NavigationWorld), typeof(AudioSystem), typeof(DisplaySettings) },
            World.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void Systems_of_one_order_run_in_the_order_they_joined()
    {
        var first = World.AddSystem(new Observer());
        var recorder = World.Get<Recorder>();
        var last = World.AddSystem(new Observer());

        // The recorder joined through Get, the other two through AddSystem; both ways in share one
        // sequence.
        Assert.Equal(new IWorldSystem[] { first, recorder, last }, World.Systems);
    }

    [Fact]
    public void A_service_its_owner_added_is_the_one_the_world_hands_out_and_a_second_is_refused()
    {
        var physics = World.AddSystem(new PhysicsWorld(cellSize: 2f));

        Assert.Same(physics, World.Get<PhysicsWorld>());
        var refused = Assert.Throws<InvalidOperationException>(() => World.AddSystem(new PhysicsWorld()));
        Assert.Contains("PhysicsWorld", refused.Message, StringComparison.Ordinal);
        // The refusal must also leave the list as it was, with the first instance in it.
        Assert.Single(World.Systems, s => s is PhysicsWorld);

        // The same rule when the first instance was made by Get and not added by an owner.
        World.Get<NavigationWorld>();
        Assert.Throws<InvalidOperationException>(() => World.AddSystem(new NavigationWorld(World)));
        Assert.Single(World.Systems, s => s is NavigationWorld);
    }

    [Fact]
    public void Systems_that_are_no_services_may_join_more_than_once()
    {
        var one = World.AddSystem(new Observer());
        var two = World.AddSystem(new Observer());

        World.RunFrames(3, 0.02f);

        Assert.Equal((3, 3), (one.Frames, two.Frames));
    }

    [Fact]
    public void A_service_that_is_a_system_runs_in_the_frame_from_when_it_is_made()
    {
        // Runs before the recorder exists, so of the three frames it counts two.
        World.RunFrame(0.02f);
        var recorder = World.Get<Recorder>();

        World.RunFrames(2, 0.02f);

        Assert.Equal(2, recorder.Frames);
    }

    [Fact]
    public void Closing_the_world_disposes_each_service_once()
    {
        var notebook = World.Get<Notebook>();
        var recorder = World.Get<Recorder>();

        // The notebook is not among the systems, so disposal cannot rest on that list alone.
        World.Dispose();

        Assert.Equal((1, 1), (notebook.Disposed, recorder.Disposed));
    }

    [Fact]
    public void A_new_world_makes_its_own_services()
    {
        var keys = World.Get<KeyInput>();
        // Leaves a key pending, so that state carried into the next world would show in
        // PendingCount.
        keys.Enqueue(Key.Escape);

        Restart();

        Assert.NotSame(keys, World.Get<KeyInput>());
        Assert.Equal(0, World.Get<KeyInput>().PendingCount);
    }
}

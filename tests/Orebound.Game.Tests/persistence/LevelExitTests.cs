/*
 * Checks how a level exit leads to the next level and how the loading bar shows the wait. Two
 * tests call the index and easing rules directly; the others build small levels in a TestWorld,
 * move a Walker into the trigger at the origin and run frames until the scene changes. Where the
 * load itself must be held open, SlowScene takes the next level's place and blocks its background
 * preparation on an event the test sets. Such a test must set the event before it can expect the
 * new level.
 */
using System.Numerics;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.persistence;

public sealed class LevelExitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world, and Dispose ends it.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A level with an exit at the origin and a loading panel (hidden) with its bar.</summary>
    private static CodeScene Level(string name) => new(name, scene =>
    {
        // The box is 2 units wide around the origin, so a walker stepped to Vector3.Zero ends up
        // in its middle.
        var exit = new SceneObject("Exit");
        exit.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        exit.AddComponent<SceneLoadManager>();
        scene.Add(exit);

        // The UI is added after the exit, which makes it root object 1 with the panel as its first
        // child. Tests look it up by these indexes, so the order must stay.
        var ui = new SceneObject("Loading UI");
        var panel = TestWorld.Child(ui, "Panel", new RectTransform());
        panel.SetActive(false);
        var slider = (Slider)TestWorld.Child(panel, "Bar", new RectTransform()).AddComponent(new Slider());
        ui.AddComponent(new LoadingBar { panelLoading = panel, progressBar = slider });
        scene.Add(ui);
    });

    /// <summary>
    /// With five levels, index 4 is the last and goes to 0, while 2 goes to 3. A lone level has
    /// itself as its next one.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0)]
    [InlineData(2, 5, 3)]
    [InlineData(0, 1, 0)]
    public void The_next_level_follows_in_build_order_and_the_last_wraps_to_the_first(int current, int count, int next)
        => Assert.Equal(next, SceneLoadManager.NextIndex(current, count));

    /// <summary>
    /// A progress of 0.45 out of 0.9 gives a target of 0.5, and each call covers a tenth of the
    /// remaining gap: 0 + 0.05 = 0.05, then 0.05 + 0.045 = 0.095, then 0.095 + 0.0405 = 0.1355.
    /// </summary>
    [Fact]
    public void The_bar_eases_a_tenth_of_the_way_toward_the_load_s_share_of_its_preparation()
    {
        var values = new List<float>();
        var v = 0f;
        for (var i = 0; i < 3; i++)
        {
            v = LoadingBar.Ease(v, 0.45f);
            values.Add(v);
        }
        Assert.Equal(new[] { 0.05f, 0.095f, 0.1355f }, values, new FloatTolerance(1e-6f));
        Assert.Equal(1f, LoadingBar.Ease(1f, 0.95f), 6); // past 0.9 the target stays 1
    }

    [Fact]
    public void Walking_into_the_exit_shows_the_panel_and_the_next_level_replaces_this_one()
    {
        _t.Start(0, Level("A"), Level("B"));
        // The panel is fetched while level A is active, because after the change the active
        // scene's root objects are those of B.
        var panel = _t.World.Scenes.ActiveScene.RootObjects[1].Transform.Children[0].SceneObject;
        var player = Walker.Spawn(_t);
        var bot = Walker.Spawn(_t, tag: "Bot", name: "Bot");

        // The bot goes in first, while nothing is loading yet, so a panel or scene change at this
        // point could only come from its own step.
        bot.StepTo(_t, Vector3.Zero);
        _t.RunFrames(3);
        Assert.Equal("A", _t.World.Scenes.ActiveScene.Name);
        Assert.False(panel.ActiveSelf);

        player.StepTo(_t, Vector3.Zero);
        Assert.True(panel.ActiveSelf);
        _t.RunFrames(3);
        Assert.Equal("B", _t.World.Scenes.ActiveScene.Name);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void From_the_last_level_the_exit_leads_back_to_the_first()
    {
        _t.Start(1, Level("A"), Level("B"));
        Walker.Spawn(_t).StepTo(_t, Vector3.Zero);
        _t.RunFrames(3);
        Assert.Equal(0, _t.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Stepping_out_and_in_again_while_the_next_level_loads_loads_it_once()
    {
        // The event stays unset through both entries, so the second one happens while B is still
        // preparing.
        var release = new ManualResetEventSlim(false);
        var builds = 0;
        var slow = new SlowScene("B", release, () => builds++);
        _t.Start(0, Level("A"), slow);
        var player = Walker.Spawn(_t);
        player.StepTo(_t, Vector3.Zero);
        player.StepAway(_t);
        player.StepTo(_t, Vector3.Zero);
        release.Set();
        // The wait is limited to 200 frames, so a load that never finishes fails the asserts and
        // does not hang the run. Waiting for the jobs after each frame gives the background
        // preparation time to end.
        for (var i = 0; i < 200 && _t.World.Scenes.ActiveScene.Name != "B"; i++)
        {
            _t.RunFrames(1);
            _t.World.Jobs.WaitForAll(TimeSpan.FromSeconds(10));
        }
        // The extra frames give a wrongly queued second load the chance to build B again and raise
        // the count above 1.
        _t.RunFrames(5);
        Assert.Equal(1, builds);
        Assert.Contains("Level exit: the next level is already loading", _t.Log);
    }

    [Fact]
    public void While_the_level_prepares_the_bar_follows_its_progress_eased()
    {
        var release = new ManualResetEventSlim(false);
        _t.Start(0, Level("A"), new SlowScene("B", release, () => { }));
        var bar = _t.World.Scenes.ActiveScene.RootObjects[1].GetComponent<LoadingBar>()!;
        Walker.Spawn(_t).StepTo(_t, Vector3.Zero);
        // The preparation runs in the background and reports 0.45 while it goes on.
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _t.RunFrames(1);
            seen.Add(bar.progressBar!.Value);
        }
        // The event is set before the asserts, so a failing one does not leave the preparation
        // waiting out its timeout.
        release.Set();
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, $"the bar never goes back: {string.Join(", ", seen)}"));
        // The target for 0.45 is 0.5, which easing approaches from below; 0.05 is what the first
        // step from zero gives.
        Assert.InRange(seen[^1], 0.05f, 0.5f);
    }

    /// <summary>A scene whose preparation waits in the background until released.</summary>
    private sealed class SlowScene(string name, ManualResetEventSlim release, Action built) : ISceneSource
    {
        public string Name => name;
        public bool PrepareInBackground => true;

        public object? Prepare()
        {
            // The timeout ends the wait after 10 seconds even if a test fails before it sets the
            // event.
            release.Wait(TimeSpan.FromSeconds(10));
            return null;
        }

        public void Build(Scene scene, object? prepared)
        {
            built();
            scene.Add(new SceneObject("Floor"));
        }
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        /// <summary>
        /// Equality within a tolerance has no matching hash, since two close values may hash
        /// differently. One constant hash for all values keeps the rule that equal values hash
        /// alike.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float value) => 0;
    }
}

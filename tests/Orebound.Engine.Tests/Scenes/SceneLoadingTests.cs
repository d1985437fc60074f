/*
 * Covers loading scenes by number, at once or asynchronously, and what happens to the objects, the
 * routines and the current scene meanwhile. The constructor registers three code-built scenes, one
 * of which throws halfway, and some tests replace that list with their own. Probes write their
 * callbacks to the Journal; a test notes its length as a mark and compares what was added after
 * it. A direct load creates the new objects inside the call, but their Start waits for the next
 * frame, which is why RunFrames follows.
 */
using System.Collections;
using Orebound.Engine.Scenes;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : TestWorld
{
    /// <summary>
    /// Positions in the list set by the constructor; the two must be kept in the same order.
    /// </summary>
    private const int One = 0, Two = 1, Broken = 2;

    /// <summary>Set before a load to have scene One's first object kept across loads.</summary>
    private bool _keepFirstOfOne;

    public SceneLoadingTests()
    {
        World.Scenes.SetSceneList(new ISceneSource[]
        {
            new CodeScene("One", BuildOne),
            new CodeScene("Two", BuildTwo),
            new CodeScene("Broken", scene =>
            {
                // Added before the throw, so the failed load has a partly built scene to discard.
                // Tests look for "Half" entries to be sure that it did not come to life.
                scene.Add(Make("half", new Probe("Half")));
                throw new InvalidDataException("the scene file is cut short");
            }),
        });
    }

    private void BuildOne(Scene scene)
    {
        var first = Make("first", new Probe("OneFirst")
        {
            JournalPerFrameSteps = false,
            OnAwakeDo = p =>
            {
                // Read when the object awakes during the load, not when the test class is built,
                // so a test must set the flag before calling LoadScene.
                if (_keepFirstOfOne)
                {
                    p.SceneObject.KeepAcrossSceneLoads();
                }
            },
        });
        // Attached before the root is added, so the pair enters the scene together and the child
        // follows its parent into the kept scene.
        Child(first, "child", new Probe("OneChild") { JournalPerFrameSteps = false });
        scene.Add(first);
    }

    private static void BuildTwo(Scene scene)
    {
        scene.Add(Make("second", new Probe("TwoFirst") { JournalPerFrameSteps = false }));
    }

    /// <summary>
    /// Looks at the roots of the active scene alone, so children and kept objects are not found.
    /// Single throws when the name is missing or occurs twice.
    /// </summary>
    private SceneObject FindRoot(string name) => World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    [Fact]
    public void LoadingASceneDestroysTheOldObjectsAndCreatesTheNewOnes()
    {
        var one = World.Scenes.LoadScene(One);
        // Fetched before the second load, since the object can no longer be looked up in the
        // active scene afterwards.
        var first = FindRoot("first");
        RunFrames(1);
        var mark = Journal.Entries.Count;

        // The whole changeover happens inside this call: the old objects are disabled, parent
        // before child, then destroyed in the same order, and after that the new ones awake.
        var two = World.Scenes.LoadScene(Two);

        Assert.Equal(
            new[] { "OneFirst.OnDisable", "OneChild.OnDisable", "OneFirst.OnDestroy", "OneChild.OnDestroy", "TwoFirst.Awake", "TwoFirst.OnEnable" },
            Journal.Since(mark));
        Assert.True(first.IsDestroyed);
        Assert.True(one.IsUnloaded);
        Assert.Same(two, World.Scenes.ActiveScene);
        Assert.Equal(("Two", Two), (two.Name, two.BuildIndex));

        RunFrames(1);
        Assert.Equal("TwoFirst.Start", Journal.Entries[^1]);
    }

    [Fact]
    public void AnObjectKeptAcrossLoadsSurvivesAndKeepsRunning()
    {
        _keepFirstOfOne = true;
        World.Scenes.LoadScene(One);
        var kept = World.Scenes.KeptScene.RootObjects.Single(o => o.Name == "first");
        RunFrames(1);
        var mark = Journal.Entries.Count;

        World.Scenes.LoadScene(Two);
        RunFrames(2);

        Assert.Equal(new[] { "TwoFirst.Awake", "TwoFirst.OnEnable", "TwoFirst.Start" }, Journal.Since(mark));
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.Transform.Children[0].SceneObject.ActiveInHierarchy);
        // One update before the second load and two after it: the change of scene neither skipped
        // nor repeated a frame.
        Assert.Equal(3, kept.GetComponent<Probe>()!.Updates);
        Assert.Same(World.Scenes.KeptScene, kept.Scene);
    }

    [Fact]
    public void AnAsynchronousLoadWaitsAtNineTenthsUntilActivationIsAllowed()
    {
        World.Scenes.LoadScene(One);
        var op = World.Scenes.LoadSceneAsync(Two);
        // Cleared before a frame has run, so the load cannot activate the scene first.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        RunFrames(5);

        // Preparation stops at 0.9 and the rest is reserved for activation. Five frames would be
        // ample to finish, so the flag alone is holding it back.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("One", World.Scenes.ActiveScene.Name);
        Assert.DoesNotContain("TwoFirst.Awake", Journal.Entries);

        op.AllowSceneActivation = true;
        RunFrames(1);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);
        Assert.Same(World.Scenes.ActiveScene, op.Scene);
        Assert.Equal("Two", op.Scene!.Name);
    }

    [Fact]
    public void ARoutineCanWaitForAnAsynchronousLoad()
    {
        var waiter = Spawn("waiter", new Probe("Waiter") { JournalPerFrameSteps = false });
        // The load destroys the objects of the old scene, and a routine ends with its object.
        // Without this, the waiting routine would be gone before it could report.
        waiter.KeepAcrossSceneLoads();
        IEnumerator WaitForLoad(SceneLoadOperation op)
        {
            yield return op;
            Journal.Add($"loaded {World.Scenes.ActiveScene.Name}");
        }

        waiter.GetComponent<Probe>()!.StartRoutine(WaitForLoad(World.Scenes.LoadSceneAsync(Two)));
        RunFrames(4);

        Assert.Contains("loaded Two", Journal.Entries);
    }

    [Fact]
    public void ASceneThatPreparesInTheBackgroundReportsProgressOnlyWhenReady()
    {
        using var gate = new ManualResetEventSlim(false);
        World.Scenes.SetSceneList(new ISceneSource[] { new GatedScene(gate) });

        var op = World.Scenes.LoadSceneAsync(0);
        RunFrames(3);
        // Stays below 0.9, the value that means ready, because Prepare is still blocked on the
        // gate.
        Assert.InRange(op.Progress, 0f, 0.89f);
        Assert.False(op.IsDone);

        gate.Set();
        // Preparation ends on another thread at an unknown moment, so a fixed number of frames
        // would make the test depend on timing. Frames are run until the load is done, with 30
        // seconds as the limit.
        var done = SpinWait.SpinUntil(() =>
        {
            World.RunFrame(QuarterSecond);
            return op.IsDone;
        }, TimeSpan.FromSeconds(30));

        Assert.True(done);
        Assert.Equal("Gated", World.Scenes.ActiveScene.Name);
        Assert.Single(World.Scenes.ActiveScene.RootObjects);
    }

    private sealed class GatedScene : ISceneSource
    {
        private readonly ManualResetEventSlim _gate;

        public GatedScene(ManualResetEventSlim gate) => _gate = gate;

        public string Name => "Gated";
        public bool PrepareInBackground => true;

        public object? Prepare()
        {
            // Must not run on the test's thread: that thread opens the gate later, so waiting here
            // would block it for good.
            _gate.Wait();
            return "prepared";
        }

        /// <summary>
        /// Receives what Prepare returned, and the string becomes the name of the scene's single
        /// object.
        /// </summary>
        public void Build(Scene scene, object? prepared) => scene.Add(new SceneObject((string)prepared!));
    }

    [Fact]
    public void AfterSceneCreationActionsRunOnceEveryObjectIsCreatedAndBeforeAnyStart()
    {
        World.Scenes.SetSceneList(new ISceneSource[]
        {
            new CodeScene("Wired", scene =>
            {
                scene.Add(Make("early", new Probe("Early")
                {
                    JournalPerFrameSteps = false,
                    OnAwakeDo = _ => World.Scenes.RunAfterSceneCreation(() => Journal.Add($"after creation, creating: {World.Scenes.IsCreatingScene}")),
                }));
                scene.Add(Make("late", new Probe("Late") { JournalPerFrameSteps = false }));
            }),
        });

        // The action is queued while Early awakes, before Late exists. It must wait until Late is
        // enabled as well, run with IsCreatingScene already false, and still come before the first
        // Start.
        World.Scenes.LoadScene(0);
        RunFrames(1);

        Assert.Equal(
            new[] { "Early.Awake", "Early.OnEnable", "Late.Awake", "Late.OnEnable", "after creation, creating: False", "Early.Start", "Late.Start" },
            Journal.Entries);

        // With no scene being created there is nothing to wait for, so the action runs inside the
        // call.
        World.Scenes.RunAfterSceneCreation(() => Journal.Add("at once"));
        Assert.Equal("at once", Journal.Entries[^1]);
    }

    [Fact]
    public void A_failing_after_creation_action_is_logged_and_the_others_and_the_scene_go_on()
    {
        World.Scenes.SetSceneList(new ISceneSource[]
        {
            new CodeScene("Wired", scene =>
            {
                scene.Add(Make("early", new Probe("Early")
                {
                    JournalPerFrameSteps = false,
                    OnAwakeDo = _ =>
                    {
                        // Queued ahead of the harmless action, so the "second action" entry shows
                        // that the queue goes on after a throw.
                        World.Scenes.RunAfterSceneCreation(() => throw new IndexOutOfRangeException("cursor 7 of 2 levels"));
                        World.Scenes.RunAfterSceneCreation(() => Journal.Add("second action"));
                    },
                }));
            }),
        });

        World.Scenes.LoadScene(0);
        RunFrames(1);
        // An action run at once is guarded too: its exception goes to the log and not to the
        // caller, or the test would end here.
        World.Scenes.RunAfterSceneCreation(() => throw new InvalidOperationException("at once"));

        Assert.Equal(new[] { "Early.Awake", "Early.OnEnable", "second action", "Early.Start" }, Journal.Entries);
        Assert.Contains(ErrorLines(), line => line.Contains("scene 'Wired'", StringComparison.Ordinal) && line.Contains("cursor 7 of 2 levels", StringComparison.Ordinal));
        Assert.Contains(ErrorLines(), line => line.Contains("at once", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneThatFailsToBuildLeavesTheCurrentSceneRunning()
    {
        var one = World.Scenes.LoadScene(One);
        // No frame has run yet, so scene One's Start calls are still due. Their arrival after the
        // failed load shows that the scene was left intact, with no OnDisable or OnDestroy in
        // between.
        var mark = Journal.Entries.Count;

        // A direct load passes the builder's own exception on to the caller.
        var e = Assert.Throws<InvalidDataException>(() => World.Scenes.LoadScene(Broken));
        RunFrames(1);

        Assert.Equal("the scene file is cut short", e.Message);
        Assert.Same(one, World.Scenes.ActiveScene);
        Assert.False(FindRoot("first").IsDestroyed);
        Assert.Equal(new[] { "OneFirst.Start", "OneChild.Start" }, Journal.Since(mark));
    }

    [Fact]
    public void AnAsynchronousLoadThatFailsEndsWithAnErrorAndTheCurrentSceneStays()
    {
        var one = World.Scenes.LoadScene(One);

        var op = World.Scenes.LoadSceneAsync(Broken);
        RunFrames(3);

        // A failed load also counts as done, so code waiting on the operation is released and has
        // to look at Error to tell failure from success.
        Assert.True(op.IsDone);
        Assert.Contains("cut short", op.Error, StringComparison.Ordinal);
        Assert.Same(one, World.Scenes.ActiveScene);
        Assert.Equal(1, FindRoot("first").GetComponent<Probe>()!.Starts);
        Assert.Contains(ErrorLines(), line => line.Contains("Broken", StringComparison.Ordinal) && line.Contains("cut short", StringComparison.Ordinal));
        Assert.DoesNotContain("Half.Awake", Journal.Entries);
    }

    /// <summary>
    /// The list holds numbers 0 to 2, so these are the nearest values outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ASceneNumberOutsideTheListIsRefused(int buildIndex)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.LoadScene(buildIndex));
        // A bad number is refused by the call itself, unlike a failing build, which is reported
        // through the operation's Error.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.LoadSceneAsync(buildIndex));
        Assert.Equal(3, World.Scenes.SceneCount);
    }
}

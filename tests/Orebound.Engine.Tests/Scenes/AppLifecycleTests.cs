/*
 * Checks how the application starts, pauses, resumes and quits, and in which order hooks and
 * components hear of it. The hooks below and the Probe components write to one shared Journal, and
 * the tests compare its entries with the expected sequence. Start may be called once per world: it
 * runs the hooks, builds the first scene and sends a resume notice. Pause and Quit then go to the
 * running components in the order the scenes hold them.
 */
using Orebound.Engine.App;
using Orebound.Engine.Scenes;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Scenes;

/// <summary>Start-up hooks of this assembly, declared out of order on purpose.</summary>
internal static class StartupHooksUnderTest
{
    [StartupHook(StartupStage.BeforeSceneLoad)]
    private static void BeforeSceneLoad() => Journal.Add("hook BeforeSceneLoad");

    /// <summary>
    /// Runs after the failing hook of order 1, so its entry in the journal shows that a hook that
    /// throws does not stop the ones behind it.
    /// </summary>
    [StartupHook(StartupStage.SubsystemRegistration, order: 2)]
    private static void SubsystemSecond() => Journal.Add("hook SubsystemRegistration 2");

    [StartupHook(StartupStage.BeforeSplashScreen)]
    public static void BeforeSplashScreen() => Journal.Add("hook BeforeSplashScreen");

    [StartupHook(StartupStage.SubsystemRegistration, order: 1)]
    private static void Failing() => throw new InvalidOperationException("settings file locked");

    /// <summary>
    /// Without an order it comes before orders 1 and 2, although it is declared last.
    /// </summary>
    [StartupHook(StartupStage.SubsystemRegistration)]
    private static void SubsystemFirst() => Journal.Add("hook SubsystemRegistration 0");
}

public sealed class AppLifecycleTests : TestWorld
{
    private static readonly System.Reflection.Assembly[] HookAssemblies = { typeof(AppLifecycleTests).Assembly };

    [Fact]
    public void StartRunsTheHooksInStageOrderThenLoadsTheFirstSceneThenResumesOnce()
    {
        World.Scenes.SetSceneList(new ISceneSource[]
        {
            new CodeScene("First", scene =>
            {
                Journal.Add("build First");
                // The disabled probe must leave no entry in the journal, not even for waking. The
                // other one keeps its per-frame steps out, so that the list below can be compared
                // exactly.
                scene.Add(Make("obj", new Probe("P") { JournalPerFrameSteps = false }, new Probe("Off") { Enabled = false }));
            }),
        });

        var scene = World.App.Start(0, HookAssemblies);
        RunFrames(1);

        // The resume notice, P.Pause(False), comes after the scene is built and enabled but before
        // the component's own Start.
        Assert.Equal(
            new[]
            {
                "hook SubsystemRegistration 0", "hook SubsystemRegistration 2", "hook BeforeSplashScreen", "hook BeforeSceneLoad",
                "build First", "P.Awake", "P.OnEnable", "P.Pause(False)", "P.Start",
            },
            Journal.Entries);
        Assert.Same(scene, World.Scenes.ActiveScene);
        Assert.True(World.App.HasStarted);
        Assert.False(World.App.IsPaused);
        // The failure is not thrown to the caller of Start. It is logged with the hook's name and
        // the exception's message.
        Assert.Contains(ErrorLines(), line => line.Contains("Failing", StringComparison.Ordinal) && line.Contains("settings file locked", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => World.App.Start(0, HookAssemblies));
    }

    [Fact]
    public void PauseResumeAndQuitReachEveryRunningComponent()
    {
        var running = new Probe("Running");
        var kept = new Probe("Kept");
        var disabled = new Probe("Disabled") { Enabled = false };
        var asleep = new Probe("Asleep");
        Spawn("running", running, disabled);
        Spawn("kept", kept).KeepAcrossSceneLoads();
        Spawn("asleep", asleep).SetActive(false);

        World.App.Pause();
        Assert.True(World.App.IsPaused);
        World.App.Resume();
        World.App.Quit();
        // The second call must not be heard: each running probe counts one quit below.
        World.App.Quit();

        Assert.Equal(new[] { true, false }, running.Pauses);
        Assert.Equal(new[] { true, false }, kept.Pauses);
        Assert.Empty(disabled.Pauses);
        Assert.Empty(asleep.Pauses);
        Assert.Equal((1, 1, 0, 0), (running.Quits, kept.Quits, disabled.Quits, asleep.Quits));
        Assert.True(World.App.HasQuit);
    }

    [Fact]
    public void NoticesReachTheirHearersInTheOrderTheScenesHoldThem()
    {
        // Made in another order than the scenes hold them: the notices follow the scenes, kept scene first, an
        // object's own components before its children's.
        var b = Spawn("b", new Probe("B"));
        var a = Spawn("a", new Probe("A1"));
        var under = Spawn("under b", new Probe("Child"));
        // Spawned after "a" but moved under "b", so it must hear before A1: its place in the tree
        // counts, not its age.
        under.Transform.SetParent(b.Transform, keepWorld: false);
        b.AddComponent(new Probe("B2"));
        var later = new Probe("A2") { Enabled = false };
        a.AddComponent(later);
        Spawn("kept", new Probe("K")).KeepAcrossSceneLoads();
        // Enabled last of all, yet it is expected right after A1, because its place among the
        // components of "a" decides and not the moment it was enabled.
        later.Enabled = true;
        var gone = Spawn("gone", new Probe("Gone"));
        gone.Transform.SetParent(a.Transform, keepWorld: false);
        gone.Destroy();
        // Lets the destruction take effect, so that "gone" is missing from the expected notices.
        // The journal is then cleared of everything the set-up wrote.
        RunFrames(1);
        Journal.Clear();

        World.App.Pause();
        World.App.Quit();

        Assert.Equal(
            new[] { "K.Pause(True)", "B.Pause(True)", "B2.Pause(True)", "Child.Pause(True)", "A1.Pause(True)", "A2.Pause(True)", "K.Quit", "B.Quit", "B2.Quit", "Child.Quit", "A1.Quit", "A2.Quit" },
            Journal.Entries.Where(e => e.Contains("Pause", StringComparison.Ordinal) || e.Contains("Quit", StringComparison.Ordinal)));
    }

    [Fact]
    public void HooksAreFoundInStageThenOrderThenTypeName()
    {
        // The assembly is passed twice, and each hook must still be found once. Failing is listed
        // too, since finding hooks does not run them.
        var names = AppLifecycle.FindStartupHooks(HookAssemblies.Concat(HookAssemblies)).Select(m => m.Name);

        Assert.Equal(new[] { "SubsystemFirst", "Failing", "SubsystemSecond", "BeforeSplashScreen", "BeforeSceneLoad" }, names);
    }
}

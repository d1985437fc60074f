/*
 * Pins down when Awake, OnEnable and OnDisable run as objects and components are switched on and
 * off. Probe components write each step to the Journal and count it. Make and Child build objects
 * outside the scene, and Spawn gives one that is already in it; entering the scene while active is
 * what triggers the first steps. Awake and OnEnable run inside the call that causes them, while
 * Update and its kin wait for a frame to be run.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class ActivationTests : TestWorld
{
    [Fact]
    public void ActivatingRunsAwakeThenOnEnableOfEachEnabledComponentInsideTheCall()
    {
        var a = new Probe("A");
        var off = new Probe("Off") { Enabled = false };
        var b = new Probe("B");
        var obj = Make("obj", a, off, b);

        World.Scenes.ActiveScene.Add(obj);

        // The steps go component by component: A is enabled before B awakes, so A's OnEnable
        // cannot count on B being awake. The disabled one gets neither step.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Journal.Entries);
        Assert.True(a.IsActiveAndEnabled);
        Assert.False(off.IsActiveAndEnabled);
    }

    [Fact]
    public void AwakeRunsOnlyOnTheFirstActivation()
    {
        var p = new Probe("P");
        var obj = Spawn("obj", p);

        obj.SetActive(false);
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        // Three enables are the spawn plus two reactivations; two disables are the two
        // deactivations.
        Assert.Equal((1, 3, 2), (p.Awakes, p.Enables, p.Disables));
    }

    [Fact]
    public void EnablingAndDisablingOnAnActiveObjectRunTheStepInsideTheCall()
    {
        var p = new Probe("P");
        Spawn("obj", p);
        // Remembers how long the journal is, so that the checks below can leave out the steps of
        // spawning.
        var mark = Journal.Entries.Count;

        p.Enabled = false;
        Assert.Equal(new[] { "P.OnDisable" }, Journal.Since(mark));

        p.Enabled = true;
        Assert.Equal(new[] { "P.OnDisable", "P.OnEnable" }, Journal.Since(mark));

        p.Enabled = true; // no change, no step
        Assert.Equal(2, Journal.Since(mark).Length);
    }

    [Fact]
    public void AComponentDisabledAtActivationAwakesWhenFirstEnabled()
    {
        var p = new Probe("P") { Enabled = false };
        Spawn("obj", p);
        Assert.Empty(Journal.Entries);

        p.Enabled = true;

        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Journal.Entries);
    }

    [Fact]
    public void AComponentSwitchedOffByAnEarlierOnesAwakeNeverHearsAWhenDisabledStep()
    {
        // The player's controller switches its motor off while the object is still being activated.
        var later = new Probe("Later");
        // Runs in the middle of the activation, before Later has had its turn. Later was not yet
        // awake, so switching it off must not give it an OnDisable.
        var first = new Probe("First") { OnAwakeDo = _ => later.Enabled = false };
        Spawn("obj", first, later);

        Assert.Equal(new[] { "First.Awake", "First.OnEnable" }, Journal.Entries);

        // The Awake that was skipped during activation is made up for here, just before OnEnable.
        later.Enabled = true;

        Assert.Equal(new[] { "First.Awake", "First.OnEnable", "Later.Awake", "Later.OnEnable" }, Journal.Entries);
    }

    [Fact]
    public void OnAnInactiveObjectOnlyTheFlagChangesAndTheStepRunsAtActivation()
    {
        var toEnable = new Probe("ToEnable") { Enabled = false };
        var toDisable = new Probe("ToDisable");
        var obj = Make("obj", toEnable, toDisable);
        // Switched off before it enters the scene, so adding it to the scene runs no step.
        obj.SetActive(false);
        World.Scenes.ActiveScene.Add(obj);

        toEnable.Enabled = true;
        toDisable.Enabled = false;

        Assert.Empty(Journal.Entries);
        Assert.True(toEnable.Enabled);
        Assert.False(toDisable.Enabled);

        // Activation goes by the flags as they stand now: ToEnable gets both steps, and ToDisable,
        // which was on when it was added, gets none.
        obj.SetActive(true);

        Assert.Equal(new[] { "ToEnable.Awake", "ToEnable.OnEnable" }, Journal.Entries);
    }

    [Fact]
    public void AnObjectSwitchedOffInAwakeIsNotEnabledUntilSwitchedOnAgain()
    {
        // Switches off its own object from inside Awake. The activation stops there: Parking has
        // no OnEnable yet, and Other has not even had its Awake.
        var parking = new Probe("Parking") { OnAwakeDo = p => p.SceneObject.SetActive(false) };
        var other = new Probe("Other");
        var obj = Spawn("obj", parking, other);
        Assert.Equal(new[] { "Parking.Awake" }, Journal.Entries);

        obj.SetActive(true);

        // Parking resumes at OnEnable without a second Awake, while Other gets both steps for the
        // first time.
        Assert.Equal(new[] { "Parking.Awake", "Parking.OnEnable", "Other.Awake", "Other.OnEnable" }, Journal.Entries);
    }

    [Fact]
    public void DeactivatingRunsOnDisableOfTheRunningComponentsOnly()
    {
        var on = new Probe("On");
        var off = new Probe("Off") { Enabled = false };
        var obj = Spawn("obj", on, off);
        var mark = Journal.Entries.Count;

        obj.SetActive(false);

        Assert.Equal(new[] { "On.OnDisable" }, Journal.Since(mark));
        Assert.False(on.IsActiveAndEnabled);
        // Deactivating the object leaves the component's own flag on, which is why it would run
        // again once the object is active.
        Assert.True(on.Enabled);
    }

    [Fact]
    public void DeactivatingAParentDeactivatesItsChildrenAndReactivationSparesAnInactiveChild()
    {
        var root = Make("root", new Probe("Root"));
        var child = Child(root, "child", new Probe("Child"));
        var grandChild = Child(child, "grandChild", new Probe("GrandChild"));
        var sleeper = Child(root, "sleeper", new Probe("Sleeper"));
        // Switched off by its own flag before the tree goes live. It therefore stays off whenever
        // the root is switched on, and appears in none of the journals below.
        sleeper.SetActive(false);
        World.Scenes.ActiveScene.Add(root);
        // A parent finishes its own steps before its children begin theirs.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable", "GrandChild.Awake", "GrandChild.OnEnable" }, Journal.Entries);
        var mark = Journal.Entries.Count;

        root.SetActive(false);

        Assert.Equal(new[] { "Root.OnDisable", "Child.OnDisable", "GrandChild.OnDisable" }, Journal.Since(mark));
        Assert.False(grandChild.ActiveInHierarchy);
        // The grandchild is off just because of an ancestor. Its own flag is untouched, and that
        // is what lets the root bring it back.
        Assert.True(grandChild.ActiveSelf);
        mark = Journal.Entries.Count;

        root.SetActive(true);

        Assert.Equal(new[] { "Root.OnEnable", "Child.OnEnable", "GrandChild.OnEnable" }, Journal.Since(mark));
        Assert.False(sleeper.ActiveInHierarchy);
    }

    [Fact]
    public void MovingAnObjectUnderAnInactiveParentDeactivatesIt()
    {
        var parent = Spawn("parent");
        parent.SetActive(false);
        var p = new Probe("P");
        var obj = Spawn("obj", p);

        obj.Transform.SetParent(parent.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(1, p.Disables);

        // Without a parent the object depends on its own flag alone, which was still on. That
        // gives the second enable, after the one from spawning.
        obj.Transform.SetParent(null);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Equal(2, p.Enables);
    }

    /// <summary>
    /// The ways a component can stand when frames run. Template means an object tree that was never
    /// added to a scene.
    /// </summary>
    public enum Situation { EnabledOnActiveObject, DisabledComponent, InactiveObject, InactiveParent, Template }

    [Theory]
    [InlineData(Situation.EnabledOnActiveObject, true)]
    [InlineData(Situation.DisabledComponent, false)]
    [InlineData(Situation.InactiveObject, false)]
    [InlineData(Situation.InactiveParent, false)]
    [InlineData(Situation.Template, false)]
    public void PerFrameAndPerStepWorkRunsOnlyWhileEnabledAndActive(Situation situation, bool runs)
    {
        // Keeps the per-frame steps out of the journal; the counters still record them.
        var p = new Probe("P") { JournalPerFrameSteps = false };
        var parent = Make("parent");
        var obj = Child(parent, "obj", p);
        // The two situations without a case change nothing here: one is the normal state, and the
        // other differs by staying out of the scene below.
        switch (situation)
        {
            case Situation.DisabledComponent:
                p.Enabled = false;
                break;
            case Situation.InactiveObject:
                obj.SetActive(false);
                break;
            case Situation.InactiveParent:
                parent.SetActive(false);
                break;
        }
        if (situation != Situation.Template)
        {
            World.Scenes.ActiveScene.Add(parent);
        }

        World.RunFrames(3, 0.1f);

        // Three frames of 0.1 s make 0.3 s, which holds 15 physics steps of 0.02 s.
        var expected = runs ? (3, 15, 3) : (0, 0, 0);
        Assert.Equal(expected, (p.Updates, p.FixedUpdates, p.LateUpdates));
    }

    [Fact]
    public void PerFrameWorkStopsWhenDisabledAndResumesWhenEnabledAgain()
    {
        var p = new Probe("P") { JournalPerFrameSteps = false };
        var obj = Spawn("obj", p);
        RunFrames(2);

        p.Enabled = false;
        RunFrames(2);
        // The object goes off before the component comes back on, so at no point in these four
        // frames are both conditions met and the count stays at 2.
        obj.SetActive(false);
        p.Enabled = true;
        RunFrames(2);
        Assert.Equal(2, p.Updates);

        obj.SetActive(true);
        RunFrames(2);
        Assert.Equal(4, p.Updates);
    }
}

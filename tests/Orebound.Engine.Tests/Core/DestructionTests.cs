/*
 * Covers what Component.Destroy does to objects, single components and templates. For something in
 * the scene the call merely marks it, and the end of the frame carries the destruction out, so the
 * tests run a frame between destroying and checking. OnDisable comes before OnDestroy, and both
 * depend on what the component has already been through. A template outside the scene is destroyed
 * within the call.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class DestructionTests : TestWorld
{
    [Fact]
    public void DestroyingAnActiveObjectRunsOnDisableBeforeOnDestroyAtTheEndOfTheFrame()
    {
        // Per-frame steps are kept out of the journal so that the exact list checked below holds
        // nothing but the steps of destruction.
        var rootProbe = new Probe("Root") { JournalPerFrameSteps = false };
        var root = Spawn("root", rootProbe);
        var childProbe = new Probe("Child") { JournalPerFrameSteps = false };
        var child = Child(root, "child", childProbe);
        RunFrames(1);
        var mark = Journal.Entries.Count;

        Component.Destroy(root);

        // Until the end of the frame the object still exists and runs.
        Assert.Empty(Journal.Since(mark));
        Assert.False(root.IsDestroyed);
        Assert.False(rootProbe.IsDestroyed);
        Assert.True(root.IsDestroyPending);
        Assert.Same(rootProbe, root.GetComponent<Probe>());

        RunFrames(1);

        // The whole tree is disabled first, and only then does OnDestroy begin, parent before
        // child in both rounds.
        Assert.Equal(new[] { "Root.OnDisable", "Child.OnDisable", "Root.OnDestroy", "Child.OnDestroy" }, Journal.Since(mark));
        // One update from the first frame and one from the frame it was destroyed in, since a
        // pending object still takes part in that frame.
        Assert.Equal(2, rootProbe.Updates);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(childProbe.IsDestroyed);
        Assert.DoesNotContain(root, World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void AnObjectDestroyedDuringAnotherComponentsUpdateIsGoneAfterThatFrame()
    {
        var victim = new Probe("Victim") { JournalPerFrameSteps = false };
        var victimObj = Spawn("victim", victim);
        var killer = new Probe("Killer") { JournalPerFrameSteps = false };
        Spawn("killer", killer);
        RunFrames(1);
        // Set after the first frame and called in each later one, so Destroy is repeated on an
        // object that is already gone. The counts of 1 below show that the repeats have no effect.
        killer.OnUpdateDo = _ => Component.Destroy(victimObj);

        RunFrames(1);
        var updatesWhenDestroyed = victim.Updates;
        RunFrames(3);

        Assert.True(victimObj.IsDestroyed);
        Assert.Equal((1, 1), (victim.Disables, victim.Destroys));
        Assert.Equal(updatesWhenDestroyed, victim.Updates);
        // 1 + 1 + 3 frames: the killer goes on undisturbed by the loss of the other object.
        Assert.Equal(5, killer.Updates);
    }

    [Fact]
    public void DestroyingAnInactiveObjectRunsOnDestroyOnlyForComponentsThatWereCreated()
    {
        var wasActive = new Probe("WasActive");
        var objA = Spawn("a", wasActive);
        // OnDisable runs here, before the mark, which is why destruction adds nothing but
        // OnDestroy for this one.
        objA.SetActive(false);
        var neverActive = new Probe("NeverActive");
        var objB = Make("b", neverActive);
        // Switched off before it enters the scene, so its component never awakes; without an Awake
        // there is no OnDestroy either.
        objB.SetActive(false);
        World.Scenes.ActiveScene.Add(objB);
        var mark = Journal.Entries.Count;

        Component.Destroy(objA);
        Component.Destroy(objB);
        RunFrames(1);

        Assert.Equal(new[] { "WasActive.OnDestroy" }, Journal.Since(mark));
        Assert.True(objB.IsDestroyed);
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var doomed = new Probe("Doomed");
        var keeper = new Probe("Keeper") { JournalPerFrameSteps = false };
        var obj = Spawn("obj", keeper, doomed);
        var mark = Journal.Entries.Count;

        Component.Destroy(doomed);
        Assert.Contains(doomed, obj.Components);
        Assert.False(doomed.IsDestroyed);
        RunFrames(1);

        // Doomed still runs in its last frame and journals its Start and updates. The prefix
        // "Doomed.O" keeps the On... steps and drops those, along with the entries of Keeper.
        Assert.Equal(new[] { "Doomed.OnDisable", "Doomed.OnDestroy" }, Journal.Since(mark).Where(e => e.StartsWith("Doomed.O", StringComparison.Ordinal)));
        Assert.True(doomed.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.DoesNotContain(doomed, obj.Components);
        Assert.Equal(1, keeper.Updates);
    }

    [Fact]
    public void ObjectsDestroyedByOnDestroyGoInTheSameEndOfFrame()
    {
        var other = Spawn("other", new Probe("Other"));
        // Destroys another object while the end of the frame is already at work on this one. The
        // new request must be picked up in the same pass, as just one frame is run.
        var first = Spawn("first", new Probe("First") { OnDestroyDo = _ => Component.Destroy(other) });

        Component.Destroy(first);
        RunFrames(1);

        Assert.True(other.IsDestroyed);
        Assert.Contains("Other.OnDestroy", Journal.Entries);
    }

    [Fact]
    public void DestroyingATemplateTakesEffectAtOnce()
    {
        var template = Make("template", new Probe("T"));

        // No frame follows: the object was never in a scene, so there is no end of frame to wait
        // for. Its probe never awoke, and so the journal stays empty.
        Component.Destroy(template);

        Assert.True(template.IsDestroyed);
        Assert.Empty(Journal.Entries);
    }
}

/*
 * Checks what a clone copies, what it redirects to its own parts and what it goes on sharing with
 * the template. Most tests fill the fields of a small template tree, instantiate it, and compare
 * the clone's Wiring with the clone's own lid and hinge. Others use Probe components, which write
 * to the Journal, to check when Awake and OnEnable run. Make builds templates whose components are
 * not woken, while Spawn puts objects into the running world.
 */
using System.Numerics;
using Orebound.Engine.Cloning;
using Orebound.Engine.Tests.Events;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Cloning;

public sealed class ClonerTests : TestWorld
{
    // The template: crate (Wiring) / lid (Wiring, Receiver) / hinge.
    private readonly SceneObject _crate;
    private readonly SceneObject _lid;
    private readonly SceneObject _hinge;
    /// <summary>
    /// Sits on the crate. Its fields cover the shapes a reference can take, and tests fill only
    /// those they need.
    /// </summary>
    private readonly Wiring _wiring = new();
    private readonly Wiring _lidWiring = new();
    private readonly Receiver _lidReceiver = new("lid");

    public ClonerTests()
    {
        _crate = Make("crate", _wiring);
        _lid = Child(_crate, "lid", _lidWiring, _lidReceiver);
        _hinge = Child(_lid, "hinge");
    }

    /// <summary>
    /// Finds the clone's parts by name, so it has to be called before a test renames them. A
    /// missing part fails here with a null error.
    /// </summary>
    private static (SceneObject Lid, SceneObject Hinge) PartsOf(SceneObject clone)
    {
        var lid = clone.Transform.Find("lid")!.SceneObject;
        return (lid, lid.Transform.Find("hinge")!.SceneObject);
    }

    [Fact]
    public void ReferencesIntoTheTemplatePointIntoTheClone()
    {
        _wiring.Self = _crate;
        _wiring.Point = _hinge.Transform;
        _wiring.Peer = _lidWiring;
        // The two components name each other, so the link must be redirected both from parent to
        // child and from child to parent.
        _lidWiring.Peer = _wiring;
        _wiring.Target = _lidReceiver;
        _wiring.Points = new List<Transform> { _lid.Transform, _hinge.Transform };
        _wiring.PointArray = new[] { _crate.Transform };
        _wiring.Receivers = new List<Receiver> { _lidReceiver };
        // References are followed into nested records too: through Next, into list elements, and
        // into the struct in Pair.
        _wiring.Nested = new Slot { Anchor = _lid.Transform, Count = 2, Next = new Slot { Anchor = _hinge.Transform } };
        _wiring.Slots = new List<Slot> { new() { Anchor = _crate.Transform } };
        _wiring.Pair = new SlotPair { Anchor = _hinge.Transform, Count = 4 };

        var clone = Component.Instantiate(_crate);

        var (lid, hinge) = PartsOf(clone);
        var w = clone.GetComponent<Wiring>()!;
        var lidWiring = lid.GetComponent<Wiring>()!;
        Assert.Same(clone, w.Self);
        Assert.Same(hinge.Transform, w.Point);
        Assert.Same(lidWiring, w.Peer);
        Assert.Same(w, lidWiring.Peer);
        Assert.Same(lid.GetComponent<Receiver>(), w.Target);
        Assert.Equal(new[] { lid.Transform, hinge.Transform }, w.Points);
        Assert.Equal(new[] { clone.Transform }, w.PointArray);
        Assert.Equal(new[] { lid.GetComponent<Receiver>()! }, w.Receivers);
        Assert.Same(lid.Transform, w.Nested.Anchor);
        Assert.Equal(2, w.Nested.Count);
        Assert.Same(hinge.Transform, w.Nested.Next!.Anchor);
        Assert.Same(clone.Transform, w.Slots[0].Anchor);
        Assert.Same(hinge.Transform, w.Pair.Anchor);
        Assert.Equal(4, w.Pair.Count);
    }

    [Fact]
    public void ReferencesToThingsOutsideTheTemplateStay()
    {
        var gold = new EventItemKind { Name = "gold" };
        var shelf = Spawn("shelf");
        // Has a Wiring of its own, so redirecting by component type instead of by identity would
        // wrongly change this reference.
        var otherTemplate = Make("other", new Wiring());
        _wiring.Kind = gold;
        _wiring.Outside = shelf;
        _wiring.OutsideWiring = otherTemplate.GetComponent<Wiring>();
        // One list mixes both cases: shelf must stay as it is while the lid next to it is
        // redirected.
        _wiring.Points = new List<Transform> { shelf.Transform, _lid.Transform };

        var w = Component.Instantiate(_crate).GetComponent<Wiring>()!;

        Assert.Same(gold, w.Kind);
        Assert.Same(shelf, w.Outside);
        Assert.Same(otherTemplate.GetComponent<Wiring>(), w.OutsideWiring);
        Assert.Same(shelf.Transform, w.Points[0]);
        Assert.NotSame(_lid.Transform, w.Points[1]);
    }

    [Fact]
    public void TheCloneSharesNoListOrRecordWithTheTemplate()
    {
        _wiring.Points = new List<Transform> { _lid.Transform };
        _wiring.PointArray = new[] { _lid.Transform };
        _wiring.Nested = new Slot { Count = 1, Next = new Slot { Count = 2 } };
        _wiring.Slots = new List<Slot> { new() { Count = 3 } };

        var w = Component.Instantiate(_crate).GetComponent<Wiring>()!;
        // Changes everything on the clone's side. A container or record that was still shared
        // would show the change in the template below.
        w.Points.Add(w.Transform);
        w.PointArray[0] = w.Transform;
        w.Nested.Count = 10;
        w.Nested.Next!.Count = 20;
        w.Slots[0].Count = 30;

        Assert.NotSame(_wiring.Points, w.Points);
        Assert.Single(_wiring.Points);
        Assert.Same(_lid.Transform, _wiring.PointArray[0]);
        Assert.Equal((1, 2, 3), (_wiring.Nested.Count, _wiring.Nested.Next!.Count, _wiring.Slots[0].Count));
        Assert.NotSame(_wiring.Fired, w.Fired);
    }

    [Fact]
    public void ValuesNamesAndPosesAreCopiedButNotRunTimeState()
    {
        _wiring.Number = 42;
        _wiring.Text = "crate";
        _wiring.Offset = new Vector3(1, 2, 3);
        // Stored in a private field marked SerializeField, so it is copied. RunTimeOnly has a
        // private field without the mark, so the clone keeps that field's initial -1 and not 99.
        _wiring.Secret = 7;
        _wiring.RunTimeOnly = 99;
        _lidReceiver.Enabled = false;
        _lid.Tag = "Lid";
        _lid.Layer = 9;
        _lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        _lid.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        _lid.Transform.LocalScale = new Vector3(2, 1, 1);

        var clone = Component.Instantiate(_crate);

        var w = clone.GetComponent<Wiring>()!;
        var (lid, _) = PartsOf(clone);
        Assert.Equal((42, "crate", new Vector3(1, 2, 3), 7), (w.Number, w.Text, w.Offset, w.Secret));
        Assert.Equal(-1, w.RunTimeOnly);
        Assert.Equal(("lid", "Lid", 9), (lid.Name, lid.Tag, lid.Layer));
        Assert.False(lid.GetComponent<Receiver>()!.Enabled);
        Approx.Equal(new Vector3(0, 1, 0), lid.Transform.LocalPosition);
        Approx.SameRotation(Rotations.Euler(0, 45, 0), lid.Transform.LocalRotation);
        Approx.Equal(new Vector3(2, 1, 1), lid.Transform.LocalScale);
    }

    [Fact]
    public void EventBindingsFollowTheCloneAndRunTimeListenersAreNotCopied()
    {
        var outsider = new Receiver("outsider");
        Spawn("outsider", outsider);
        // The four calls cover a target inside the template, a target outside it, an object
        // argument inside it, and a call on a SceneObject.
        _wiring.Fired.Calls.Add(new PersistentCall(_lidReceiver, "Ping"));
        _wiring.Fired.Calls.Add(new PersistentCall(outsider, "Pong"));
        _wiring.Fired.Calls.Add(new PersistentCall(_lidReceiver, "TakeObject", _hinge));
        _wiring.Fired.Calls.Add(new PersistentCall(_hinge, "SetActive", false));
        // Added in code and not held in Calls, so the clone must not run it; the journal would
        // show its line if it did.
        _wiring.Fired.AddListener(() => Journal.Add("template listener"));

        var clone = Component.Instantiate(_crate);
        var (lid, hinge) = PartsOf(clone);
        // Labels and names are changed on the clone only, so the journal tells which copy received
        // each call.
        lid.GetComponent<Receiver>()!.Label = "clone lid";
        hinge.Name = "clone hinge";

        clone.GetComponent<Wiring>()!.Fired.Invoke();

        // The fourth call leaves no entry; its effect is the clone's hinge turning inactive while
        // the template's stays active.
        Assert.Equal(new[] { "clone lid:Ping()", "outsider:Pong()", "clone lid:TakeObject(clone hinge)" }, Journal.Entries);
        Assert.False(hinge.ActiveSelf);
        Assert.True(_hinge.ActiveSelf);
        Assert.Same(_lidReceiver, _wiring.Fired.Calls[0].Target);
    }

    [Fact]
    public void AnActiveTemplateIsCreatedInsideTheCloneCallAndItsInactivePartsStayInactive()
    {
        var template = Make("template", new Probe("Root"), new Probe("Disabled") { Enabled = false });
        var sleeping = Child(template, "sleeping", new Probe("Sleeping"));
        sleeping.SetActive(false);
        Child(template, "awake", new Probe("Child"));

        var clone = Component.Instantiate(template);

        // Parents come before children, and each object is woken and enabled before the next. The
        // disabled probe and the one below the inactive child get neither call.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable" }, Journal.Entries);
        Assert.True(clone.ActiveInHierarchy);
        var cloneSleeping = clone.Transform.Find("sleeping")!.SceneObject;
        Assert.False(cloneSleeping.ActiveSelf);
        Assert.False(clone.Components.OfType<Probe>().Single(p => p.Label == "Disabled").Enabled);
        // Cloning must not wake the template itself.
        Assert.All(template.Components.OfType<Probe>(), p => Assert.Equal(0, p.Awakes));
        Assert.Contains(clone, World.Scenes.ActiveScene.RootObjects);

        cloneSleeping.SetActive(true);
        // Skips the four entries from above. The sleeping part is woken only now, on its first
        // activation.
        Assert.Equal(new[] { "Sleeping.Awake", "Sleeping.OnEnable" }, Journal.Since(4));
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCloneThatIsCreatedWhenActivated()
    {
        var template = Make("template", new Probe("P"));
        template.SetActive(false);

        var clone = Component.Instantiate(template);
        Assert.Empty(Journal.Entries);
        // The inactive flag is copied from the template's root, which is what delays Awake until
        // SetActive(true).
        Assert.False(clone.ActiveSelf);

        clone.SetActive(true);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Journal.Entries);
    }

    [Fact]
    public void TheCreationStepOfTheCloneSeesItsFieldsAlreadyRemapped()
    {
        _wiring.Self = _crate;
        _wiring.Peer = _lidWiring;

        var clone = Component.Instantiate(_crate);

        var w = clone.GetComponent<Wiring>()!;
        // Wiring.Awake records Self and Peer as it finds them. Redirecting them only after Awake
        // would leave the template's objects here, even though the finished clone looked right.
        Assert.Same(clone, w.SelfAtAwake);
        Assert.Same(PartsOf(clone).Lid.GetComponent<Wiring>(), w.PeerAtAwake);
    }

    [Fact]
    public void CloningAComponentClonesItsObjectAndGivesTheCounterpart()
    {
        // The lid's object is cloned with everything below it but not the crate above, so the copy
        // has no parent and becomes a root of the active scene.
        var clonedReceiver = Component.Instantiate(_lidReceiver);

        Assert.NotSame(_lidReceiver, clonedReceiver);
        var lid = clonedReceiver.SceneObject;
        Assert.Equal("lid", lid.Name);
        Assert.NotSame(_lid, lid);
        Assert.Null(lid.Transform.Parent);
        Assert.Equal("hinge", lid.Transform.Children.Single().SceneObject.Name);
        Assert.Contains(lid, World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ACloneUnderAParentKeepsItsLocalPoseAndAPlacedCloneTakesTheGivenWorldPose()
    {
        var holder = Spawn("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        _crate.Transform.LocalPosition = new Vector3(1, 0, 0);
        Vector3? poseAtAwake = null;
        // The clones run this same delegate, so both write to the one local variable and the later
        // clone's position is what remains.
        _crate.AddComponent(new Probe("P") { OnAwakeDo = p => poseAtAwake = p.Transform.Position });

        var underHolder = Component.Instantiate(_crate, holder.Transform);
        Assert.Same(holder.Transform, underHolder.Transform.Parent);
        // Holder at 10 plus the kept local offset of 1 gives 11.
        Approx.Equal(new Vector3(11, 0, 0), underHolder.Transform.Position);
        Assert.True(underHolder.ActiveInHierarchy);

        var placed = Cloner.Instantiate(_crate, new Vector3(0, 0, 5), Rotations.Euler(0, 90, 0), holder.Transform);
        // The given pose is in world space, so the holder's offset of 10 must not be added
        // although the clone is parented to it.
        Approx.Equal(new Vector3(0, 0, 5), placed.Transform.Position);
        Approx.Equal(Vector3.UnitX, placed.Transform.Forward);
        // Shows that the pose was in place before Awake ran; setting it afterwards would have
        // recorded a different position.
        Approx.Equal(new Vector3(0, 0, 5), poseAtAwake!.Value);
    }
}

/*
 * Pins down how SceneEvent calls back: in what order, with which arguments, what happens when
 * listeners change during an invocation or their objects are destroyed, and where nothing may be
 * allocated. An event has two sources of callbacks: the bindings in Calls, which name an operation
 * as text, and the listeners added as delegates. The constructor spawns two receivers, which write
 * their calls to the shared Journal; most tests compare its entries, and so check order and
 * arguments together.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Events;

public sealed class SceneEventTests : TestWorld
{
    /// <summary>
    /// The label is the prefix of the receiver's journal entries, as in "a:Ping()".
    /// </summary>
    private readonly Receiver _a = new("a");
    private readonly Receiver _b = new("b");

    public SceneEventTests()
    {
        Spawn("a", _a);
        Spawn("b", _b);
    }

    [Fact]
    public void SceneDataBindingsRunFirstThenRunTimeListenersInTheOrderAdded()
    {
        var ev = new SceneEvent();
        // Listeners and bindings are added in turns, and b before a, so neither the order of
        // adding across the two kinds nor the names can explain the result.
        ev.AddListener(_b.Pong);
        ev.Calls.Add(new PersistentCall(_b, "Ping"));
        ev.Calls.Add(new PersistentCall(_a, "Ping"));
        ev.AddListener(_a.Pong);
        ev.AddListener(() => Journal.Add("lambda"));

        ev.Invoke();

        Assert.Equal(new[] { "b:Ping()", "a:Ping()", "b:Pong()", "a:Pong()", "lambda" }, Journal.Entries);
    }

    [Fact]
    public void AnEventWithoutBindingsAllocatesNothingEvenOnItsFirstInvocation()
    {
        var sum = 0;
        Action<int, float> add = (i, _) => sum += i;
        // Another event of the same type runs the code once, so that compiling it is not charged
        // to ev, whose own first invocation is measured.
        var warm = new SceneEvent<int, float>();
        warm.AddListener(add);
        warm.Invoke(1, 2f);
        var ev = new SceneEvent<int, float>();
        ev.AddListener(add);

        var before = GC.GetAllocatedBytesForCurrentThread();
        ev.Invoke(1, 2f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One from the warm-up and one from the measured call, which proves that the listener ran.
        Assert.Equal(2, sum);
    }

    [Fact]
    public void AListenerAddedDuringAnInvocationTakesPartFromTheNextOne()
    {
        var ev = new SceneEvent();
        var added = false;
        ev.AddListener(() =>
        {
            Journal.Add("first");
            // Without the flag the second invocation would add another Ping.
            if (!added)
            {
                added = true;
                ev.AddListener(_a.Ping);
            }
        });

        ev.Invoke();
        Assert.Equal(new[] { "first" }, Journal.Entries);

        ev.Invoke();
        Assert.Equal(new[] { "first", "first", "a:Ping()" }, Journal.Entries);
    }

    [Fact]
    public void AListenerRemovedDuringAnInvocationIsGoneFromTheNextOne()
    {
        var ev = new SceneEvent();
        ev.AddListener(() => ev.RemoveListener(_a.Ping));
        ev.AddListener(_a.Ping);
        ev.AddListener(_b.Ping);

        ev.Invoke();
        ev.Invoke();

        // The first invocation still calls a, though it was removed before its turn came; the
        // second calls only b. The lambda and b's Ping make the two listeners left.
        Assert.Equal(new[] { "a:Ping()", "b:Ping()", "b:Ping()" }, Journal.Entries);
        Assert.Equal(2, ev.ListenerCount);
    }

    [Fact]
    public void ListenersComingAndGoingBetweenInvocationsAllocateNothingOnceTheListHasRoom()
    {
        var ev = new SceneEvent();
        // Held in variables because turning an instance method into a delegate allocates a new one
        // each time, which would be counted in the loop.
        Action ping = _a.Ping;
        Action pong = _b.Pong;
        ev.AddListener(pong);
        // Adding and removing once gives the list its room before measuring starts.
        ev.AddListener(ping);
        ev.RemoveListener(ping);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ev.AddListener(ping);
            ev.RemoveListener(ping);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        ev.AddListener(ping);
        ev.Invoke();

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { "b:Pong()", "a:Ping()" }, Journal.Entries);
    }

    [Fact]
    public void Listeners_of_destroyed_objects_are_dropped_so_a_long_lived_event_holds_no_level_played_before()
    {
        var ev = new SceneEvent(); // as a shared asset's, which outlives every scene
        var gone = new List<WeakReference>();
        for (var visit = 0; visit < 200; visit++)
        {
            var receiver = new Receiver($"visit {visit}");
            var obj = Spawn($"visit {visit}", receiver);
            ev.AddListener(receiver.Ping);
            // Destruction takes effect at the end of the frame, so the frame below has to run
            // before the receiver is gone.
            obj.Destroy();
            World.RunFrame(0.016f);
            // A weak reference, so that this list does not itself keep the receivers alive.
            gone.Add(new WeakReference(receiver));
        }
        ev.AddListener(_a.Ping);

        // One of those counted is a's Ping. The bound leaves room for a few not dropped yet, but
        // not for growth with the 200 visits.
        Assert.True(ev.ListenerCount <= 5, $"{ev.ListenerCount} listeners kept");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Not zero, because locals of the last round and listeners not yet dropped may still hold
        // a receiver.
        Assert.True(gone.Count(w => w.IsAlive) <= 5, $"{gone.Count(w => w.IsAlive)} destroyed receivers kept alive");
        ev.Invoke();
        Assert.Equal(new[] { "a:Ping()" }, Journal.Entries);
    }

    [Fact]
    public void AnInvocationUnderWayKeepsItsListWhateverItsListenersChange()
    {
        var ev = new SceneEvent();
        ev.AddListener(() =>
        {
            Journal.Add("first");
            ev.RemoveListener(_b.Ping);
            ev.AddListener(_a.Pong);
        });
        ev.AddListener(_b.Ping);
        ev.AddListener(_a.Ping);

        ev.Invoke();
        Assert.Equal(new[] { "first", "b:Ping()", "a:Ping()" }, Journal.Entries);

        // This leaves the lambda and the one Pong added by the first run. The second run adds
        // another Pong, which is not called in it.
        ev.RemoveListener(_a.Ping);
        ev.Invoke();
        Assert.Equal(new[] { "first", "b:Ping()", "a:Ping()", "first", "a:Pong()" }, Journal.Entries);  // the Pong added now waits
    }

    [Fact]
    public void ListenersLeavingDuringAnInvocationAllocateNothingOnceTheListHasRoom()
    {
        // Chasers stop listening to their target's event from inside its invocation, when it falls.
        var ev = new SceneEvent();
        Action leave = null!;
        // The lambda removes itself through the captured variable, which must therefore be
        // declared before it is assigned.
        leave = () => ev.RemoveListener(leave);
        var calls = 0;
        Action stay = () => calls++;
        ev.AddListener(stay);
        ev.AddListener(leave);
        // An unmeasured round in which a listener leaves mid-invocation, so that the room this
        // takes exists before measuring.
        ev.Invoke();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ev.AddListener(leave);
            ev.Invoke();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, ev.ListenerCount);
        // One call from the warm-up and 100 from the loop: stay is not skipped when its neighbour
        // leaves.
        Assert.Equal(101, calls);
    }

    [Fact]
    public void AListenerRemovedDuringAnInvocationIsStillCalledByItButNotByOneBegunAfter()
    {
        var ev = new SceneEvent<int>();
        ev.AddListener(depth =>
        {
            // Only the outer invocation removes and nests; without this check each nested one
            // would start another without end.
            if (depth == 0)
            {
                ev.RemoveListener(_a.TakeInt);
                ev.Invoke(1);
            }
        });
        ev.AddListener(_a.TakeInt);

        ev.Invoke(0);
        ev.Invoke(2);

        // The outer run, with 0, keeps the list it began with and still calls the removed
        // listener. The nested run with 1 and the later one with 2 began after the removal and do
        // not.
        Assert.Equal(new[] { "a:TakeInt(0)" }, Journal.Entries);
        Assert.Equal(1, ev.ListenerCount);
    }

    [Fact]
    public void AListenerMayInvokeTheSameEventAgain()
    {
        var ev = new SceneEvent<int>();
        ev.AddListener(depth =>
        {
            Journal.Add($"outer sees {depth}");
            if (depth == 0)
            {
                ev.Invoke(1);
            }
        });
        ev.AddListener(_a.TakeInt);

        ev.Invoke(0);

        // The nested invocation runs to its end before the outer one goes on to its next listener,
        // so 1 is taken before 0.
        Assert.Equal(new[] { "outer sees 0", "outer sees 1", "a:TakeInt(1)", "a:TakeInt(0)" }, Journal.Entries);
    }

    [Fact]
    public void AFailingListenerIsReportedAndTheOthersStillRun()
    {
        var ev = new SceneEvent();
        ev.AddListener(_a.Ping);
        ev.AddListener(() => throw new InvalidOperationException("listener broke"));
        ev.AddListener(_b.Ping);

        // The exception must not come out of Invoke; it ends up among the error lines checked
        // below.
        ev.Invoke();

        Assert.Equal(new[] { "a:Ping()", "b:Ping()" }, Journal.Entries);
        Assert.Contains(ErrorLines(), line => line.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void CallbacksOfDestroyedComponentsAreSkippedOnceTheyAreGone()
    {
        var target = Spawn("target");
        var ev = new SceneEvent();
        ev.Calls.Add(new PersistentCall(_a, "Ping"));
        ev.Calls.Add(new PersistentCall(target, "SetActive", false));
        ev.AddListener(_a.Pong);
        ev.AddListener(_b.Pong);
        Component.Destroy(_a.SceneObject);
        Component.Destroy(target);

        ev.Invoke(); // still there until the end of the frame
        Assert.Equal(new[] { "a:Ping()", "a:Pong()", "b:Pong()" }, Journal.Entries);
        // This binding writes nothing to the journal, so the object's state has to show that it
        // ran.
        Assert.False(target.ActiveSelf);
        // Ends the frame and with it the destruction; the journal is cleared afterwards so that it
        // holds the second invocation alone.
        RunFrames(1);
        Journal.Clear();

        ev.Invoke();

        Assert.Equal(new[] { "b:Pong()" }, Journal.Entries);
    }

    [Fact]
    public void RemoveListenerTakesTheCallbackOfThatComponentAndOperation()
    {
        var ev = new SceneEvent();
        ev.AddListener(_a.Ping);
        ev.AddListener(_b.Ping);
        ev.AddListener(_a.Pong);

        // Matching goes by target and method, as delegate equality does, so the caller need not
        // keep the delegate it added. The same operation of b and the other operation of a must
        // stay.
        ev.RemoveListener(_a.Ping); // a new delegate of the same component and operation

        ev.Invoke();
        Assert.Equal(new[] { "b:Ping()", "a:Pong()" }, Journal.Entries);

        ev.RemoveListener(_a.Ping); // nothing left of it: no change
        ev.RemoveAllListeners();
        Journal.Clear();
        ev.Invoke();
        Assert.Empty(Journal.Entries);
    }

    /// <summary>
    /// Each row holds the operation, its fixed argument and the expected entry. An empty string and
    /// null must stay apart: the first gives "TakeString()", the second "TakeString(null)".
    /// </summary>
    public static TheoryData<string, object?, string> FixedArguments => new()
    {
        { "TakeInt", 7, "r:TakeInt(7)" },
        { "TakeInt", -3, "r:TakeInt(-3)" },
        { "TakeFloat", 2.5f, "r:TakeFloat(2.5)" },
        { "TakeString", "gold", "r:TakeString(gold)" },
        { "TakeString", "", "r:TakeString()" },
        { "TakeString", null, "r:TakeString(null)" },
        { "TakeBool", true, "r:TakeBool(True)" },
        { "TakeBool", false, "r:TakeBool(False)" },
    };

    [Theory]
    [MemberData(nameof(FixedArguments))]
    public void ABindingWithAFixedArgumentPassesThatArgument(string operation, object? argument, string expected)
    {
        // Made without a label, so it keeps the default "r" that the expected entries begin with.
        var receiver = new Receiver();
        Spawn("r", receiver);
        var plain = new SceneEvent();
        plain.Calls.Add(new PersistentCall(receiver, operation, argument));
        var withValue = new SceneEvent<int>();
        withValue.Calls.Add(new PersistentCall(receiver, operation, argument));

        plain.Invoke();
        withValue.Invoke(99); // the event's own value is not passed

        Assert.Equal(new[] { expected, expected }, Journal.Entries);
    }

    [Fact]
    public void ABindingWithAFixedObjectReferencePassesThatReference()
    {
        var chest = Spawn("chest");
        var gold = new EventItemKind { Name = "gold" };
        var ev = new SceneEvent();
        ev.Calls.Add(new PersistentCall(_a, "TakeObject", chest));
        ev.Calls.Add(new PersistentCall(_a, "TakeTransform", chest.Transform));
        ev.Calls.Add(new PersistentCall(_a, "TakeComponent", _b)); // a Receiver where a Component is asked
        ev.Calls.Add(new PersistentCall(_a, "TakeAsset", gold));
        // Null given here is a fixed argument in its own right, unlike a binding made without one,
        // which takes the event's arguments.
        ev.Calls.Add(new PersistentCall(_a, "TakeObject", null));

        ev.Invoke();

        Assert.Equal(
            new[] { "a:TakeObject(chest)", "a:TakeTransform(chest)", "a:TakeComponent(b)", "a:TakeAsset(gold)", "a:TakeObject(null)" },
            Journal.Entries);
    }

    [Fact]
    public void ABindingWithoutArgumentReceivesTheEventsArgumentsWhenTheOperationTakesThem()
    {
        var ev = new SceneEvent<int>();
        ev.Calls.Add(new PersistentCall(_a, "TakeInt"));
        // Ping takes no parameters, so it is called without the 12 and the binding is still valid.
        ev.Calls.Add(new PersistentCall(_a, "Ping"));

        ev.Invoke(12);

        Assert.Equal(new[] { "a:TakeInt(12)", "a:Ping()" }, Journal.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABindingCanSwitchAnObjectOnOrOff(bool active)
    {
        var probe = new Probe("Lamp");
        var lamp = Spawn("lamp", probe);
        // Starts in the opposite state, so that the binding makes a real change and the probe has
        // something to journal.
        lamp.SetActive(!active);
        var ev = new SceneEvent();
        ev.Calls.Add(new PersistentCall(lamp, "SetActive", active));
        // Spawning and the switch above may have written entries of their own; only those after
        // the mark are compared.
        var mark = Journal.Entries.Count;

        ev.Invoke();

        Assert.Equal(active, lamp.ActiveSelf);
        Assert.Equal(new[] { active ? "Lamp.OnEnable" : "Lamp.OnDisable" }, Journal.Since(mark));
    }

    [Fact]
    public void BindingsAreReadAgainAfterTheyWereInvalidated()
    {
        var ev = new SceneEvent();
        ev.Calls.Add(new PersistentCall(_a, "Ping"));
        ev.Invoke();

        ev.Calls[0] = new PersistentCall(_b, "Ping");
        // The event has already run with the old binding; after a change made in place this has it
        // read Calls again.
        ev.InvalidateBindings();
        ev.Invoke();

        Assert.Equal(new[] { "a:Ping()", "b:Ping()" }, Journal.Entries);
    }
}

/*
 * Runs the same checks over scene events of zero to four arguments. Case turns a variant name into
 * an event, the operation that matches its arguments, delegates that invoke it and add a listener,
 * and the journal line to expect. The two theories add their own bindings to that event, invoke it
 * once and compare the journal. A new shape needs an entry in Variants, a branch in Case and,
 * unless it has four arguments, an arm in the count switch of the last test.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Events;

/// <summary>Every shape of scene event: bound with its own arguments, with none, and with a fixed argument; and run-time listeners.</summary>
public sealed class EventVariantTests : TestWorld
{
    private readonly Receiver _r = new("r");
    private readonly SceneObject _origin;
    private readonly Transform[] _points;
    /// <summary>
    /// The assets and scene objects get names because Receiver journals the name of a reference,
    /// which is how a test can tell that the right one arrived.
    /// </summary>
    private readonly ItemStore _store = new() { Name = "stones" };
    private readonly EventItemKind _kind = new() { Name = "gold" };

    public EventVariantTests()
    {
        Spawn("receiver", _r);
        _origin = Spawn("origin");
        _points = new[] { Spawn("p1").Transform, Spawn("p2").Transform };
    }

    public static TheoryData<string> Variants => new() { "none", "int", "float", "object", "points", "three", "four" };

    /// <summary>The event, its pass-through operation, a way to invoke it and what the pass-through records.</summary>
    private (SceneEventBase Event, string Operation, Action Invoke, Action AddListener, string Expected) Case(string variant)
    {
        // Each branch builds a new event, and its delegates capture that same event. A binding
        // added through the returned Event is therefore seen by Invoke, and nothing carries over
        // from one case to the next.
        switch (variant)
        {
            case "none":
            {
                var ev = new SceneEvent();
                return (ev, "Ping", ev.Invoke, () => ev.AddListener(_r.Ping), "r:Ping()");
            }
            case "int":
            {
                var ev = new SceneEvent<int>();
                return (ev, "TakeInt", () => ev.Invoke(5), () => ev.AddListener(_r.TakeInt), "r:TakeInt(5)");
            }
            case "float":
            {
                var ev = new SceneEvent<float>();
                return (ev, "TakeFloat", () => ev.Invoke(0.75f), () => ev.AddListener(_r.TakeFloat), "r:TakeFloat(0.75)");
            }
            case "object":
            {
                var ev = new SceneEvent<SceneObject>();
                return (ev, "TakeObject", () => ev.Invoke(_origin), () => ev.AddListener(_r.TakeObject), "r:TakeObject(origin)");
            }
            case "points":
            {
                var ev = new SceneEvent<Transform, Transform[]>();
                // The array is journalled by its length, so the 2 stands for the two points
                // spawned in the constructor.
                return (ev, "TakePoints", () => ev.Invoke(_origin.Transform, _points), () => ev.AddListener(_r.TakePoints), "r:TakePoints(origin, 2)");
            }
            case "three":
            {
                var ev = new SceneEvent<int, string, bool>();
                return (ev, "TakeThree", () => ev.Invoke(3, "speed", true), () => ev.AddListener(_r.TakeThree), "r:TakeThree(3, speed, True)");
            }
            case "four":
            {
                var ev = new SceneEvent<ItemStore, EventItemKind, int, Transform>();
                return (ev, "TakeFour", () => ev.Invoke(_store, _kind, 4, _origin.Transform), () => ev.AddListener(_r.TakeFour), "r:TakeFour(stones, gold, 4, origin)");
            }
            default:
                // A name listed in Variants without a branch here fails its tests at once and is
                // not passed over.
                throw new ArgumentOutOfRangeException(nameof(variant));
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void EveryVariantPassesItsArgumentsToBindingsAndListeners(string variant)
    {
        var c = Case(variant);
        // No fixed argument is given, so the binding has to pass on what the event was invoked
        // with. One binding and one listener call the same operation, hence the expected line
        // twice.
        c.Event.Calls.Add(new PersistentCall(_r, c.Operation));
        c.AddListener();

        c.Invoke();

        Assert.Equal(new[] { c.Expected, c.Expected }, Journal.Entries);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void EveryVariantCallsOperationsWithoutParametersAndWithFixedArguments(string variant)
    {
        var c = Case(variant);
        // None of these three takes the event's own values: Pong has no parameters and the other
        // two carry fixed arguments. The expected lines are therefore the same for every variant,
        // even for "object", whose event passes origin while the binding passes p2.
        c.Event.Calls.Add(new PersistentCall(_r, "Pong"));
        c.Event.Calls.Add(new PersistentCall(_r, "TakeString", "fixed"));
        c.Event.Calls.Add(new PersistentCall(_r, "TakeObject", _points[1].SceneObject));

        c.Invoke();

        Assert.Equal(new[] { "r:Pong()", "r:TakeString(fixed)", "r:TakeObject(p2)" }, Journal.Entries);
        // Ties each variant name to its number of arguments, so a case built on the wrong event
        // type is noticed. Only "four" reaches the last arm.
        Assert.Equal(
            variant switch { "none" => 0, "int" or "float" or "object" => 1, "points" => 2, "three" => 3, _ => 4 },
            c.Event.ArgumentTypes.Length);
    }
}

/*
 * Checks which scene event bindings are refused, when, and with what words. A bad binding must
 * throw BindingException both from ValidateBindings and from Invoke, so that a level check and a
 * running game report the same thing. Each test builds an event, adds a PersistentCall to its
 * Calls and reads the message of the exception. The last test puts the same question to
 * EventBinding.IsBindable directly, one reflected method at a time.
 */
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Events;

public sealed class BindingErrorTests : TestWorld
{
    private readonly Receiver _r = new("r");

    public BindingErrorTests() => Spawn("receiver", _r);

    /// <summary>
    /// The flag is separate from the argument because null is itself a possible fixed argument.
    /// TakeInt with (true, null) is refused for its type, since an int cannot hold null, while
    /// TakeInt with (false, null) is refused for having no argument. Count is public yet refused in
    /// the same words as a missing name: it returns an int.
    /// </summary>
    public static TheoryData<string, bool, object?, string> BadBindings => new()
    {
        // operation, has a fixed argument, the argument, what the message names
        { "Missing", false, null, "Receiver has no public operation 'Missing'" },
        { "Hidden", false, null, "Receiver has no public operation 'Hidden'" },
        { "Inside", false, null, "Receiver has no public operation 'Inside'" },
        { "Shared", false, null, "Receiver has no public operation 'Shared'" },
        { "Count", false, null, "Receiver has no public operation 'Count'" },
        { "ToString", false, null, "Receiver has no public operation 'ToString'" },
        { "GetType", false, null, "Receiver has no public operation 'GetType'" },
        { "GetHashCode", false, null, "Receiver has no public operation 'GetHashCode'" },
        { "set_Enabled", true, true, "Receiver has no public operation 'set_Enabled'" },
        { "TakeInt", true, "seven", "Receiver.TakeInt takes no single argument of type String" },
        { "TakeBool", true, 1, "Receiver.TakeBool takes no single argument of type Int32" },
        { "TakeInt", true, null, "Receiver.TakeInt takes no single argument of type null" },
        { "TakeTransform", true, new SceneObject("not a transform"), "Receiver.TakeTransform takes no single argument of type SceneObject" },
        { "Ping", true, 3, "Receiver.Ping takes no single argument of type Int32" },
        { "TakeInt", false, null, "Receiver.TakeInt needs an argument" },
        { "TakeThree", false, null, "Receiver.TakeThree needs an argument" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void ABindingThatCannotBeCalledIsRefusedWithAClearMessage(string operation, bool hasArgument, object? argument, string message)
    {
        var ev = new SceneEvent();
        ev.Calls.Add(hasArgument ? new PersistentCall(_r, operation, argument) : new PersistentCall(_r, operation));

        // Validation comes first and Invoke must still throw afterwards: a failed check does not
        // leave the event marked as bound. The empty journal then shows that the refused operation
        // did not run.
        var onValidate = Assert.Throws<BindingException>(ev.ValidateBindings);
        var onInvoke = Assert.Throws<BindingException>(ev.Invoke);

        Assert.Contains(message, onValidate.Message, StringComparison.Ordinal);
        Assert.Equal(onValidate.Message, onInvoke.Message);
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void AnOperationTakingOtherArgumentsThanTheEventsNeedsAFixedArgument()
    {
        // The event carries a float and TakeInt takes an int. The value is not converted, so the
        // binding can only work with a fixed argument.
        var ev = new SceneEvent<float>();
        ev.Calls.Add(new PersistentCall(_r, "TakeInt"));

        var e = Assert.Throws<BindingException>(ev.ValidateBindings);

        Assert.Contains("TakeInt needs an argument (it takes (Int32))", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABindingNeedsAComponentSceneObjectOrAssetTarget()
    {
        var noTarget = new SceneEvent();
        noTarget.Calls.Add(new PersistentCall { Method = "Ping" });
        var wrongTarget = new SceneEvent();
        // String.Trim is a real public method, so what is refused here is the kind of target and
        // not the operation name.
        wrongTarget.Calls.Add(new PersistentCall("a string", "Trim"));

        Assert.Contains("has no target", Assert.Throws<BindingException>(noTarget.ValidateBindings).Message, StringComparison.Ordinal);
        Assert.Contains("neither a component, a scene object nor a shared asset", Assert.Throws<BindingException>(wrongTarget.ValidateBindings).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyOperationsDeclaredByTheGameOrEngineAreBindable()
    {
        Assert.False(EventBinding.IsBindable(typeof(List<int>).GetMethod(nameof(List<int>.Clear))!));
        // Type.EmptyTypes picks the overload without parameters; a lookup by name alone would be
        // ambiguous.
        Assert.False(EventBinding.IsBindable(typeof(GC).GetMethod(nameof(GC.Collect), Type.EmptyTypes)!));
        Assert.True(EventBinding.IsBindable(typeof(Receiver).GetMethod(nameof(Receiver.Ping))!));
        Assert.True(EventBinding.IsBindable(typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive))!));
    }
}

/*
 * Checks how an Animator keeps its named parameters: they start at the controller's defaults, a
 * bad write is dropped with a warning, and a trigger lasts until a transition uses it. xUnit
 * builds a new class instance for each test and disposes it afterwards, so every test has its own
 * AnimatorFixture. A test that changes the controller does so before Spawn, then writes parameters
 * and runs frames so that the animator can react.
 */
using Orebound.Engine.Animation;
using Xunit;

namespace Orebound.Engine.Tests.Animation;

public sealed class AnimatorParameterTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ParametersStartAtTheControllersDefaultsAndKeepWhatIsSet()
    {
        var a = _f.Spawn().Animator;

        Assert.Equal(1f, a.GetFloat("KirkaSpeed"));
        Assert.False(a.GetBool("Mine"));

        a.SetFloat("KirkaSpeed", 2.5f);
        a.SetBool("Mine", true);
        _f.RunFrames(3);

        Assert.Equal(2.5f, a.GetFloat("KirkaSpeed"));
        Assert.True(a.GetBool("Mine"));
    }

    /// <summary>
    /// Three names the controller does not have, then three real names written as the wrong kind.
    /// The text only labels the row.
    /// </summary>
    public static TheoryData<string, Action<Animator>> MisnamedWrites => new()
    {
        { "unknown float", a => a.SetFloat("Speeed", 3f) },
        { "unknown bool", a => a.SetBool("Mien", true) },
        { "unknown trigger", a => a.SetTrigger("Hitt") },
        { "float written as bool", a => a.SetBool("KirkaSpeed", true) },
        { "bool written as float", a => a.SetFloat("Mine", 1f) },
        { "bool set as trigger", a => a.SetTrigger("Mine") },
    };

    [Theory]
    [MemberData(nameof(MisnamedWrites))]
    public void AWriteToAMissingOrMistypedParameterChangesNothingAndWarnsOncePerName(string _, Action<Animator> write)
    {
        var a = _f.Spawn().Animator;

        write(a);
        write(a);
        _f.RunFrames(2);
        write(a);

        Assert.Single(_f.Warnings());
        Assert.Equal(1f, a.GetFloat("KirkaSpeed"));
        Assert.False(a.GetBool("Mine"));
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void WithoutAControllerParametersAreIgnoredWithOneWarningPerName()
    {
        var a = _f.Animator;
        a.Controller = null;
        _f.Spawn();

        a.SetBool("Mine", true);
        a.SetBool("Mine", true);
        a.SetFloat("KirkaSpeed", 2f);
        _f.RunFrames(2);

        // Three writes but two names, so the second write to Mine adds no warning.
        Assert.Equal(2, _f.Warnings().Count());
        Assert.False(a.GetBool("Mine"));
        Assert.Equal("", a.CurrentStateName);
    }

    [Fact]
    public void ATriggerStaysSetUntilATransitionUsesItAndResetTriggerTakesItBack()
    {
        _f.Controller.Transitions.Add(new AnimatorTransition
        {
            FromAnyState = true,
            To = "Hurt",
            Conditions = { new AnimatorCondition { Parameter = "Hit", Mode = AnimatorConditionMode.Trigger } },
        });
        // With no conditions and an exit time of 0, Hurt can be left on the frame after it is
        // entered.
        _f.Controller.Transitions.Add(new AnimatorTransition { From = "Hurt", To = "Idle", HasExitTime = true, ExitTime = 0f });
        var a = _f.Spawn().Animator;

        a.SetTrigger("Hit");
        a.ResetTrigger("Hit");
        _f.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("Hit");
        _f.RunFrames(1);
        Assert.Equal("Hurt", a.CurrentStateName);

        // Used up: the animator leaves Hurt and does not come back by itself.
        for (var frame = 0; frame < 3; frame++)
        {
            // Checked after each frame: a trigger left set would give Idle, Hurt, Idle, which one
            // check after the third frame would miss.
            _f.RunFrames(1);
            Assert.Equal("Idle", a.CurrentStateName);
        }
    }
}

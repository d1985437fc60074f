/*
 * Binds keys through KeyBindings and checks what the slots hold, at once and after a restart.
 * Reread writes the settings out and restarts the test world, so bindings fetched before it belong
 * to the earlier start and the returned ones are to be used. Some tests write raw numbers into the
 * settings, past the checks of TryBind, to see how the next start repairs them. AssertNoKeyTwice
 * holds the rule that repair must keep, and the fuzz tests of the control settings use it too.
 */
using Orebound.Engine.Input;
using Orebound.Testing;
using Xunit;

namespace Orebound.Engine.Tests.Input;

/// <summary>The keys a player binds: the defaults, a binding refused for a key held elsewhere, the reset, and the settings read entry by entry.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Looked up at each use, so after a restart it gives the bindings of the world now running.
    /// </summary>
    private KeyBindings Bindings => _test.World.Get<KeyBindings>();

    private KeyBindings Reread()
    {
        // The next start reads its bindings from the stored settings, so changes are written out
        // first.
        _test.World.Prefs.Flush();
        _test.Restart();
        return _test.World.Get<KeyBindings>();
    }

    [Fact]
    public void A_new_player_walks_with_W_A_S_D_and_the_arrows_and_pauses_with_Escape_and_Pause()
    {
        Assert.Equal((KeyCode.W, KeyCode.Up), (Bindings.Get(ControlAction.WalkUp, 0), Bindings.Get(ControlAction.WalkUp, 1)));
        Assert.Equal((KeyCode.A, KeyCode.Left), (Bindings.Get(ControlAction.WalkLeft, 0), Bindings.Get(ControlAction.WalkLeft, 1)));
        Assert.Equal((KeyCode.Escape, KeyCode.Pause), (Bindings.Get(ControlAction.Pause, 0), Bindings.Get(ControlAction.Pause, 1)));
        Assert.True(Bindings.IsBound(ControlAction.Screenshot, KeyCode.F12));
        // Slot 1 of Screenshot is empty by default and so does hold None, yet None must not count
        // as a bound key.
        Assert.False(Bindings.IsBound(ControlAction.Screenshot, KeyCode.None), "an empty slot holds no key");
    }

    [Fact]
    public void A_key_bound_is_kept_and_read_again_at_the_next_start()
    {
        Assert.True(Bindings.TryBind(ControlAction.Screenshot, 1, KeyCode.PrintScreen, out _));
        Assert.True(Bindings.TryBind(ControlAction.WalkUp, 0, KeyCode.I, out _));
        var again = Reread();
        Assert.Equal(KeyCode.PrintScreen, again.Get(ControlAction.Screenshot, 1));
        Assert.Equal(KeyCode.I, again.Get(ControlAction.WalkUp, 0));
        // Each slot is stored by itself: a new key in slot 0 leaves the default in slot 1.
        Assert.Equal(KeyCode.Up, again.Get(ControlAction.WalkUp, 1));
    }

    /// <summary>
    /// The first three rows ask for a key held by another action or by the other slot of the same
    /// action, and the refusal names the holder, not the asker. The last two ask for None and for a
    /// number that KeyCode does not define.
    /// </summary>
    [Theory]
    [InlineData(ControlAction.Pause, 0, KeyCode.W, "W is already the key for Walk up: pick another")]
    [InlineData(ControlAction.WalkUp, 1, KeyCode.W, "W is already the key for Walk up: pick another")]
    [InlineData(ControlAction.Fullscreen, 1, KeyCode.F3, "F3 is already the key for Frame rate: pick another")]
    [InlineData(ControlAction.WalkDown, 0, KeyCode.None, "That key cannot be bound")]
    [InlineData(ControlAction.WalkDown, 0, (KeyCode)999, "That key cannot be bound")]
    public void A_key_held_elsewhere_or_no_key_is_refused_and_nothing_changes(ControlAction action, int slot, KeyCode code, string refusal)
    {
        var before = Bindings.Get(action, slot);
        Assert.False(Bindings.TryBind(action, slot, code, out var said));
        Assert.Equal(refusal, said);
        Assert.Equal(before, Bindings.Get(action, slot));
        // A refused binding must not count as a change either.
        Assert.Equal(0, Bindings.Changes);
    }

    [Fact]
    public void A_slot_bound_again_to_the_key_it_holds_is_no_conflict()
    {
        // The conflict check leaves out the slot being bound. The same W asked for in slot 1 of
        // this action is refused.
        Assert.True(Bindings.TryBind(ControlAction.WalkUp, 0, KeyCode.W, out _));
        Assert.Equal(KeyCode.W, Bindings.Get(ControlAction.WalkUp, 0));
    }

    [Fact]
    public void Reset_puts_every_default_back_and_keeps_it()
    {
        Bindings.TryBind(ControlAction.WalkUp, 0, KeyCode.I, out _);
        Bindings.TryBind(ControlAction.Screenshot, 1, KeyCode.Home, out _);
        Bindings.Reset();
        Assert.Equal(KeyCode.W, Bindings.Get(ControlAction.WalkUp, 0));
        Assert.Equal(KeyCode.None, Bindings.Get(ControlAction.Screenshot, 1));
        var again = Reread();
        Assert.Equal(KeyCode.W, again.Get(ControlAction.WalkUp, 0));
        Assert.Equal(KeyCode.None, again.Get(ControlAction.Screenshot, 1));
    }

    /// <summary>
    /// Entries are named as in the settings: KeyWalkUp is slot 0 of walking up and KeyWalkUp2 is
    /// slot 1. The values are plain integers, so they can be numbers that are no key at all.
    /// </summary>
    public static TheoryData<string, int, KeyCode, string> Damaged => new()
    {
        // entry, stored value, what the damaged entry then holds, what the log says
        { "KeyWalkUp", 999, KeyCode.W, "Settings: KeyWalkUp holds 999, which is no key; Walk up takes its default" },
        { "KeyWalkUp", -5, KeyCode.W, "Settings: KeyWalkUp holds -5, which is no key; Walk up takes its default" },
        // F3 is the frame rate's: the damaged entry gives way, and its default (Up) is free.
        { "KeyWalkUp2", (int)KeyCode.F3, KeyCode.Up, "Settings: KeyWalkUp2 holds F3, the key of Frame rate already; Walk up takes its default" },
        // W is stored for walking up already: pause's entry gives way to its default.
        { "KeyPause", (int)KeyCode.W, KeyCode.Escape, "Settings: KeyPause holds W, the key of Walk up already; Pause takes its default" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_entry_costs_only_itself_and_says_so(string entry, int value, KeyCode holds, string said)
    {
        // The player's own choices in the other entries.
        Bindings.TryBind(ControlAction.WalkLeft, 0, KeyCode.J, out _);
        Bindings.TryBind(ControlAction.Fullscreen, 1, KeyCode.Enter, out _);
        // SetInt goes past TryBind, which would have refused these values, and so leaves the
        // settings as damage would.
        _test.World.Prefs.SetInt(entry, value);
        var again = Reread();

        Assert.Contains(said, _test.Log);
        var (action, slot) = Slot(entry);
        Assert.Equal(holds, again.Get(action, slot));
        Assert.Equal(KeyCode.J, again.Get(ControlAction.WalkLeft, 0));
        Assert.Equal(KeyCode.Enter, again.Get(ControlAction.Fullscreen, 1));
        AssertNoKeyTwice(again);
    }

    [Fact]
    public void A_stored_key_wins_over_a_default_that_would_take_it()
    {
        // The player moved W to pause after freeing it; walking up's entry is lost: its default W is taken, so it holds none.
        Bindings.TryBind(ControlAction.WalkUp, 0, KeyCode.I, out _);
        // This works only because walking up gave W away just before; otherwise TryBind would
        // refuse it.
        Bindings.TryBind(ControlAction.Pause, 1, KeyCode.W, out _);
        // Removes the stored I, so at the next start slot 0 of walking up has only its default to
        // fall back on.
        _test.World.Prefs.DeleteKey("KeyWalkUp");
        var again = Reread();
        Assert.Equal(KeyCode.W, again.Get(ControlAction.Pause, 1));
        Assert.Equal(KeyCode.None, again.Get(ControlAction.WalkUp, 0));
        Assert.Equal(KeyCode.Up, again.Get(ControlAction.WalkUp, 1));
    }

    /// <summary>
    /// Goes through each slot of each action and fails on a value that KeyCode does not define or
    /// on a key seen before.
    /// </summary>
    internal static void AssertNoKeyTwice(KeyBindings bindings)
    {
        var seen = new HashSet<KeyCode>();
        foreach (var action in KeyBindings.Actions)
        {
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                var code = bindings.Get(action, slot);
                Assert.True(Enum.IsDefined(code), $"{action} {slot}: {code}");
                // None is let through before the set is asked, since any number of slots may be
                // empty. Add returns false for a key already in the set.
                Assert.True(code == KeyCode.None || seen.Add(code), $"{code} bound twice");
            }
        }
    }

    /// <summary>
    /// Turns a settings name back into its action and slot by trying PrefsKey on each pair until
    /// one matches.
    /// </summary>
    private static (ControlAction, int) Slot(string entry)
    {
        foreach (var action in KeyBindings.Actions)
        {
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                if (KeyBindings.PrefsKey(action, slot) == entry)
                {
                    return (action, slot);
                }
            }
        }
        // A misspelt name in the test data stops the test here instead of checking the wrong slot.
        throw new ArgumentException(entry);
    }
}

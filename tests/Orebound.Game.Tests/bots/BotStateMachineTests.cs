/*
 * Tests the bot state machine, the base state and the transitions, partly with small logging
 * classes moved by hand. Logged states and Flag transitions write each switch on and off into one
 * shared journal, and ThreeStates and FlagOf wire them to a machine that starts in state A. A
 * frame lets the machine enter its starting state or follow the first raised transition in the
 * current state's list. Later tests use the game's own timer, distance, death and stay
 * transitions, with Arena supplying the fighters where they are needed.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>The machine and the plain state: list order, entering and leaving, the timer and the distance transitions.</summary>
public sealed class BotStateMachineTests : TestWorld
{
    private readonly List<string> _journal = new();

    /// <summary>A state that writes its entering and leaving steps down.</summary>
    private sealed class Logged : State
    {
        public List<string>? Journal;

        protected override void OnEnable() => Journal?.Add($"{Name}.{Label} on");

        protected override void OnDisable() => Journal?.Add($"{Name}.{Label} off");

        public string Label = "";
    }

    /// <summary>A transition raised by hand, writing its steps down.</summary>
    private sealed class Flag : Transition
    {
        public List<string>? Journal;
        public string Label = "";

        public void Raise() => NeedTransit = true;

        protected override void OnEnable()
        {
            // Lowering the flag on entry keeps a state that is entered again from leaving at once
            // on an old signal. It also means that Raise only counts after the state has been
            // entered.
            NeedTransit = false;
            Journal?.Add($"{Label} on");
        }

        protected override void OnDisable() => Journal?.Add($"{Label} off");
    }

    private Logged LoggedState(SceneObject bot, string label)
    {
        // Added switched off, so the journal stays empty until the machine or the test enters the
        // state.
        var state = new Logged { Journal = _journal, Label = label, Enabled = false };
        bot.AddComponent(state);
        return state;
    }

    private Flag FlagOf(State from, State? to, string label)
    {
        var flag = new Flag { Journal = _journal, Label = label, targetState = to, Enabled = false };
        from.SceneObject.AddComponent(flag);
        // Position in this list is priority, so the order of FlagOf calls decides which raised
        // flag wins.
        from.transitions.Add(flag);
        return flag;
    }

    private (SceneObject Bot, BotStateMachine Machine, Logged A, Logged B, Logged C) ThreeStates()
    {
        var bot = Spawn("Bot");
        var a = LoggedState(bot, "A");
        var b = LoggedState(bot, "B");
        var c = LoggedState(bot, "C");
        var machine = new BotStateMachine { startingState = a };
        bot.AddComponent(machine);
        return (bot, machine, a, b, c);
    }

    [Fact]
    public void Of_two_transitions_raised_in_one_frame_the_earlier_in_the_list_wins()
    {
        var (_, machine, a, b, c) = ThreeStates();
        var toB = FlagOf(a, b, "a→b");
        var toC = FlagOf(a, c, "a→c");
        // This frame enters A and enables both flags, which lowers them; raised any earlier they
        // would be lost.
        World.RunFrame(0.1f);
        Assert.Same(a, machine.Current);

        // Raised in the reverse of list order, so the win of B can only come from the list.
        toC.Raise();
        toB.Raise();
        World.RunFrame(0.1f);

        Assert.Same(b, machine.Current);
        Assert.True(b.Enabled);
        Assert.False(a.Enabled);
        Assert.False(c.Enabled);
    }

    [Fact]
    public void A_raised_transition_without_a_target_blocks_those_after_it()
    {
        var (_, machine, a, _, c) = ThreeStates();
        var nowhere = FlagOf(a, null, "a→nowhere");
        var toC = FlagOf(a, c, "a→c");
        World.RunFrame(0.1f);

        nowhere.Raise();
        toC.Raise();
        // GetNext stops at the first raised flag and returns its null target, so the machine stays
        // in A although the later flag points to C. The second frame shows that the block lasts.
        RunFrames(2, 0.1f);

        Assert.Null(a.GetNext());
        Assert.Same(a, machine.Current);
    }

    [Fact]
    public void Entering_enables_the_state_before_its_transitions_and_leaving_disables_them_first()
    {
        var (_, _, a, b, _) = ThreeStates();
        FlagOf(a, b, "a→b");
        FlagOf(a, b, "a→b 2");

        a.Enter();
        a.Enter();   // already in: nothing
        a.Exit();
        a.Exit();    // already out: nothing

        Assert.Equal(new[] { "Bot.A on", "a→b on", "a→b 2 on", "a→b off", "a→b 2 off", "Bot.A off" }, _journal);
    }

    [Fact]
    public void A_transition_back_to_its_own_state_leaves_and_enters_it_again_lowering_the_flags()
    {
        var (_, machine, a, _, _) = ThreeStates();
        var again = FlagOf(a, a, "a→a");
        World.RunFrame(0.1f);
        _journal.Clear();

        again.Raise();
        World.RunFrame(0.1f);

        // The self-transition is a full exit and entry. The flag's own OnEnable lowers it; left
        // raised, it would fire again at the next step.
        Assert.Equal(new[] { "a→a off", "Bot.A off", "Bot.A on", "a→a on" }, _journal);
        Assert.False(again.NeedTransit);
        Assert.Same(a, machine.Current);
    }

    [Fact]
    public void A_pooled_bot_enters_its_starting_state_in_its_first_active_frame_not_when_it_is_made()
    {
        var (bot, machine, a, _, _) = ThreeStates();
        // Switched off before the first frame has run, so the machine has had no step in which to
        // enter A.
        bot.SetActive(false);
        World.RunFrame(0.1f);
        Assert.Null(machine.Current);

        bot.SetActive(true);
        World.RunFrame(0.1f);

        Assert.Same(a, machine.Current);
        Assert.Equal(new[] { "Bot.A on" }, _journal);
    }

    [Fact]
    public void A_timer_raises_its_flag_its_time_after_the_latest_entry_never_after_an_earlier_one()
    {
        var (_, _, a, b, _) = ThreeStates();
        var timer = new TimerTransitionToMove { targetState = b, time = 3f, Enabled = false };
        a.SceneObject.AddComponent(timer);
        a.transitions.Add(timer);
        World.RunFrame(0.25f);                 // entered at once
        RunFrames(4);                          // left after 1 s
        a.Exit();
        RunFrames(10);                         // away past the first visit's 3 s
        Assert.False(timer.NeedTransit);
        a.Enter();

        // Frames last 0.25 s here. Eleven make 2.75 s, under the 3 s limit, although the first
        // entry lies 6.25 s back; two more make 3.25 s, clear of a tie at exactly 3 s.
        RunFrames(11);                         // 2.75 s after the second entry
        Assert.False(timer.NeedTransit);
        RunFrames(2);
        Assert.True(timer.NeedTransit);
    }

    [Theory]
    [InlineData(1.99f, true, false)]
    [InlineData(2f, false, false)]             // at the reach itself neither rises
    [InlineData(2.01f, false, true)]
    public void The_distance_transitions_rise_below_and_beyond_two_units(float distance, bool toAttack, bool toMoving)
    {
        var arena = new Arena(this);
        var (guards, raiders) = arena.Enemies();
        var target = arena.Fighter("Guard", guards, arena.Kind("Guard"), new Vector3(distance, 0f, 0f));
        var bot = Spawn("Raider", new MovingToTargetState { fraction = raiders, Enabled = false });
        var moving = bot.GetComponent<MovingToTargetState>()!;
        var attack = new TransitionToAttack();
        var retreat = new TransitionAttackToMovement();
        bot.AddComponent(attack);
        bot.AddComponent(retreat);
        // The distance transitions find the moving state on the same bot and read CurrentTarget
        // from it, so that state can stay switched off. Both comparisons are strict, so a bot at
        // exactly 2 units keeps the state it is in.
        moving.CurrentTarget = target;

        World.RunFrame(0.1f);

        Assert.Same(moving, attack.moving);
        Assert.Equal(toAttack, attack.NeedTransit);
        Assert.Equal(toMoving, retreat.NeedTransit);
    }

    [Fact]
    public void The_distance_transitions_test_nothing_while_the_target_is_gone()
    {
        var arena = new Arena(this);
        var (guards, raiders) = arena.Enemies();
        var target = arena.Fighter("Guard", guards, arena.Kind("Guard"), new Vector3(9f, 0f, 0f));
        var bot = Spawn("Raider", new MovingToTargetState { fraction = raiders, Enabled = false });
        bot.GetComponent<MovingToTargetState>()!.CurrentTarget = target;
        // The target stood 9 units off, far enough to raise the flag if its position were still
        // read. It goes before the transition is added, so no earlier frame can have raised it.
        Component.Destroy(target.SceneObject);
        World.RunFrame(0.1f);

        bot.AddComponent(new TransitionAttackToMovement());
        RunFrames(2, 0.1f);

        Assert.False(bot.GetComponent<TransitionAttackToMovement>()!.NeedTransit);
    }

    [Fact]
    public void A_bot_whose_hit_points_run_out_while_attacking_goes_to_its_death_state_at_the_next_step()
    {
        var arena = new Arena(this);
        arena.Floor();
        var (guards, raiders) = arena.Enemies();
        arena.Fighter("Guard", guards, arena.Kind("Guard"), new Vector3(1f, 0f, 0f));
        var bot = arena.Bot("Raider", raiders, arena.Kind("Raider", health: 40), new Vector3(-0.5f, 0f, 0f));
        var machine = bot.GetComponent<BotStateMachine>()!;
        // At 1.5 units apart the bot is within reach from the start; the loop gives the machine up
        // to 20 frames to enter, choose a target and change over.
        for (var i = 0; i < 20 && machine.Current is not AttackState; i++)
        {
            World.RunFrame(0.1f);
        }
        Assert.IsType<AttackState>(machine.Current);

        bot.GetComponent<Targetable>()!.hit.Invoke(40);
        RunFrames(2, 0.1f);

        // Current still names the death state because the inactive bot takes no further step; its
        // way back to moving waits for the next activation.
        Assert.IsType<DieState>(machine.Current);
        Assert.False(bot.ActiveSelf);
        Assert.Contains(bot.GetComponent<Targetable>(), raiders.FreeMembers);
    }

    [Fact]
    public void Stay_puts_the_bot_back_where_it_was_made_and_rises_whenever_it_is_enabled()
    {
        var bot = Make("Bot");
        bot.Transform.Position = new Vector3(3f, 0f, 4f);
        var stay = new TransitionStay { Enabled = false };
        bot.AddComponent(stay);
        bot.AddComponent(new BotStateMachine());
        Add(bot);                                      // made here: the switched-off transition records it too
        bot.Transform.Position = new Vector3(-8f, 0f, 1f);

        stay.Enabled = true;

        Assert.Equal(new Vector3(3f, 0f, 4f), bot.Transform.Position);
        Assert.True(stay.NeedTransit);
    }
}

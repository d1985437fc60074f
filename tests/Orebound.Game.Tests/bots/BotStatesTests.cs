/*
 * Runs bots on a real navigation mesh and checks what they do over time: choosing a target,
 * chasing, swinging, falling, returning from the pool and waiting. The constructor lays the floor,
 * sets two sides against each other and prepares a 100-point guard and a 60-point raider. Tests
 * place fighters and bots through Arena, move or disable them by hand, and let RunUntil or
 * RunFrames step the world. Results are read from the machine's current state, the moving state's
 * target, positions and the animator. The draw test and the allocation test call the states
 * directly.
 */
using System.Numerics;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;
using Orebound.Engine.Navigation;
using Xunit;

namespace Orebound.Game.Tests.bots;

/// <summary>Bots on a real navigation mesh: choosing whom to chase, walking after them, swinging, falling, waiting.</summary>
public sealed class BotStatesTests : TestWorld
{
    private const float Frame = 0.05f;

    private readonly Arena _arena;
    private readonly Fraction _guards;
    private readonly Fraction _raiders;
    private readonly AliveConfig _guard;
    private readonly AliveConfig _raider;

    public BotStatesTests()
    {
        _arena = new Arena(this);
        _arena.Floor();
        (_guards, _raiders) = _arena.Enemies();
        _guard = _arena.Kind("Guard", health: 100, damage: 10);
        _raider = _arena.Kind("Raider", health: 60, damage: 7);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="seconds"/> have gone by.</summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame and once more after the last, so one that
        // already holds costs no frame. A limit of 0.1 s means two frames at most and three
        // checks.
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (condition())
            {
                return true;
            }
            World.RunFrame(Frame);
        }
        return condition();
    }

    private static MovingToTargetState Moving(SceneObject bot) => bot.GetComponent<MovingToTargetState>()!;

    private static State? Current(SceneObject bot) => bot.GetComponent<BotStateMachine>()!.Current;

    /// <summary>Bots stop this far short of where they walk to (their agents' stopping distance), home included.</summary>
    private const float Short = 1.7f;

    /// <summary>
    /// Height is left out, so only the distance walked across the floor counts.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Every_working_enemy_is_drawn_alike_in_side_order_then_list_order()
    {
        var third = Side("Third");
        _raiders.Enemies.Add(third);
        var a = Enumerable.Range(0, 3).Select(i => _arena.Fighter($"A{i}", _guards, _guard, new Vector3(i, 0f, 5f))).ToList();
        var b = Enumerable.Range(0, 2).Select(i => _arena.Fighter($"B{i}", third, _guard, new Vector3(i, 0f, -5f))).ToList();
        var order = a.Concat(b).ToList();
        var bot = Spawn("Raider", new MovingToTargetState { fraction = _raiders, Enabled = false });
        var moving = Moving(bot);
        var drawn = new int[5];

        for (var seed = 0; seed < 500; seed++)
        {
            moving.CurrentTarget = null;
            World.Random.Reseed(seed);
            moving.SelectTarget();
            // A second source with the same seed predicts the draw: SelectTarget must take its
            // first number from 0 to 4 and use it as an index into A0, A1, A2, B0, B1. An extra
            // draw before it or another order of enemies would break the match.
            var expected = new RandomSource(seed).Range(0, 5);
            Assert.Same(order[expected], moving.CurrentTarget);
            drawn[expected]++;
        }
        // 500 draws over five enemies average 100 each, and the band of 30 either way leaves room
        // for chance. The seeds are fixed at 0 to 499, so the counts do not vary from run to run.
        Assert.All(drawn, n => Assert.InRange(n, 70, 130));
        Assert.Equal(moving.CurrentTarget!.Transform.Position, moving.startPositionTarget);
    }

    private Fraction Side(string name) => _arena.Side(name);

    [Fact]
    public void With_no_enemy_in_play_the_bot_walks_home_and_looks_every_second_until_one_shows_up()
    {
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(6f, 0f, 0f));
        guard.SceneObject.SetActive(false);
        var home = new Vector3(-6f, 0f, 0f);
        var bot = _arena.Bot("Raider", _raiders, _raider, home);
        RunFrames(4, Frame);
        // The four frames before this let the bot start at its home, so the move does not change
        // where home is. From here it is about 14.4 units back, some 3.6 s at speed 4, well inside
        // the 8 s allowed.
        bot.Transform.Position = new Vector3(6f, 0f, 8f);           // put down elsewhere

        Assert.True(RunUntil(() => Flat(bot.Transform.Position, home) < Short, 8f), $"home at {home}, stands at {bot.Transform.Position}");
        Assert.Null(Moving(bot).CurrentTarget);
        Assert.True(Moving(bot).IsSearching);

        guard.SceneObject.SetActive(true);
        RunFrames(21, Frame);                                        // the next look, a second at most
        Assert.Same(guard, Moving(bot).CurrentTarget);
        RunFrames(21, Frame);                                        // the look after it ends the search
        Assert.False(Moving(bot).IsSearching);
    }

    [Fact]
    public void A_chosen_target_is_walked_to_even_standing_still_and_the_bot_swings_at_it_once_a_second()
    {
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(6f, 0f, 0f));
        var bot = _arena.Bot("Raider", _raiders, _raider, new Vector3(-6f, 0f, 0f));

        World.RunFrame(Frame);
        Assert.Same(guard, Moving(bot).CurrentTarget);
        Assert.True(RunUntil(() => Current(bot) is AttackState, 6f), $"the bot stands at {bot.Transform.Position}");
        Assert.True(Vector3.Distance(bot.Transform.Position, guard.Transform.Position) < 2f);

        var alive = guard.GetComponent<Alive>()!;
        var before = alive.CurrentHP;
        // Counted from the start of the swing, blows fall at 0.3 s and 1.1 s and the third would
        // come at 1.9 s, so 1.7 s holds two: 2 * 7 = 14 hit points.
        RunFrames(34, Frame);                                        // 1.7 s of swings, a blow every 0.8 s
        Assert.Equal(before - 2 * 7, alive.CurrentHP);
        Assert.True(bot.GetComponent<Animator>()!.GetBool(AttackState.AttackAvailableParameter));
    }

    [Fact]
    public void A_target_that_moves_is_followed()
    {
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(6f, 0f, 0f));
        var bot = _arena.Bot("Raider", _raiders, _raider, new Vector3(-6f, 0f, 0f));
        Assert.True(RunUntil(() => Current(bot) is AttackState, 6f));

        guard.Transform.Position = new Vector3(6f, 0f, -10f);

        // The jump puts the guard far beyond 2 units. The machine must be seen leaving the attack
        // state first, or the next check could pass on the old attack.
        Assert.True(RunUntil(() => Current(bot) is MovingToTargetState, 0.5f));
        Assert.True(RunUntil(() => Current(bot) is AttackState, 8f), $"the bot stands at {bot.Transform.Position}");
        Assert.True(Vector3.Distance(bot.Transform.Position, guard.Transform.Position) < 2f);
    }

    [Fact]
    public void A_bot_back_from_its_pool_walks_again_to_the_target_it_had_though_that_one_stood_still()
    {
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(6f, 0f, 0f));
        var bot = _arena.Bot("Raider", _raiders, _raider, new Vector3(-6f, 0f, 0f));
        Assert.True(RunUntil(() => Current(bot) is AttackState, 6f));
        bot.GetComponent<Targetable>()!.hit.Invoke(1000);
        Assert.True(RunUntil(() => !bot.ActiveSelf, 0.2f));

        // The target is checked below before any frame has run, so it was kept through the fall
        // and not found by a later look. The bot is moved after activation and has to find its way
        // from the new place.
        bot.SetActive(true);                                         // as a wave brings it back, elsewhere
        bot.Transform.Position = new Vector3(-8f, 0f, 8f);

        Assert.Same(guard, Moving(bot).CurrentTarget);
        Assert.True(RunUntil(() => Current(bot) is AttackState, 8f), $"the bot stands at {bot.Transform.Position}");
    }

    [Fact]
    public void A_target_off_the_mesh_sends_the_bot_home_at_each_re_aim()
    {
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(6f, 0f, 0f));
        var home = new Vector3(-6f, 0f, 0f);
        var bot = _arena.Bot("Raider", _raiders, _raider, home);
        RunFrames(4, Frame);

        guard.Transform.Position = new Vector3(6f, 0f, 1f);
        RunFrames(30, Frame);                                        // well on its way
        Assert.True(Flat(bot.Transform.Position, home) > 3f);
        // The floor is 40 units wide around the origin, so it ends at x = 20 and no path leads to
        // 35. The bot walks home but keeps the guard as its target, as the last check shows.
        guard.Transform.Position = new Vector3(35f, 0f, 0f);         // past the floor's edge

        Assert.True(RunUntil(() => Flat(bot.Transform.Position, home) < Short, 8f), $"stands at {bot.Transform.Position}");
        Assert.Same(guard, Moving(bot).CurrentTarget);
    }

    [Fact]
    public void When_its_target_falls_mid_swing_the_bot_chooses_again_at_once_and_walks_to_a_far_one()
    {
        var near = _arena.Fighter("Near", _guards, _guard, new Vector3(1.2f, 0f, 0f));
        var bot = _arena.Bot("Raider", _raiders, _raider, Vector3.Zero);
        near.Transform.Position = new Vector3(1.3f, 0f, 0f);
        Assert.True(RunUntil(() => Current(bot) is AttackState, 2f));
        // Added only now, so that the bot's first choice could be no one but the near guard.
        var far = _arena.Fighter("Far", _guards, _guard, new Vector3(-8f, 0f, 6f));

        near.SceneObject.SetActive(false);                           // fell

        // No frame has run since the guard was switched off: the fall itself makes the bot choose
        // again and leaves the moving state switched on. The machine's current state is only
        // required to follow within 0.2 s.
        Assert.Same(far, Moving(bot).CurrentTarget);
        Assert.True(Moving(bot).Enabled);
        far.Transform.Position = new Vector3(-8f, 0f, 6.5f);
        Assert.True(RunUntil(() => Current(bot) is MovingToTargetState, 0.2f));
        Assert.True(RunUntil(() => Current(bot) is AttackState, 8f));
    }

    [Fact]
    public void When_its_target_falls_and_nobody_is_left_the_bot_stops_swinging_and_walks_home()
    {
        var home = new Vector3(-4f, 0f, 0f);
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(4f, 0f, 0f));
        var bot = _arena.Bot("Raider", _raiders, _raider, home);
        RunFrames(2, Frame);
        guard.Transform.Position = new Vector3(4f, 0f, 0.5f);
        Assert.True(RunUntil(() => Current(bot) is AttackState, 6f));

        guard.SceneObject.SetActive(false);
        World.RunFrame(Frame);

        // Without a target the distance transitions test nothing, so the machine stays in the
        // attack state. The swing stops because the animator's flag goes down, and the walk home
        // happens all the same; the current state alone does not prove that a bot is attacking.
        Assert.IsType<AttackState>(Current(bot));
        Assert.False(bot.GetComponent<Animator>()!.GetBool(AttackState.AttackAvailableParameter));
        Assert.True(RunUntil(() => Flat(bot.Transform.Position, home) < Short, 8f));
        Assert.True(Moving(bot).IsSearching);
    }

    [Fact]
    public void A_fallen_bot_bursts_where_its_point_is_leaves_play_and_comes_back_whole_in_its_first_frame()
    {
        var bot = _arena.Bot("Raider", _raiders, _raider, new Vector3(2f, 0f, 2f));
        var burst = bot.GetComponent<DieState>()!.DieEffect!;
        RunFrames(4, Frame);
        // Moved away from where it was made, so that the burst at (-3, 1, 5), one unit above the
        // new spot, and the return to (2, 0, 2) can be told apart.
        bot.Transform.Position = new Vector3(-3f, 0f, 5f);
        RunFrames(2, Frame);
        var lost = 0;
        bot.GetComponent<Targetable>()!.DisabledEvent.AddListener(() => lost++);

        bot.GetComponent<Targetable>()!.hit.Invoke(1000);
        Assert.True(RunUntil(() => !bot.ActiveSelf, 2 * Frame));  // at the machine's next step: this frame or the next

        Assert.Equal(1, lost);
        Assert.Equal(new[] { bot.GetComponent<Targetable>() }, _raiders.FreeMembers);
        // As a child the effect would go out of play with the bot; without a parent it can go on
        // playing while the bot is inactive.
        Assert.Null(burst.Transform.Parent);
        Assert.True(burst.IsPlaying && burst.ParticleCount > 0);
        Assert.True(Vector3.Distance(new Vector3(-3f, 1f, 5f), burst.Transform.Position) < 0.05f);
        Assert.Equal(new Vector3(2f, 0f, 2f), bot.Transform.Position);   // back where it was made, out of sight

        bot.SetActive(true);
        // Hit points are back as soon as the bot is active, but the machine still needs a frame to
        // step from the death state to moving.
        Assert.Equal(60f, bot.GetComponent<Alive>()!.CurrentHP);
        World.RunFrame(Frame);
        Assert.IsType<MovingToTargetState>(Current(bot));
        Assert.False(bot.GetComponent<DieState>()!.Enabled);
    }

    [Fact]
    public void The_waiting_state_stops_the_bot_switches_itself_off_and_its_timer_sends_it_on()
    {
        var bot = _arena.BotTemplate("Raider", _raiders, _raider);
        var waiting = new WaitingState { Enabled = false };
        var timer = new TimerTransitionToMove { time = 1f, Enabled = false };
        bot.AddComponent(waiting);
        bot.AddComponent(timer);
        waiting.transitions.Add(timer);
        timer.targetState = bot.GetComponent<MovingToTargetState>();
        // The template is not in the scene yet, so the starting state can still be replaced before
        // the machine's first step enters it.
        bot.GetComponent<BotStateMachine>()!.startingState = waiting;
        Add(bot);

        World.RunFrame(Frame);

        Assert.Same(waiting, Current(bot));
        // Being the current state and being enabled are separate here: the waiting state has
        // switched itself off, yet its timer keeps running and moves the machine on after 1 s.
        Assert.False(waiting.Enabled);
        Assert.True(timer.Enabled);
        Assert.True(bot.GetComponent<NavAgent>()!.IsStopped);
        Assert.True(RunUntil(() => Current(bot) is MovingToTargetState, 1.2f));
        Assert.False(bot.GetComponent<NavAgent>()!.IsStopped);
    }

    [Fact]
    public void Going_back_and_forth_between_moving_and_attacking_allocates_nothing()
    {
        var guard = _arena.Fighter("Guard", _guards, _guard, new Vector3(6f, 0f, 0f));
        var bot = _arena.Bot("Raider", _raiders, _raider, Vector3.Zero);
        var moving = Moving(bot);
        var attack = bot.GetComponent<AttackState>()!;
        RunFrames(2, Frame);
        Assert.Same(guard, moving.CurrentTarget);
        for (var i = 0; i < 60; i++)                                 // walked there: the path's buffers have grown
        {
            moving.Exit();
            attack.Enter();
            attack.Exit();
            moving.Enter();
            World.RunFrame(Frame);
        }

        // The counter adds up allocations on this thread and does not fall when memory is
        // collected, so a difference of exactly zero means that none of the 200 rounds allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            moving.Exit();
            attack.Enter();
            attack.Exit();
            moving.Enter();
            World.RunFrame(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks how the miner finds a block, swings at it, strikes and turns towards it. A search run at
 * intervals sets closesCollider and the animator's "Mine" flag; the swing clip's event then calls
 * Interact, which damages the blocks around the target. Miner builds the whole rig and puts it in
 * the scene, where the first search runs at once, so blocks meant for that search must be placed
 * before it. Later changes show only after enough frames for another search. The config is shared
 * with the running miner, so tests change it to alter strikes and swing speed.
 */
using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Xunit;

namespace Orebound.Game.Tests.mining;

public sealed class MinerInteractorTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly MiningFixture _f = new();
    private readonly MineInteractorConfig _config;
    /// <summary>
    /// Set by Miner, so it is null until a test has built one and belongs to the latest one built.
    /// </summary>
    private Animator _animator = null!;
    /// <summary>
    /// Counts InteractEvent, which is raised once per strike that has a target, however many blocks
    /// it damages.
    /// </summary>
    private int _strikes;

    public MinerInteractorTests()
    {
        _config = _f.World.Assets.Load(new MineInteractorConfig { Name = "Mining" });
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The miner: its animator and interactor on one object (the swing's strike event calls <c>Interact</c> there),
    /// a body child that turns, a one-second swing striking at its middle, scaled by "KirkaSpeed" (default 1.5).
    /// </summary>
    private MinerInteractor Miner(Vector3 position)
    {
        var swing = new AnimationClip
        {
            Name = "Swing",
            Length = 1f,
            Events = { new AnimationEvent { Time = 0.5f, Method = nameof(MinerInteractor.Interact) } },
        };
        // One flag drives both ways: "Mine" true enters the swing, false leaves it. The clip's
        // rate is multiplied by "KirkaSpeed", so that parameter also sets how often strikes fall.
        var controller = new AnimatorController
        {
            Name = "Miner",
            Parameters =
            {
                new AnimatorParameter { Name = "Mine", Type = AnimatorParameterType.Bool },
                new AnimatorParameter { Name = "KirkaSpeed", Type = AnimatorParameterType.Float, DefaultFloat = 1.5f },
            },
            States =
            {
                new AnimatorState { Name = "Idle" },
                new AnimatorState { Name = "Mine", Clip = swing, SpeedParameter = "KirkaSpeed" },
            },
            Transitions =
            {
                Transition("Idle", "Mine", AnimatorConditionMode.True),
                Transition("Mine", "Idle", AnimatorConditionMode.False),
            },
        };
        var miner = new SceneObject("Miner");
        miner.Transform.Position = position;
        var body = new SceneObject("Body");
        body.Transform.SetParent(miner.Transform, keepWorld: false);
        _animator = new Animator { Controller = controller };
        miner.AddComponent(_animator);
        var interactor = new MinerInteractor
        {
            InteractAnimator = _animator,
            Config = _config,
            Body = body.Transform,
            OverlapMask = MiningFixture.Blocks,
        };
        interactor.InteractEvent.AddListener(() => _strikes++);
        miner.AddComponent(interactor);
        // Joining the scene enables the interactor and triggers its first search, so everything it
        // reads has to be assigned by now.
        _f.World.Scenes.ActiveScene.Add(miner);
        return interactor;
    }

    private static AnimatorTransition Transition(string from, string to, AnimatorConditionMode mode) => new()
    {
        From = from,
        To = to,
        Conditions = { new AnimatorCondition { Parameter = "Mine", Mode = mode } },
    };

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN; the
    /// clamp prevents that.
    /// </summary>
    private static float AngleDegrees(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_search_takes_the_block_whose_pivot_is_nearest()
    {
        // The far block is made first, so it comes first in the query and the nearer one can win
        // by distance alone.
        _f.Block(new Vector3(0f, 0f, 2.5f), name: "Far");
        var near = _f.Block(new Vector3(1.5f, 0f, 0f), name: "Near");
        var miner = Miner(Vector3.Zero);
        Assert.Same(near.SelfCollider, miner.closesCollider);
        Assert.True(_animator.GetBool("Mine"));
    }

    /// <summary>
    /// A later block replaces the target only when it is strictly nearer. The sides are swapped
    /// between the cases, so direction cannot be what decides.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_equal_distances_the_block_the_query_returned_first_stays_the_target(bool westFirst)
    {
        // Queries return the colliders that joined physics first, first.
        var first = _f.Block(new Vector3(westFirst ? -2f : 2f, 0f, 0f), name: "First");
        _f.Block(new Vector3(westFirst ? 2f : -2f, 0f, 0f), name: "Second");
        var miner = Miner(Vector3.Zero);
        Assert.Same(first.SelfCollider, miner.closesCollider);
    }

    /// <summary>
    /// Reach is 3 and is measured to the box, which extends 0.5 from the pivot: at 3.6 its near
    /// side is 3.1 away and out of reach.
    /// </summary>
    [Theory]
    [InlineData(3.2f, true)]   // its box reaches 2.7 from the miner: in reach, though its pivot is not
    [InlineData(2.9f, true)]
    [InlineData(3.6f, false)]  // nothing of it within 3: no target, no swing
    public void A_block_is_in_reach_and_mined_as_soon_as_its_collider_is_within_the_reach(float distance, bool mines)
    {
        var block = _f.Block(new Vector3(distance, 0f, 0f));
        var miner = Miner(Vector3.Zero);
        _f.World.RunFrames(3, Frame);
        Assert.Equal(mines ? block.SelfCollider : null, miner.closesCollider);
        Assert.Equal(mines, _animator.GetBool("Mine"));
    }

    [Fact]
    public void When_the_target_is_mined_out_the_next_block_in_reach_is_taken_at_once_and_the_swing_goes_on()
    {
        var first = _f.Block(new Vector3(1.5f, 0f, 0f), name: "First");
        var second = _f.Block(new Vector3(-1.5f, 0f, 0f), name: "Second");
        var miner = Miner(Vector3.Zero);
        _f.World.RunFrames(3, Frame);
        Assert.Same(first.SelfCollider, miner.closesCollider);

        // More than the block's 30 points, so this one blow uses it up and it is destroyed when
        // the frame ends.
        first.Action(100, false);
        // Recorded every frame, because a flag that dropped for one frame and came back would
        // break the swing and still pass a check at the end.
        var swinging = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            _f.World.RunFrame(Frame);
            swinging.Add(_animator.GetBool("Mine"));
        }

        Assert.Same(second.SelfCollider, miner.closesCollider);
        Assert.All(swinging, Assert.True);
    }

    [Fact]
    public void Nothing_in_reach_clears_the_target_at_the_next_search_and_stops_mining()
    {
        var block = _f.Block(new Vector3(2f, 0f, 0f));
        var miner = Miner(Vector3.Zero);
        Assert.True(_animator.GetBool("Mine"));
        // Now 12 from the block. The old target may stay until the next search, and 30 frames, 0.6
        // seconds, are enough for one to come.
        miner.Transform.Position = new Vector3(-10f, 0f, 0f);
        _f.World.RunFrames(30, Frame);
        Assert.Null(miner.closesCollider);
        Assert.False(_animator.GetBool("Mine"));
        Assert.False(block.IsDestroyed);
    }

    /// <summary>
    /// The splash is a sphere at the target's pivot, not at the miner. With radius 0.6 it touches
    /// the neighbour's box, 0.5 away; the far box starts 1.5 away. There is no falloff: both lose
    /// the full 4.
    /// </summary>
    [Theory]
    [InlineData(0.1f, new[] { "Target" })]
    [InlineData(0.6f, new[] { "Target", "Neighbour" })]
    public void A_strike_deals_the_full_damage_to_every_block_reaching_into_the_splash_around_the_target(float radius, string[] damaged)
    {
        var blocks = new[]
        {
            _f.Block(new Vector3(2f, 0f, 0f), name: "Target"),
            _f.Block(new Vector3(2f, 0f, 1f), name: "Neighbour"),   // its box starts 0.5 from the target's pivot
            _f.Block(new Vector3(2f, 0f, -2f), name: "Far"),
        };
        var miner = Miner(Vector3.Zero);
        // Changed after the miner is running: radius and damage are read when the strike falls.
        _config.SplashOverlapRadius = radius;
        _config.HitDamage = 4;

        miner.Interact();

        var hit = blocks.Where(b => b._Data.currentStageHP == MiningFixture.HPPerStage - 4).Select(b => b.Name);
        Assert.Equal(damaged, hit);
        Assert.Equal(1, _strikes);
    }

    [Fact]
    public void A_strike_without_a_target_does_nothing()
    {
        var miner = Miner(Vector3.Zero);
        miner.Interact();
        Assert.Equal(0, _strikes);

        // Placed after the miner's first search, so only a later one can find it.
        var block = _f.Block(new Vector3(2f, 0f, 0f));
        _f.World.RunFrames(30, Frame);
        Assert.Same(block.SelfCollider, miner.closesCollider);
        block.Action(100, false);
        _f.World.RunFrame(Frame); // destroyed at the end of the frame; the search has not run again yet
        // The swing may already have struck during the frames above, so the count is compared with
        // this value and not with zero.
        var before = _strikes;
        miner.Interact();
        Assert.Equal(before, _strikes);
    }

    /// <summary>
    /// Setting the speed raises an event that writes the animator parameter; resetting to defaults
    /// puts the value back to 1 without it, so the animator keeps 2.
    /// </summary>
    [Fact]
    public void The_swing_speed_follows_the_configuration_only_through_its_change_event()
    {
        Miner(Vector3.Zero);
        Assert.Equal(1.5f, _animator.GetFloat("KirkaSpeed")); // the controller's own default until the first change

        _config.AnimationSpeed = 2f;
        Assert.Equal(2f, _animator.GetFloat("KirkaSpeed"));

        _config.ResetToDefaults();
        Assert.Equal(1f, _config.AnimationSpeed);
        Assert.Equal(2f, _animator.GetFloat("KirkaSpeed"));
    }

    [Fact]
    public void The_strike_rate_is_the_swing_rate()
    {
        _f.Block(new Vector3(2f, 0f, 0f));
        Miner(Vector3.Zero);
        _config.AnimationSpeed = 1f;
        // 32 frames of 0.125 are four seconds. At speed 1 the start of the first swing can cost
        // one strike, hence 3 or 4.
        _f.World.RunFrames(32, 0.125f);
        var atOne = _strikes;

        _strikes = 0;
        _config.AnimationSpeed = 2f;
        _f.World.RunFrames(32, 0.125f);

        Assert.InRange(atOne, 3, 4);   // four seconds of one swing per second
        // The miner is already swinging, so four seconds at speed 2 hold eight whole swings, and
        // each passes its strike point once.
        Assert.Equal(8, _strikes);
    }

    [Fact]
    public void A_standing_miner_turns_at_ten_radians_a_second_until_it_faces_the_block_within_eight_degrees()
    {
        var block = _f.Block(new Vector3(1f, 0f, MathF.Sqrt(3f)));   // 30° to the right of the body's forward axis
        _f.World.RunFrame(Frame);                                    // so the first turn, on enabling, has a frame time
        var miner = Miner(Vector3.Zero);
        var toBlock = block.Transform.Position;

        // The first entry is taken after the turn made on enabling, so it is already one step
        // below 30°.
        var angles = new List<float> { AngleDegrees(miner.Body!.Forward, toBlock) };
        for (var i = 0; i < 4; i++)
        {
            _f.World.RunFrame(Frame);
            angles.Add(AngleDegrees(miner.Body.Forward, toBlock));
        }

        var step = 10f * Frame * 180f / MathF.PI;   // 11.46° a frame
        // From 30° the turns leave 18.54° and then 7.08°, which is within eight degrees, so the
        // remaining frames change nothing.
        var expected = new[] { 30f - step, 30f - 2 * step, 30f - 2 * step, 30f - 2 * step, 30f - 2 * step };
        Assert.Equal(expected, angles, (a, b) => MathF.Abs(a - b) < 0.01f);
        Assert.InRange(angles[^1], 0.5f, 8.1f);   // it stopped short of facing the block exactly
        // The body turns about the vertical axis only, so its forward stays level.
        Assert.Equal(0f, miner.Body.Forward.Y, 5);
    }

    [Fact]
    public void A_moving_miner_mines_without_being_turned()
    {
        _f.Block(new Vector3(11f, 0f, 1f));
        // No frame has run yet, so the turn made on enabling has no frame time and leaves the body
        // where it was. The block lies 45° off its forward axis, enough to turn a standing miner.
        var miner = Miner(new Vector3(10f, 0f, 0f));
        for (var i = 0; i < 20; i++)
        {
            // Moved before each frame, so every one of the 20 sees a miner in motion; the 0.2
            // covered in all keeps the block in reach.
            miner.Transform.Position += new Vector3(0f, 0f, 0.01f);
            _f.World.RunFrame(Frame);
        }
        Assert.True(_animator.GetBool("Mine"));
        Assert.Equal(Vector3.UnitZ, miner.Body!.Forward);
    }
}

/*
 * Checks a mineable bomb from the blows that use it up, through its swell, to the detonation that
 * hurts what lies around it. MakeBomb joins the two components by events alone: the blast's
 * ActionEvent starts the animator, and the animator's AnimationDoneEvent calls Detonate. Tests
 * either drive that chain frame by frame or call one link directly, then read hit points, pools
 * and the listener counts in Bomb. The blast buffer and last target are static on MineableBomb, so
 * they outlive a single bomb. Times are exact frame counts, which hold only with the fixed Frame
 * step.
 */
using System.Numerics;
using Game.MineableSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Testing.Mining;
using Xunit;

namespace Orebound.Game.Tests.mining;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor gives every case its own
/// world, pools and configs, and Dispose takes them down.
/// </summary>
public sealed class MineableBombTests : IDisposable
{
    private const float Frame = 0.125f;     // exact in binary: a 2-second swell is done in its 17th frame
    /// <summary>
    /// Tied to Frame and to the swell's length: 2 / 0.125 is 16 steps, and the end is seen one
    /// frame after them. Change the three together.
    /// </summary>
    private const int SwellFrames = 17;

    private readonly MiningFixture _f = new();
    private readonly MineableConfig _bombKind;
    /// <summary>
    /// Kept apart from the fixture's own hit-effect pool, so a test can tell an explosion from the
    /// spark of a blow.
    /// </summary>
    private readonly MineableEffectPool _explosions;
    private readonly MineableBombAnimatorConfig _swell;

    public MineableBombTests()
    {
        var blast = new SceneObject("Blast");
        _explosions = _f.World.Assets.Load(new MineableEffectPool
        {
            Name = "Explosions",
            EffectPrefab = blast.AddComponent(new ParticleEffect { PlayOnAwake = false }) as ParticleEffect,
            EffectsPoolSize = 4,
        });
        // Needs the Pooler that the fixture's world has already set up; the four instances are put
        // under its transform before any bomb can ask for one.
        _explosions.Pool(global::Game.Pooler.Instanse!.Transform);
        _bombKind = Bombs.Kind(_f.World, _explosions);
        _swell = Bombs.Swell(_f.World, riseFrom: 0.1f, riseTo: 0.5f, grown: new Vector3(1.5f, 2f, 2.5f), glowFrom: 0.2f);
        // The default is a game without advertisements; a test that wants one due starts the
        // manager again with other settings.
        KelvaneManager.Start(KelvaneSettings.NoAds);
        _f.World.RunFrame(Frame);   // so a swell started between frames takes a whole frame per step, as in play
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Holds one bomb's parts together with what its listeners have counted, so a test can check
    /// both the state and the number of events.
    /// </summary>
    private sealed record Bomb(MineableBomb Entity, MineableBombAnimator Animator, Transform Body, MeshRenderer Hidden, MeshRenderer Shown)
    {
        /// <summary>
        /// Goes up once per ActionEvent call, so a single blast leaves it at 3.
        /// </summary>
        public int Actions;
        /// <summary>
        /// Goes up once per finished swell, whether or not that end also set off a detonation.
        /// </summary>
        public int Done;
    }

    /// <summary>A bomb wired as the scene data wires it: blast → ActionEvent → Play → AnimationDoneEvent → Detonate.</summary>
    private Bomb MakeBomb(Vector3 position, MineableConfig? kind = null)
    {
        var obj = new SceneObject("Bomb") { Layer = MiningFixture.BlockLayer };
        obj.Transform.Position = position;
        var body = new SceneObject("Body");
        body.Transform.SetParent(obj.Transform, keepWorld: false);
        var hidden = new SceneObject("Cracked");
        hidden.Transform.SetParent(body.Transform, keepWorld: false);
        hidden.SetActive(false);
        var shown = new SceneObject("Whole");
        shown.Transform.SetParent(body.Transform, keepWorld: false);

        // The curve falls in a straight line from 1 at the pivot to 0 at the radius, so a block at
        // distance d takes the factor 1 - d / 4: at 1 that is 0.75.
        var entity = new MineableBomb
        {
            Config = kind ?? _bombKind,
            StrengthCurve = Curve.Linear(0f, 1f, 1f, 0f),
            Radius = 4f,
            Mask = MiningFixture.Blocks,
        };
        // The collider is assigned before the entity joins the object and the object joins the
        // scene, so the entity has it from its start.
        entity.SelfCollider = obj.AddComponent<BoxCollider>();
        obj.AddComponent(entity);
        var animator = new MineableBombAnimator { Config = _swell, TargetTransform = body.Transform };
        var bomb = new Bomb(entity, animator, body.Transform, hidden.AddComponent<MeshRenderer>(), shown.AddComponent<MeshRenderer>());
        // The inactive renderer goes in first on purpose: an animator that simply took the first
        // entry would pick the wrong one.
        animator.TargetRenderersList.Add(bomb.Hidden);
        animator.TargetRenderersList.Add(bomb.Shown);
        obj.AddComponent(animator);
        entity.ActionEvent.AddListener(animator.Play);
        entity.ActionEvent.AddListener(() => bomb.Actions++);
        // Detonate is called at the end of every swell, so three times for one blast; the bomb
        // itself has to make that a single explosion.
        animator.AnimationDoneEvent.AddListener(entity.Detonate);
        animator.AnimationDoneEvent.AddListener(() => bomb.Done++);
        // Joining the scene comes last, when config, collider, renderers and listeners are all in
        // place.
        _f.World.Scenes.ActiveScene.Add(obj);
        return bomb;
    }

    /// <summary>
    /// With a pacing of 0 seconds an interstitial is due as soon as the manager starts, without any
    /// waiting in the test.
    /// </summary>
    private static KelvaneSettings OneSecondAdvertisement => new() { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = true };

    [Fact]
    public void Three_strikes_of_one_blast_a_three_point_bomb_and_switch_its_collider_off()
    {
        var bomb = MakeBomb(new Vector3(2f, 0f, 0f));
        bomb.Entity.Action(1, true);
        bomb.Entity.Action(1, true);
        // Two of the three points are gone and nothing has been raised yet: the event belongs to
        // the blow that uses up the last point.
        Assert.Equal(0, bomb.Actions);
        Assert.True(bomb.Entity.SelfCollider!.Enabled);

        bomb.Entity.Action(1, true);

        Assert.Equal(3, bomb.Actions);
        Assert.False(bomb.Entity.SelfCollider.Enabled);
        // The switched-off collider must also be gone from physics queries, since those are how
        // strikes and other detonations find a bomb.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(bomb.Entity.Transform.Position, 1f, new Collider[4], MiningFixture.Blocks));
    }

    [Fact]
    public void Without_an_advertisement_a_blast_tells_its_listeners_three_times_at_once()
    {
        var bomb = MakeBomb(new Vector3(2f, 0f, 0f));
        bomb.Entity.Action(3, false);
        Assert.Equal(3, bomb.Actions);
        Assert.Equal(1f, _f.World.Time.TimeScale);
    }

    [Fact]
    public void With_an_interstitial_due_a_blast_shows_none_and_the_swell_runs_on_in_game_time()
    {
        KelvaneManager.Start(OneSecondAdvertisement);
        var bomb = MakeBomb(new Vector3(2f, 0f, 0f));
        // Proves the precondition: were no interstitial due, finding none showing after the blast
        // would say nothing.
        Assert.True(KelvaneManager.instance.adsManager.IsInterstitial(false));

        bomb.Entity.Action(3, false);

        Assert.Equal(3, bomb.Actions);
        Assert.False(KelvaneManager.instance.adsManager.IsShowing);
        Assert.Equal(1f, _f.World.Time.TimeScale);
        // The swell ends within its usual 17 frames only if game time keeps running; a paused time
        // scale would leave the bomb standing.
        _f.World.RunFrames(SwellFrames, Frame);
        Assert.True(bomb.Entity.IsDestroyed);
        Assert.True(KelvaneManager.instance.adsManager.IsInterstitial(false), "the interstitial is still due for its pad or the next level");
    }

    [Fact]
    public void The_swell_follows_its_curves_on_the_first_active_renderer_only()
    {
        var bomb = MakeBomb(new Vector3(2f, 0f, 0f));
        Assert.Same(bomb.Shown, bomb.Animator.TargetRender);

        bomb.Animator.Play();
        _f.World.RunFrames(8, Frame);   // one second in

        // Halfway through the two seconds each value is midway: the rise from 0.1 to 0.5 gives
        // 0.3, the scale from 1 to (1.5, 2, 2.5) gives (1.25, 1.5, 1.75), and the glow from 0.2 to
        // 1 gives 0.6.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.3f, 0f), bomb.Body.LocalPosition) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1.25f, 1.5f, 1.75f), bomb.Body.LocalScale) < 1e-5f);
        Assert.Equal(0.6f, bomb.Shown.Material.GetFloat("_AO"), 5);
        Assert.False(bomb.Hidden.Material.HasFloat("_AO"));
    }

    [Fact]
    public void Every_play_is_a_run_of_its_own_with_its_own_end()
    {
        var bomb = MakeBomb(new Vector3(2f, 0f, 0f));
        // Without this the first run's end would detonate and remove the bomb before the second
        // run could finish.
        bomb.Animator.AnimationDoneEvent.RemoveListener(bomb.Entity.Detonate);
        bomb.Animator.Play();
        _f.World.RunFrames(4, Frame);
        bomb.Animator.Play();

        // The first run has had 4 frames and gets its other 13 here; the second started 4 frames
        // later, so it needs 4 more after that.
        _f.World.RunFrames(SwellFrames - 4, Frame);
        Assert.Equal(1, bomb.Done);
        _f.World.RunFrames(4, Frame);
        Assert.Equal(2, bomb.Done);
    }

    [Fact]
    public void The_three_swells_of_one_blast_end_together_and_the_bomb_goes_off_once()
    {
        var bomb = MakeBomb(Vector3.Zero);
        var block = _f.Block(new Vector3(1f, 0f, 0f));
        bomb.Entity.Action(3, false);

        // Two frames beyond the end leave room for a late second detonation to show up in the
        // damage or the pool.
        _f.World.RunFrames(SwellFrames + 2, Frame);

        Assert.Equal(3, bomb.Done);
        Assert.Equal(MiningFixture.HPPerStage - 7, block._Data.currentStageHP);   // one detonation's 7, not three
        Assert.Single(_explosions.EffectsPool, e => e.SceneObject.ActiveSelf);
        Assert.True(bomb.Entity.IsDestroyed);
    }

    /// <summary>
    /// The block's pivot distance, not the nearest point of its box, goes into the curve, and the
    /// product loses its fraction: at distance 3.9 a block is hit but loses nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 7)]      // factor 0.75 × 10 = 7.5, truncated
    [InlineData(3.9f, 0)]    // 0.025 × 10 = 0.25
    [InlineData(2f, 5)]
    public void A_detonation_deals_the_curve_at_the_pivot_distance_over_the_radius_times_the_damage(float distance, int damage)
    {
        var bomb = MakeBomb(Vector3.Zero);
        var block = _f.Block(new Vector3(distance, 0f, 0f));
        bomb.Entity.SelfCollider!.Enabled = false;   // as after its blast

        bomb.Entity.Detonate();

        Assert.Equal(MiningFixture.HPPerStage - damage, block._Data.currentStageHP);
        // The static target still holds the last block hit once the detonation is over.
        Assert.Same(block, MineableBomb.target);
    }

    [Fact]
    public void A_detonation_drops_the_blocks_it_breaks_without_hit_effects_plays_the_explosion_and_removes_the_bomb()
    {
        var bomb = MakeBomb(new Vector3(0f, 0f, 0f));
        bomb.Entity.Damage = 30f;
        var block = _f.Block(new Vector3(1f, 0f, 0f));   // 0.75 × 30 = 22: two stages
        bomb.Entity.SelfCollider!.Enabled = false;

        bomb.Entity.Detonate();

        Assert.Equal(2, block.CurrentStage);
        // One item per stage broken: 22 points take two stages of 10 and leave 8 of the third's
        // 10.
        Assert.Equal(2, _f.Thrown().Length);
        Assert.Empty(_f.PlayedEffects());
        var explosion = Assert.Single(_explosions.EffectsPool, e => e.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), explosion.Transform.Position);
        Assert.True(explosion.IsPlaying);
        // Destruction is deferred to the end of a frame, and no frame runs here, so it has to be
        // flushed before it can be seen.
        _f.World.FlushDestroyed();
        Assert.True(bomb.Entity.IsDestroyed);
        Assert.False(block.IsDestroyed);
    }

    /// <summary>
    /// The chain goes through ordinary damage: at distance 2 of 4 the second bomb takes 0.5 × 10 =
    /// 5, which uses it up, and its blast starts a full swell of its own. The far block's box
    /// begins 4.5 from the first bomb, outside its radius of 4, so only the second can hurt it.
    /// </summary>
    [Fact]
    public void A_bomb_caught_in_a_detonation_blasts_at_once_and_detonates_one_swell_later()
    {
        var first = MakeBomb(Vector3.Zero);
        var second = MakeBomb(new Vector3(2f, 0f, 0f));   // takes 5 of its 3 hit points
        var beyond = _f.Block(new Vector3(5f, 0f, 0f));    // out of the first's reach, 3 from the second

        first.Entity.Action(3, false);
        _f.World.RunFrames(SwellFrames, Frame);
        Assert.True(first.Entity.IsDestroyed);
        Assert.Equal(3, second.Actions);
        Assert.False(second.Entity.SelfCollider!.Enabled);
        Assert.Equal(MiningFixture.HPPerStage, beyond._Data.currentStageHP);

        // One frame short of a full swell, counted from the frame of the first detonation, the
        // second bomb must still be there.
        _f.World.RunFrames(SwellFrames - 1, Frame);
        Assert.False(second.Entity.IsDestroyed);
        _f.World.RunFrame(Frame);
        Assert.True(second.Entity.IsDestroyed);
        Assert.True(beyond._Data.currentStageHP < MiningFixture.HPPerStage);
    }

    [Fact]
    public void A_blast_its_swells_and_its_detonation_allocate_nothing()
    {
        var first = MakeBomb(Vector3.Zero);
        // Ten apart with a radius of 4, so the warm-up blast leaves this bomb and its block
        // untouched for the measured one.
        var second = MakeBomb(new Vector3(10f, 0f, 0f));
        _f.Block(new Vector3(1f, 0f, 0f));
        _f.Block(new Vector3(11f, 0f, 0f));
        first.Entity.Action(3, false);              // the first blast: every path runs once
        _f.World.RunFrames(SwellFrames + 1, Frame);
        second.Shown.Material.SetFloat("_AO", 0f);  // as a bomb's material from the scene data has its glow already

        var before = GC.GetAllocatedBytesForCurrentThread();
        second.Entity.Action(3, false);
        _f.World.RunFrames(SwellFrames, Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(second.Entity.IsDestroyed);
        // Shows that the measured stretch really ran all three swells to their end; a path cut
        // short would allocate nothing too.
        Assert.Equal(3, second.Done);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The buffer is static and takes the collidersCount of each new bomb's config, even a smaller
    /// one: 5 after the small bomb, then 50 again.
    /// </summary>
    [Fact]
    public void The_bomb_created_last_sizes_the_shared_blast_buffer()
    {
        var small = _f.World.Assets.Load(new MineableConfig { Name = "SmallBomb", HPPerStage = 1, collidersCount = 5, Effects = _explosions });
        MakeBomb(Vector3.Zero);
        MakeBomb(new Vector3(10f, 0f, 0f), small);
        Assert.Equal(5, MineableBomb.colliders.Length);
        MakeBomb(new Vector3(20f, 0f, 0f));
        Assert.Equal(50, MineableBomb.colliders.Length);
    }
}

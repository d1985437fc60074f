/*
 * Checks small components that pass a signal on: a particle effect played apart from its parent,
 * an animation event, an enabling, and haptic patterns. Each test spawns its component in an
 * otherwise empty scene of a TestWorld, triggers it and looks at the effect or counts what a
 * listener heard. Frames last 0.05 seconds, so 20 of them make one second.
 */
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Effects;
using Orebound.Engine.Feedback;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>The small components the scene data hangs feedback on.</summary>
public sealed class FeedbackRelayTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly TestWorld _t = new();

    public FeedbackRelayTests() => _t.Start(0, new CodeScene("Level", _ => { }));

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a pickup whose child carries both effect and relay. PlayOnAwake is off, so an effect
    /// that plays was started by the relay.
    /// </summary>
    private (SceneObject Parent, ParticleEffectNoParentPlay Relay, ParticleEffect Effect) Burst()
    {
        var parent = TestWorld.Make("Pickup");
        var effect = new ParticleEffect { PlayOnAwake = false, BurstCount = 10, Lifetime = 1f, Duration = 1f };
        var relay = new ParticleEffectNoParentPlay();
        var burst = TestWorld.Child(parent, "Burst", effect, relay);
        // The offset shows which place is used: with the parent at (2, 0, 0) the child stands at
        // (2, 1, 0), yet the effect must play at (2, 0, 0).
        burst.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _t.Add(parent);
        return (parent, relay, effect);
    }

    [Fact]
    public void A_detached_effect_plays_each_time_where_its_parent_is_then()
    {
        var (parent, relay, effect) = Burst();
        parent.Transform.Position = new Vector3(2f, 0f, 0f);

        relay.Play();
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0f, 0f), effect.Transform.Position);
        Assert.True(effect.IsPlaying);

        parent.Transform.Position = new Vector3(-3f, 0f, 5f);
        _t.World.RunFrame(Frame);
        Assert.Equal(new Vector3(2f, 0f, 0f), effect.Transform.Position); // it does not follow
        // By now the effect has no parent in the scene, so the relay must have kept the old one to
        // find its new place.
        relay.Play();
        Assert.Equal(new Vector3(-3f, 0f, 5f), effect.Transform.Position);
        Assert.Same(parent.Transform, relay.parent);
    }

    [Fact]
    public void An_effect_played_as_its_parent_is_hidden_plays_on_to_its_end()
    {
        var (parent, relay, effect) = Burst();
        relay.Play();
        // Hiding the parent would hide and stop a child; the effect goes on because Play has
        // already detached it. The 4 frames are 0.2 seconds of a one second lifetime.
        parent.SetActive(false);

        _t.World.RunFrames(4, Frame);
        Assert.True(effect.SceneObject.ActiveInHierarchy);
        Assert.True(effect.IsAlive);
        Assert.True(effect.ParticleCount > 0);
    }

    [Fact]
    public void Without_a_parent_to_play_at_nothing_plays()
    {
        var effect = new ParticleEffect { PlayOnAwake = false };
        var relay = new ParticleEffectNoParentPlay();
        // Spawned at the top of the scene, the relay has no parent to take a position from, so
        // Play must leave the effect alone.
        _t.Spawn("Loose", effect, relay);
        relay.Play();
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_relay_on_an_animated_model_passes_each_animation_event_on()
    {
        // The event names the relay's method as text, and nameof keeps that in step with a rename.
        // In a looping clip of 0.5 seconds it falls at 0.25 and 0.75, hence two strikes in one
        // second.
        var clip = new AnimationClip { Name = "Swing", Length = 0.5f, Loop = true, Events = { new AnimationEvent { Time = 0.25f, Method = nameof(AnimationEventProxy.Action) } } };
        var controller = new AnimatorController { Name = "Model", States = { new AnimatorState { Name = "Swing", Clip = clip } }, DefaultState = "Swing" };
        var relay = new AnimationEventProxy();
        var strikes = 0;
        relay.Event.AddListener(() => strikes++);
        _t.Spawn("Model", new Animator { Controller = controller }, relay);

        _t.World.RunFrames(20, Frame); // one second: two passes of the clip

        Assert.Equal(2, strikes);
    }

    [Fact]
    public void Each_enabling_of_an_audio_start_tells_its_event()
    {
        var start = new AudioStart();
        var told = 0;
        // The listener is added before the spawn so that the first enabling is heard too: spawn,
        // reactivated object and re-enabled component make 3.
        start.Event.AddListener(() => told++);
        var obj = _t.Spawn("Popup", start);
        obj.SetActive(false);
        obj.SetActive(true);
        start.Enabled = false;
        start.Enabled = true;
        Assert.Equal(3, told);
    }

    [Fact]
    public void The_five_haptic_operations_play_the_five_patterns()
    {
        var played = new List<HapticPattern>();
        _t.World.Get<HapticFeedback>().Played += (pattern, _) => played.Add(pattern);
        var feedback = new VibroAndHapticFeedback();
        _t.Spawn("Feedback", feedback);

        // Operations and expected patterns are paired by order. The names don't give the pattern
        // away: FeedbackStrong plays Warning and FeedbackDie plays Success. A frame after each
        // call keeps the operations in separate frames.
        foreach (var operation in new Action[] { feedback.FeedbackLite, feedback.FeedBackMid, feedback.FeedbackDanger, feedback.FeedbackStrong, feedback.FeedbackDie })
        {
            operation();
            _t.World.RunFrame(Frame);
        }

        Assert.Equal(new[] { HapticPattern.LightImpact, HapticPattern.MediumImpact, HapticPattern.Vibrate, HapticPattern.Warning, HapticPattern.Success }, played);
    }
}

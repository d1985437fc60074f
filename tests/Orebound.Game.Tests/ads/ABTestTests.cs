/*
 * Checks which of the miner's two models is shown, and that movement and mining both use that
 * model's animator. Each test calls StartLevel, which stores the optional contrast setting, starts
 * KelvaneManager with the given samples, and only then starts a scene holding one miner with both
 * models. That order matters because the choice is checked straight after the start, with no frame
 * run by the test. The scene callback also fills the fields that the assertions read.
 */
using Game.ControlSystem;
using Game.MenuSystem;
using Game.MineableSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Animation;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.ads;

/// <summary>The miner's two models and the A/B sample that picks one, as the miner template wires them.</summary>
public sealed class ABTestTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly MineInteractorConfig _mining;
    private readonly AnimatorController _moves;
    /// <summary>
    /// The four null! fields are set inside StartLevel's scene callback, so a test must call
    /// StartLevel before it reads them.
    /// </summary>
    private PlayerController _controller = null!;
    private MinerInteractor _interactor = null!;
    private Animator _normal = null!;
    private Animator _contrast = null!;

    public ABTestTests()
    {
        // The test keeps this config object so that it can change the swing speed after the miner
        // has been wired to it.
        _mining = _t.World.Assets.Load(new MineInteractorConfig { Name = "Mining" });
        _moves = _t.World.Assets.Load(new AnimatorController
        {
            Name = "Miner",
            Parameters =
            {
                new AnimatorParameter { Name = "Vertical", Type = AnimatorParameterType.Float },
                new AnimatorParameter { Name = "Mine", Type = AnimatorParameterType.Bool },
                new AnimatorParameter { Name = "KirkaSpeed", Type = AnimatorParameterType.Float, DefaultFloat = 1f },
            },
            States = { new AnimatorState { Name = "Idle" } },
            DefaultState = "Idle",
        });
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row gets its own world and data
    /// folder, and both end here.
    /// </summary>
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Passing null stores no contrast setting, which leaves the choice to the samples alone.
    /// </summary>
    private void StartLevel(params string[] samples) => StartLevel(null, samples);

    private void StartLevel(bool? highContrast, params string[] samples)
    {
        if (highContrast is { } chosen)
        {
            HighContrast.Store(_t.World, chosen);
        }
        // No experiment to draw from: the player is in the samples given, and in no other.
        var settings = new KelvaneSettings { Experiment = new List<string>() };
        settings.Samples.AddRange(samples);
        KelvaneManager.Start(settings);
        _t.Start(0, new CodeScene("Level", scene =>
        {
            var miner = new SceneObject("Miner") { Tag = "Player" };
            miner.AddComponent<CharacterMotor>();
            var normal = TestWorld.Child(miner, "Model", new Animator { Controller = _moves });
            var contrast = TestWorld.Child(miner, "ContrastModel", new Animator { Controller = _moves });
            // The miner starts as the normal case: contrast model off, controller and interactor
            // both on the normal animator. A contrast result can therefore only come from a switch
            // made after this wiring.
            contrast.SetActive(false);
            _normal = normal.GetComponent<Animator>()!;
            _contrast = contrast.GetComponent<Animator>()!;
            // Steering needs a joystick; the choice of model does not.
            _controller = (PlayerController)miner.AddComponent(new PlayerController { _Animator = _normal, Enabled = false });
            _interactor = (MinerInteractor)miner.AddComponent(new MinerInteractor { InteractAnimator = _normal, Config = _mining, Body = miner.Transform });
            miner.AddComponent(new ABTest { PlayerContrast = contrast.Transform, PlayerNormal = normal.Transform, Controller = _controller, Interactor = _interactor });
            scene.Add(miner);
        }));
    }

    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "PlayerContrast" }, true, "Constrast")]
    [InlineData(new[] { "PlayerDefault" }, false, "Default")]
    [InlineData(new[] { "PlayerContrast", "PlayerDefault" }, false, "Constrast,Default")]
    [InlineData(new[] { "SomethingElse" }, false, null)]
    public void The_sample_picks_the_model_and_both_movement_and_mining_follow_its_animator(string[] samples, bool contrast, string? logged)
    {
        StartLevel(samples);

        // Comparing pairs checks both models at once: with contrast true the expected pair is
        // (true, false), so showing both models or neither fails.
        Assert.Equal((contrast, !contrast), (_contrast.SceneObject.ActiveSelf, _normal.SceneObject.ActiveSelf));
        var shown = contrast ? _contrast : _normal;
        Assert.Same(shown, _controller._Animator);
        Assert.Same(shown, _interactor.InteractAnimator);
        // Only lines that equal one of the two words exactly are kept, and their order counts.
        // With both samples, "Constrast,Default" splits into two expected lines while the normal
        // model is the one shown; a null expects no such line.
        var lines = _t.Log.Where(l => l is "Constrast" or "Default");
        Assert.Equal(logged?.Split(',') ?? Array.Empty<string>(), lines);
    }

    [Fact]
    public void In_the_contrast_sample_a_faster_swing_reaches_the_contrast_model()
    {
        StartLevel("PlayerContrast");
        // No frame runs between this change and the reads below, so the new speed has to reach the
        // shown animator at once. The hidden model must stay at 1.
        _mining.AnimationSpeed = 2f;
        Assert.Equal(2f, _contrast.GetFloat(MinerInteractor.SwingSpeedParameter));
        Assert.Equal(1f, _normal.GetFloat(MinerInteractor.SwingSpeedParameter));
    }

    [Theory]
    [InlineData(true, "PlayerDefault", true, "High contrast: on (the player's setting)")]
    [InlineData(false, "PlayerContrast", false, "High contrast: off (the player's setting)")]
    [InlineData(true, "SomethingElse", true, "High contrast: on (the player's setting)")]
    public void The_players_high_contrast_setting_wins_over_the_sample(bool setting, string sample, bool contrast, string logged)
    {
        // The first two rows set the player's choice against the sample, so a result that followed
        // the sample would fail. The third uses a sample that picks no model.
        StartLevel(setting, sample);

        Assert.Equal((contrast, !contrast), (_contrast.SceneObject.ActiveSelf, _normal.SceneObject.ActiveSelf));
        Assert.Same(contrast ? _contrast : _normal, _interactor.InteractAnimator);
        Assert.Contains(logged, _t.Log);
        // When the setting decides, neither of the sample's own log lines may appear.
        Assert.DoesNotContain(_t.Log, l => l is "Constrast" or "Default");
    }

    [Fact]
    public void Switching_the_model_in_play_moves_movement_and_mining_onto_its_animator()
    {
        StartLevel("PlayerDefault");
        // ABTest sits on the same miner object as the controller, so it can be reached from there.
        var test = _controller.SceneObject.GetComponent<ABTest>()!;

        test.ShowContrast(true);
        Assert.True(test.IsContrastShown);
        Assert.Same(_contrast, _controller._Animator);
        Assert.Same(_contrast, _interactor.InteractAnimator);

        // Going back is checked too, since a switch that worked in one direction only would pass
        // the first half.
        test.ShowContrast(false);
        Assert.Equal((false, true), (_contrast.SceneObject.ActiveSelf, _normal.SceneObject.ActiveSelf));
        Assert.Same(_normal, _controller._Animator);
    }
}

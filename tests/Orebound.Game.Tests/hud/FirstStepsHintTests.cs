/*
 * Runs a four-step hint in a level built in code and checks when each line gives way to the next,
 * in frames of a quarter second. The constructor loads the storage before it calls StartLevel,
 * because the hint takes that storage into its list while the level is built. Restart goes the
 * same way in a restarted world, so the storage, the hint, the panel and the label are new objects
 * afterwards and a test must read them through the members again.
 */
using Game.GuideSystem;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>The first-steps hint: a line per step until the player has done it, and never again once learnt.</summary>
public sealed class FirstStepsHintTests : IDisposable
{
    private const float Frame = 0.25f;
    private readonly TestWorld _t = new();
    private FirstStepsHint _hint = null!;
    private SceneObject _panel = null!;
    private Text _label = null!;

    public FirstStepsHintTests()
    {
        Storage = _t.World.Assets.Load(new PickableStorage { Name = "Stones" });
        StartLevel();
    }

    private PickableStorage Storage { get; set; }

    public void Dispose() => _t.Dispose();

    private void StartLevel()
    {
        _t.Start(0, new CodeScene("Level", scene =>
        {
            var root = new SceneObject("Hint");
            _panel = TestWorld.Child(root, "Panel");
            _label = new Text();
            TestWorld.Child(_panel, "Text", _label);
            _hint = new FirstStepsHint
            {
                Panel = _panel,
                Label = _label,
                MinSeconds = 1f,
                Storages = { Storage },
                Steps =
                {
                    new HintStep { Text = "walk to the rock", Goal = HintGoal.Mine },
                    new HintStep { Text = "wait for the pieces", Goal = HintGoal.Collect },
                    new HintStep { Text = "carry them home", Goal = HintGoal.Deliver },
                    new HintStep { Text = "well done", Goal = HintGoal.Read, Seconds = 2f },
                },
            };
            root.AddComponent(_hint);
            scene.Add(root);
        }));
    }

    [Fact]
    public void Each_line_stays_until_its_own_step_is_done_and_at_least_its_least_time()
    {
        Assert.Equal("walk to the rock", _label.Value);
        _hint.Complete(HintGoal.Collect); // not this step's goal
        // Eight frames are 2 s, well past MinSeconds, so only the wrong goal can be holding the
        // line back.
        _t.RunFrames(8, Frame);
        Assert.Equal(0, _hint.Done);

        _hint.Complete(HintGoal.Mine); // shown long enough: done at once
        Assert.Equal(("wait for the pieces", 1), (_label.Value, _hint.Done));

        _hint.Complete(HintGoal.Collect); // done at once, but the line stays its second
        // The line came up with the Mine goal above. Three frames make 0.75 s, still under its
        // least second; two more make 1.25 s and it gives way.
        _t.RunFrames(3, Frame);
        Assert.Equal(1, _hint.Done);
        _t.RunFrames(2, Frame);
        Assert.Equal("carry them home", _label.Value);

        _t.RunFrames(8, Frame);
        _hint.Complete(HintGoal.Deliver);
        Assert.Equal("well done", _label.Value);
        // Nobody completes a Read step: it ends by its own Seconds. Seven frames are 1.75 s of its
        // 2, nine are 2.25 s.
        _t.RunFrames(7, Frame);
        Assert.True(_panel.ActiveSelf);
        _t.RunFrames(2, Frame); // its two seconds are up
        Assert.True(_hint.IsOver);
        Assert.False(_panel.ActiveSelf);
        Assert.False(_hint.Enabled); // nothing left to time
    }

    [Fact]
    public void What_was_learnt_is_kept_and_a_new_start_picks_up_there_and_a_finished_hint_never_comes_back()
    {
        _t.RunFrames(8, Frame);
        _hint.Complete(HintGoal.Mine);
        _t.World.App.Pause();

        Restart();
        Assert.Equal(("wait for the pieces", 1), (_label.Value, _hint.Done));
        _t.RunFrames(8, Frame);
        _hint.Complete(HintGoal.Collect);
        _t.RunFrames(8, Frame);
        _hint.Complete(HintGoal.Deliver);
        _t.RunFrames(12, Frame);
        Assert.True(_hint.IsOver);

        Restart();
        Assert.False(_panel.ActiveSelf);
        // The number kept is the count of steps done, so 4 of 4 marks the hint as finished.
        Assert.Equal(4, _t.World.Prefs.GetInt(FirstStepsHint.ProgressKey));
    }

    [Fact]
    public void Units_handed_to_a_receiver_end_the_delivery_step_and_units_dropped_without_one_do_not()
    {
        var stone = _t.World.Assets.Load(new PickableConfig { Name = "Stone" }.Setup(Storage));
        // Brings the hint to its Deliver step with two steps done, waiting out each line's least
        // second first.
        foreach (var goal in new[] { HintGoal.Mine, HintGoal.Collect })
        {
            _t.RunFrames(8, Frame);
            _hint.Complete(goal);
        }
        _t.RunFrames(8, Frame);
        Storage.AddResorse(stone, 10, null);

        Storage.TakeResorse(stone, 3, null); // dropped on the ground
        Assert.Equal(2, _hint.Done);
        // Same kind and same count as the take before; only the receiver's transform differs, so
        // it alone ends the step.
        Storage.TakeResorse(stone, 3, TestWorld.Make("Site").Transform);
        Assert.Equal(3, _hint.Done);
    }

    /// <summary>
    /// The storage must be loaded into the restarted world before StartLevel, or the new hint would
    /// listen to the one from before.
    /// </summary>
    private void Restart()
    {
        _t.Restart();
        Storage = _t.World.Assets.Load(new PickableStorage { Name = "Stones" });
        StartLevel();
    }
}

/*
 * Checks a pickup that starts one bonus picked at random from its list. The constructor builds the
 * pickup with three child bonuses, whose events go to the fixture's Heard list and display. Tests
 * either walk a character into the trigger or call Randomize directly.
 */
using System.Numerics;
using Game.BuffSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Game.Tests.bonuses;

public sealed class RandomBonusTests : IDisposable
{
    private static readonly Vector3 Spot = new(0f, 0f, 0f);
    /// <summary>
    /// Holds the same bonus objects as the pickup's own list, for tests that need to listen to all
    /// three.
    /// </summary>
    private readonly List<Bonus> _choices = new();
    private readonly BonusFixture _f;
    private RandomBonus _mystery = null!;

    public RandomBonusTests()
    {
        _f = new BonusFixture((f, scene) =>
        {
            var pickup = new SceneObject("Mystery");
            pickup.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 2f, 1f) });
            _mystery = pickup.AddComponent<RandomBonus>();
            foreach (var name in new[] { "Speed", "Mining", "Power" })
            {
                // The listed bonuses sit beside the pickup without triggers of their own.
                var holder = new SceneObject(name);
                holder.Transform.SetParent(pickup.Transform, keepWorld: false);
                var bonus = holder.AddComponent(new Bonus { timeActive = 10, textMessage = name }) as Bonus;
                f.Hear(bonus!, name);
                _choices.Add(bonus!);
                _mystery.Bonuses.Add(bonus!);
            }
            // Adding the pickup brings its child holders into the scene with it.
            scene.Add(pickup);
        });
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Walking_in_starts_exactly_one_of_its_bonuses()
    {
        _f.WalkTo(Spot);

        var started = Assert.Single(_f.Heard);
        Assert.EndsWith(" start", started, StringComparison.Ordinal);
        Assert.Single(_f.ShownPanels);
    }

    [Fact]
    public void Every_bonus_of_the_list_can_be_the_one()
    {
        var shown = new HashSet<string>();
        foreach (var bonus in _choices)
        {
            bonus.AnimationEvent.AddListener((_, text, _) => shown.Add(text));
        }
        // If the three are equally likely, the chance that 60 draws miss one of them is below one
        // in ten billion.
        for (var i = 0; i < 60; i++)
        {
            _mystery.Randomize();
        }
        // Sorted, because the order in which the names turn up is random.
        Assert.Equal(new[] { "Mining", "Power", "Speed" }, shown.Order());
    }

    [Fact]
    public void An_empty_list_is_reported_and_starts_nothing()
    {
        // Emptied after the scene is built, so the list is checked when the player walks in.
        _mystery.Bonuses.Clear();
        _f.WalkTo(Spot);
        Assert.Empty(_f.Heard);
        Assert.Contains(_f.Test.Log, l => l.Contains("no bonuses to choose from", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_player_picks_it_up()
    {
        // Moves by the same kind of motor as the player and differs in its tag, so the tag is what
        // keeps the bonus from starting.
        var stranger = new SceneObject("Bot") { Tag = "Bot" };
        stranger.Transform.Position = new Vector3(0f, 0f, 10f);
        var motor = stranger.AddComponent<CharacterMotor>();
        _f.World.Scenes.ActiveScene.Add(stranger);
        motor.Move(Spot - stranger.Transform.Position);
        _f.World.RunFrame(BonusFixture.Frame);
        Assert.Empty(_f.Heard);
    }
}

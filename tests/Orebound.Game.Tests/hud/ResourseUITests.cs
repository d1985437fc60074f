/*
 * Checks the text a ResourseUI writes and how often it raises its animation event when the storage
 * or the carry limit changes. CounterScene builds the counter over an ItemsFixture and counts the
 * events in Animations. With a limited storage the label reads "held / limit", otherwise just the
 * total held.
 */
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;
using Orebound.Game.Tests.items;
using Xunit;

namespace Orebound.Game.Tests.hud;

public sealed class ResourseUITests
{
    private sealed class CounterScene : IDisposable
    {
        public CounterScene(bool limited, int held)
        {
            Items = new ItemsFixture(limited: limited);
            Config = Items.World.Assets.Load(new PickableColectorConfig { Name = "Collector" });
            // Filled before the counter exists, so the first text must come from what the storage
            // holds and not from an event.
            Items.Storage.AddResorse(Items.Stone, held, null);
            var label = new SceneObject("Label");
            Counter = new ResourseUI { colectorConfig = Config, storage = Items.Storage, ResourseText = label.AddComponent<Text>() };
            // Listens before the counter enters the scene, so an animation played at the start
            // would be counted.
            Counter.AnimationEvent.AddListener(() => Animations++);
            label.AddComponent(Counter);
            Items.World.Scenes.ActiveScene.Add(label);
        }

        public ItemsFixture Items { get; }
        public PickableColectorConfig Config { get; }
        public ResourseUI Counter { get; }
        public int Animations { get; private set; }
        public string Label => Counter.ResourseText!.Value;

        public void Dispose() => Items.Dispose();
    }

    [Theory]
    [InlineData(true, 12, "12 / 64")]
    [InlineData(false, 350, "350")]
    [InlineData(true, 0, "0 / 64")]
    public void The_label_is_right_from_creation_without_animating(bool limited, int held, string label)
    {
        using var s = new CounterScene(limited, held);
        Assert.Equal(label, s.Label);
        Assert.Equal(0, s.Animations);
    }

    /// <summary>
    /// From 12 stone: 5 gold make 17, taking 2 stone leaves 15, then the limit goes from 64 to 96.
    /// Without a limit that last step leaves the text at "15".
    /// </summary>
    [Theory]
    [InlineData(true, "17 / 64", "15 / 64", "15 / 96")]
    [InlineData(false, "17", "15", "15")]
    public void Every_storage_change_and_limit_change_rewrites_the_label_and_animates(bool limited, string added, string taken, string raised)
    {
        using var s = new CounterScene(limited, 12);

        s.Items.Storage.AddResorse(s.Items.Gold, 5, null);   // the storage's total, not the event's count
        Assert.Equal(added, s.Label);
        s.Items.Storage.TakeResorse(s.Items.Stone, 2, null);
        Assert.Equal(taken, s.Label);
        s.Config.Limit = 96;
        Assert.Equal(raised, s.Label);
        // One for each of the three changes, also for the limit change that an unlimited label
        // does not show.
        Assert.Equal(3, s.Animations);
    }

    [Fact]
    public void Taking_nothing_of_a_held_kind_still_rewrites_and_animates()
    {
        using var s = new CounterScene(true, 12);
        // The amount is 0 but the storage still tells its listeners, so the text is written again,
        // unchanged, and animates once.
        s.Items.Storage.TakeResorse(s.Items.Stone, 0, null);
        Assert.Equal("12 / 64", s.Label);
        Assert.Equal(1, s.Animations);
    }

    [Fact]
    public void A_pair_set_by_hand_shows_without_animating_until_the_next_storage_event()
    {
        using var s = new CounterScene(false, 350);
        // Shown as a pair even though this storage has no limit, and without touching the storage.
        s.Counter.SetResourseText(3, 10);
        Assert.Equal("3 / 10", s.Label);
        Assert.Equal(0, s.Animations);

        // The next event writes the storage's own total, 350 + 1, over the pair set by hand.
        s.Items.Storage.AddResorse(s.Items.Stone, 1, null);
        Assert.Equal("351", s.Label);
        Assert.Equal(1, s.Animations);
    }
}

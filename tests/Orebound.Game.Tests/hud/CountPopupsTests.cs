/*
 * Checks the popups that count arriving pieces, on a bare miner with a PickableCollector and a
 * CountPopups. Arrive hands a piece straight to the collector, with no flight, and Shown reads the
 * labels of the active popups under the miner's popup point. Time passes only through the frames a
 * test runs, which decides whether arrivals merge into one number or start another.
 */
using System.Numerics;
using Game.HudSystem;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;
using Orebound.Game.Tests.items;
using Xunit;

namespace Orebound.Game.Tests.hud;

/// <summary>"+n stone" over the miner: arrivals gathered per kind, nothing for units that came another way.</summary>
public sealed class CountPopupsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ItemsFixture _f = new();
    private readonly PickableCollector _collector;
    private readonly CountPopups _popups;
    private readonly SceneObject _point;

    public CountPopupsTests()
    {
        var template = new SceneObject("Popup");
        // The template is kept inactive, as it serves only as the pattern for the pooled popups.
        template.SetActive(false);
        var label = new Text();
        TestWorld.Child(template, "Label", new RectTransform(), label);
        template.AddComponent(new CountPopup { Label = label });

        var miner = TestWorld.Make("Miner");
        _collector = new PickableCollector { Storages = { _f.Stone, _f.Gold } };
        miner.AddComponent(_collector);
        _point = TestWorld.Child(miner, "Popup Point");
        _popups = new CountPopups
        {
            Collector = _collector,
            Kinds =
            {
                new CountedKind { Kind = _f.Stone, Word = "stone", Offset = new Vector3(-0.4f, 0f, 0f) },
                new CountedKind { Kind = _f.Gold, Word = "gold", Offset = new Vector3(0.4f, 0.2f, 0f) },
            },
            Popup = template.GetComponent<CountPopup>(),
            Parent = _point.Transform,
            PoolSize = 2,
        };
        miner.AddComponent(_popups);
        // The miner enters the world last, when the collector, kinds, template and parent are all
        // set.
        _f.Test.Add(miner);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One template piece serves for all arrivals, so its kind has to be set before each call.
    /// </summary>
    private void Arrive(PickableConfig kind)
    {
        _f.Template.Config = kind;
        _collector.AddItem(_f.Template);
    }

    /// <summary>
    /// Pooled popups waiting for use are inactive and left out; the rest come in child order, which
    /// the expected arrays rely on.
    /// </summary>
    private string[] Shown() => _point.Transform.Children
        .Where(c => c.SceneObject.ActiveSelf)
        .Select(c => c.SceneObject.GetComponent<CountPopup>()!.Label!.Value)
        .ToArray();

    [Fact]
    public void A_shower_of_one_kind_reads_as_one_growing_number_and_a_later_one_starts_anew()
    {
        Arrive(_f.Stone);
        _f.World.RunFrame(Frame);
        Arrive(_f.Stone);
        Arrive(_f.Stone); // two in one frame
        // Six frames are 0.1 seconds, inside the merge window, so the count goes 1, 3, 4. The 40
        // frames further down are about 0.67 seconds and outlast it.
        _f.World.RunFrames(6, Frame);
        Arrive(_f.Stone);
        Assert.Equal(new[] { "+4 stone" }, Shown());
        Assert.Equal(4, _popups.ShownCount(_f.Stone));

        _f.World.RunFrames(40, Frame); // longer than the merge window
        Arrive(_f.Stone);
        // The old popup is still up because nothing has hidden it, so the late piece needs a
        // second one and the first keeps its 4.
        Assert.Equal(new[] { "+4 stone", "+1 stone" }, Shown());
    }

    [Fact]
    public void Two_kinds_arriving_together_each_get_their_own_popup_at_their_own_place()
    {
        Arrive(_f.Stone);
        Arrive(_f.Gold);
        // The gold in between must not break the stone's count: merging goes by kind, not by the
        // latest arrival.
        Arrive(_f.Stone);

        Assert.Equal(new[] { "+2 stone", "+1 gold" }, Shown());
        var places = _point.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.LocalPosition).ToArray();
        Assert.Equal(new[] { new Vector3(-0.4f, 0f, 0f), new Vector3(0.4f, 0.2f, 0f) }, places);
    }

    [Fact]
    public void Units_that_come_without_the_collector_show_nothing()
    {
        _f.Storage.AddResorse(_f.Stone, 30, null);                   // a restored save
        _f.Storage.AddResorse(_f.Stone, 5, TestWorld.Make("Shop").Transform); // a shop's or a reward's payment
        _collector.PickEvent.Invoke();                              // the pick event alone: nothing pending
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_popup_that_ran_its_course_goes_back_to_the_pool_and_showers_after_the_first_allocate_nothing()
    {
        // One round of play: five pieces of each kind, then every popup hidden and the merge
        // window run out, so the next round starts from the same state. It uses plain indexed
        // loops because its second run is measured, and a LINQ query here would add allocations of
        // its own.
        void Shower()
        {
            for (var i = 0; i < 5; i++)
            {
                Arrive(_f.Stone);
                Arrive(_f.Gold);
                _f.World.RunFrame(Frame);
            }
            var popups = _point.Transform.Children;
            for (var i = 0; i < popups.Count; i++)
            {
                popups[i].SceneObject.GetComponent<CountPopup>()!.Hide(); // its animation's end
            }
            _f.World.RunFrames(40, Frame);
        }
        // The first round may allocate, since it fills the pool and whatever is set up on first
        // use; it must run before the measurement.
        Shower();
        var pooled = _point.Transform.Children.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Shower();
        // Read before the assertions, which could allocate themselves. The counter covers this
        // thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two kinds shown at once need two popups, which is also the pool size, so the pool never
        // has to grow.
        Assert.Equal(2, pooled);
        Assert.Equal(pooled, _point.Transform.Children.Count);
        Assert.Equal(0, allocated);
    }
}

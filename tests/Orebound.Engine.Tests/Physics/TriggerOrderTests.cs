/*
 * Moves four bots into three overlapping trigger zones and out again, and checks the order of the
 * reports. Zone writes each report to the shared Journal as its own name, a plus or minus, and the
 * collider's name. Things are moved between calls to Step, so each Step gathers one batch of
 * reports.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

/// <summary>The order of one step's reports: trigger by trigger, oldest first, and within one the oldest collider first.</summary>
public sealed class TriggerOrderTests : TestWorld
{
    private sealed class Zone : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}+{other.Name}");

        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}-{other.Name}");
    }

    private readonly PhysicsWorld _physics;

    public TriggerOrderTests() => _physics = World.Get<PhysicsWorld>();

    /// <summary>
    /// Every zone is 20 by 20 across, wide enough to hold all four bots at x = 0 to 3.
    /// </summary>
    private void AddZone(string name) => Spawn(name, new BoxCollider { Size = new Vector3(20f, 4f, 20f), IsTrigger = true }, new Zone());

    private SceneObject AddBot(string name, float x)
    {
        var bot = Spawn(name, new Body(), new SphereCollider { Radius = 0.3f });
        bot.Transform.Position = new Vector3(x, 0f, 30f); // outside every zone
        return bot;
    }

    [Fact]
    public void Reports_follow_the_age_of_trigger_and_collider_whatever_order_things_moved_or_woke_in()
    {
        AddZone("Z1");
        AddZone("Z2");
        var bots = new[] { AddBot("b1", 1f), AddBot("b2", 2f), AddBot("b3", 3f), AddBot("b4", 4f) };
        AddZone("Z3");
        // Switched off and on, the oldest bot is now the last one the physics visits.
        bots[0].GetComponent<SphereCollider>()!.Enabled = false;
        bots[0].GetComponent<SphereCollider>()!.Enabled = true;
        // Settles the start with every bot outside, so the next step sees only arrivals.
        _physics.Step();

        // The bots arrive as b4, b1, b3, b2, an order unlike their age, so reports that followed
        // the moves would fail.
        foreach (var i in new[] { 3, 0, 2, 1 })
        {
            bots[i].Transform.Position = new Vector3(i, 0f, 0f);
        }
        _physics.Step();
        var entered = Journal.Since(0);
        foreach (var i in new[] { 1, 3, 0, 2 })
        {
            bots[i].Transform.Position = new Vector3(i, 0f, 30f);
        }
        _physics.Step();

        var bySide = new[] { "b1", "b2", "b3", "b4" };
        Assert.Equal(new[] { "Z1", "Z2", "Z3" }.SelectMany(z => bySide.Select(b => $"{z}+{b}")), entered);
        // Skips the twelve enter entries, three zones by four bots, and leaves only the exits.
        Assert.Equal(new[] { "Z1", "Z2", "Z3" }.SelectMany(z => bySide.Select(b => $"{z}-{b}")), Journal.Since(entered.Length));
    }
}
